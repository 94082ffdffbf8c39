using Kelp.Game.Framework;

namespace Kelp.Game.UI;

/// <summary>Shows the celebration after the last level; its button (or Escape) goes home to the start panel.</summary>
public sealed class PanelCtrl_Ending : KUIViewCtrlTemplate<Panel_Ending>
{
    public override void OnCreate() => mPanel?.homeBtn?.onClick.AddListener(OnHomeClick);

    public override void OnShow(object[] _payload)
    {
        base.OnShow(_payload);
        if (mPanel is { } panel)
        {
            panel.confetti?.Burst();
            if (!string.IsNullOrEmpty(panel.audioName))
            {
                KelpGame.Instance.SendEvent(KEventName.E_AudioPlay, panel.audioName);
            }
        }
    }

    public void OnHomeClick()
    {
        KelpGame.Instance.SendEvent(KEventName.E_CloseInGameUI);
        KelpGame.Instance.LoadScene(new KSceneState_Main());
    }
}
