using Kelp.Engine.Core;
using Kelp.Engine.Input;
using Kelp.Engine.UI;
using Kelp.Game.Framework;

namespace Kelp.Game.UI;

/// <summary>The main scene's screen: coins, the current level, start, settings, level select and the decoration boxes.</summary>
public sealed class Panel_Start : KUIPanelBase
{
    public Text? coinsTxt;
    public Button? setupBtn;
    public Button? startBtn;
    public Button? levelBtn;

    /// <summary>The three decoration operation boxes; their behaviour comes with the decoration side.</summary>
    public SceneObject? btnsBox;
    public SceneObject? dressSceneBox;
    public SceneObject? dressHeroBox;

    public Text? lvText;

    /// <summary>Doubles on every Space press before it is paid, so presses pay 2000, 4000, 8000…</summary>
    public int count = 1000;

    public override bool UsesSpaceKey => true;

    protected override void OnUpdate(float deltaTime)
    {
        if (World?.Input is { } input && input.IsKeyDown(Key.Space) && KelpGame.Exists)
        {
            count *= 2;
            KelpGame.Instance.KGameDataManager.AddCoins(count);
        }
    }
}
