using Kelp.Engine.Core;

namespace Kelp.Game.Framework;

/// <summary>On the root object: forwards every frame and GUI pass to the game.</summary>
public sealed class KGameInitGo : Component
{
    /// <summary>The game to drive; the process-wide one unless set.</summary>
    public KelpGame? Game { get; set; }

    private KelpGame Target => Game ?? KelpGame.Instance;

    protected override void OnUpdate(float deltaTime) => Target.Breathe(deltaTime);

    protected override void OnGuiPass() => Target.GuiPass();

    /// <summary>The root goes only when the world ends (the window closed, the loop stopped): what is not on disk yet is written.</summary>
    protected override void OnDestroyed()
    {
        var game = Game ?? (KelpGame.IsCreated ? KelpGame.Instance : null);
        if (game is { HasManagers: true })
        {
            game.KGameDataManager.FlushSave(_retryFailed: true);
        }
    }
}
