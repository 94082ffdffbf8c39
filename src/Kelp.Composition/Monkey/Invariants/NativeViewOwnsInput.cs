using Kelp.Engine.Input;

namespace Kelp.Composition.Monkey.Invariants;

/// <summary>While a full-screen ad or a native dialog covers the game, keys reach nothing under it: no control is pressed and the focus stays put.</summary>
public sealed class NativeViewOwnsInput : IMonkeyInvariant
{
    public string Name => "a native view owns all input while it shows";

    public string? Check(MonkeyFrame frame)
    {
        if (!frame.ModalBefore)
        {
            return null;
        }

        if (frame.KeyPresses.Count > 0)
        {
            return $"{frame.KeyDown} pressed a control of {frame.KeyPresses[0].Panel} under a native view";
        }

        if (frame.KeyDown != Key.None && frame.FocusAfter is { } focus && focus != frame.FocusBefore)
        {
            return $"{frame.KeyDown} moved the focus to {focus} under a native view";
        }

        return null;
    }
}
