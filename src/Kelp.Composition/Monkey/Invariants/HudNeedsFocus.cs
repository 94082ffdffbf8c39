using Kelp.Game.Framework;

namespace Kelp.Composition.Monkey.Invariants;

/// <summary>
/// A key presses a panel's only control without a focus first only on panels that ask for an answer;
/// the HUD's home button, which leaves the level, takes an explicit focus.
/// </summary>
public sealed class HudNeedsFocus : IMonkeyInvariant
{
    public string Name => "the HUD acts on a key only with a focus";

    public string? Check(MonkeyFrame frame)
    {
        foreach (var press in frame.KeyPresses)
        {
            if (press.Implicit && press.Panel == KConst.U_GameUI)
            {
                return $"{frame.KeyDown} pressed the HUD's only control with nothing focused";
            }
        }

        return null;
    }
}
