using Kelp.Game.Framework;

namespace Kelp.Game.UI;

public sealed class PanelCtrl_Loading : KUIViewCtrlTemplate<Panel_Loading>
{
    public override void OnCreate() => mPanel!.continueBtn?.onClick.AddListener(OnClickContinue);

    /// <summary>Unwired on the first click, so a double click enters the main scene only once.</summary>
    public void OnClickContinue()
    {
        mPanel?.continueBtn?.onClick.RemoveListener(OnClickContinue);
        KelpGame.Instance.SendEvent(KEventName.E_UIHide, KConst.U_LoadingUI);
        KelpGame.Instance.LoadScene(new KSceneState_Main());
    }
}
