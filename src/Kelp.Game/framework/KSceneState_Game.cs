using Kelp.Engine.Scenes;

namespace Kelp.Game.Framework;

/// <summary>
/// Level play. "04_Game" itself is never loaded: level scenes are switched in directly by their
/// table path, at the end of the current frame.
/// </summary>
public sealed class KSceneState_Game : IKSceneState
{
    public override string sceneName => KConst.S_SceneGame;

    public override void EnterScene()
    {
    }

    public override void ExitScene()
    {
    }

    public override void OnSceneLoaded(SceneLoadOperation _handle)
    {
    }

    public override void Breath(float time)
    {
    }

    public void LoadLvScene(string _name) => Scenes.LoadScene(_name);
}
