namespace Kelp.Game.Framework;

/// <summary>Holds the current scene state; every change passes a new state object and drops the old one.</summary>
public sealed class KSceneStateManager : IGameManagerBase
{
    private IKSceneState? mCurScene;

    public KSceneStateManager(KelpGame _kelpGame)
        : base(_kelpGame)
    {
    }

    public IKSceneState? CurrentState => mCurScene;

    public void SetSceneState(IKSceneState _next)
    {
        mCurScene?.ExitScene();
        mCurScene = _next;
        _next.EnterScene();
    }

    public override void Breath(float time) => mCurScene?.Breath(time);

    /// <summary>Loading the next level keeps the game state: no new state and no exit.</summary>
    public void LoadLevelScene(string _lvSceneName)
    {
        if (mCurScene is KSceneState_Game game)
        {
            game.LoadLvScene(_lvSceneName);
            return;
        }

        var next = new KSceneState_Game();
        SetSceneState(next);
        next.LoadLvScene(_lvSceneName);
    }
}
