using Kelp.Engine.Core;
using Kelp.Engine.Input;
using Kelp.Engine.UI;
using Kelp.Game.Decoration;
using Kelp.Game.Effects;
using Kelp.Game.Framework;

namespace Kelp.Game.UI;

/// <summary>The main scene's screen: coins, the current level, start, settings, level select and the decoration boxes.</summary>
public sealed class Panel_Start : KUIPanelBase
{
    public Text? coinsTxt;
    public KClickScale_Texture? setupBtn;
    public KClickScale_Texture? startBtn;
    public KClickScale_Texture? levelBtn;

    /// <summary>The button box and the two decoration boxes, handed over by the box events.</summary>
    public KOperationBox? btnsBox;
    public KOperationBox? dressSceneBox;
    public KOperationBox? dressHeroBox;

    public Text? lvText;

    /// <summary>Doubles on every Space press before it is paid, so presses pay 2000, 4000, 8000…</summary>
    public int count = 1000;

    public override bool UsesSpaceKey => true;

    public override IKeyFocusTarget? SettingsButton => setupBtn;

    protected override void OnUpdate(float deltaTime)
    {
        // Only while this panel is on top: Space on the settings or level select is theirs.
        if (World?.Input is { } input && input.IsKeyDown(Key.Space) && KelpGame.Exists && KUIKeyFocus.KeysReach(this))
        {
            count *= 2;
            KelpGame.Instance.KGameDataManager.AddCoins(count);
        }
    }
}
