using Kelp.Engine.Scenes;

namespace Kelp.Game.Framework;

/// <summary>The loading scene; its callback continues start-up once the scene is in.</summary>
public sealed class KSceneState_Loading : IKSceneState
{
    private readonly Action? mCallBack;

    public KSceneState_Loading(Action? _callBack)
    {
        mCallBack = _callBack;
    }

    public override string sceneName => KConst.S_SceneLoading;

    public override void OnSceneLoaded(SceneLoadOperation _handle) => mCallBack?.Invoke();

    public override void Breath(float time)
    {
    }
}
