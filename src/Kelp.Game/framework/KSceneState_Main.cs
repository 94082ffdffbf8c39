using Kelp.Engine.Scenes;

namespace Kelp.Game.Framework;

/// <summary>The main scene: start panel, level select, settings and decoration mode.</summary>
public sealed class KSceneState_Main : IKSceneState
{
    /// <summary>Hides the banner ad once the main scene is in; the ad facade plugs itself in here.</summary>
    public static Action? HideBannerAds { get; set; }

    public override string sceneName => KConst.S_SceneMain;

    public override void OnSceneLoaded(SceneLoadOperation _handle)
    {
        KDebug.Log("进入主场景");
        KelpGame.Instance.SendEvent(KEventName.E_UIShow, KConst.U_StartUI);
        HideBannerAds?.Invoke();
    }

    public override void ExitScene()
    {
        KDebug.Log("退出主场景");
        base.ExitScene();
        KelpGame.Instance.SendEvent(KEventName.E_UIHide, KConst.U_StartUI);
    }

    public override void Breath(float time)
    {
    }
}
