using System.Globalization;
using Kelp.Engine.Core;
using Kelp.Game.Assets;
using Kelp.Game.Framework;

namespace Kelp.Game.UI;

/// <summary>The start panel's behaviour: starting the current level, opening the other panels, routing the box events.</summary>
public sealed class PanelCtrl_Start : KUIViewCtrlTemplate<Panel_Start>
{
    /// <summary>
    /// Shows or hides one of the start panel's operation boxes and runs the callback (as sent in the
    /// box event, or null) when the box has finished; the decoration side plugs its boxes in here.
    /// Without it a box is simply switched on or off and the callback runs at once.
    /// </summary>
    public static Action<SceneObject, bool, Delegate?>? OperationBoxHook { get; set; }

    public string? mCurLvPath;

    public override void OnCreate()
    {
        var panel = mPanel!;
        panel.startBtn?.OnClick.AddListener(OnStartBtnClick);
        panel.setupBtn?.OnClick.AddListener(OnSetBtnClick);
        panel.levelBtn?.OnClick.AddListener(OnSelectLvClick);

        var game = KelpGame.Instance;
        game.AddEvent(KEventName.E_OperBtnsBox, OperationBtnsBox);
        game.AddEvent(KEventName.E_OperSceneBox, OperationSceneBox);
        game.AddEvent(KEventName.E_OperHeroBox, OperationHeroBox);
        game.AddEvent(KEventName.E_ChangeCoins, ChangeCoinsFunc);
        game.AddEvent(KEventName.E_SelectLv, OnLvSelect);
    }

    public override void OnShow(object[] _payload)
    {
        base.OnShow(_payload);
        OperationBox(mPanel!.btnsBox, true, null);
        ChangeCoinsTxt(KelpGame.Instance.KGameDataManager.GetCoins());
        InitCurLvPath();
    }

    public void InitCurLvPath()
    {
        mCurLvPath = KelpGame.Instance.KGameDataManager.GetCurLv();
        UpdateLvText();
    }

    public static void OperationBox(SceneObject? _box, bool _show, Delegate? _callBack)
    {
        if (_box is null)
        {
            _callBack?.DynamicInvoke();
            return;
        }

        if (OperationBoxHook is { } hook)
        {
            hook(_box, _show, _callBack);
            return;
        }

        _box.SetActive(_show);
        _callBack?.DynamicInvoke();
    }

    public void OperationBtnsBox(object[] _payload) => OperationBox(mPanel?.btnsBox, _payload);

    public void OperationSceneBox(object[] _payload) => OperationBox(mPanel?.dressSceneBox, _payload);

    public void OperationHeroBox(object[] _payload)
    {
        OperationBox(mPanel?.dressHeroBox, _payload);
        KelpGame.Instance.SendEvent(KEventName.E_Camera_Fabao);
    }

    public void ChangeCoinsFunc(object[] _payload) => ChangeCoinsTxt((int)_payload[0]);

    public void ChangeCoinsTxt(int _coins)
    {
        if (mPanel?.coinsTxt is { } text)
        {
            text.Value = _coins.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void OnStartBtnClick()
    {
        KelpGame.Instance.SendEvent(KEventName.E_CloseNotGameUI);
        KelpGame.Instance.LoadLevelScene(mCurLvPath ?? string.Empty);
    }

    public void OnSetBtnClick() => KelpGame.Instance.SendEvent(KEventName.E_UIShow, KConst.U_SetupUI);

    public void OnSelectLvClick() => KelpGame.Instance.SendEvent(KEventName.E_UIShow, KConst.U_SelectLvUI);

    public void OnLvSelect(object[] _payload)
    {
        var path = (string)_payload[0];
        mCurLvPath = Utils.GetNameByPath(path);
        KelpGame.Instance.KGameDataManager.SetCurLv(mCurLvPath);
        UpdateLvText();
        KDebug.Log(path + "    " + mCurLvPath);
    }

    public void UpdateLvText()
    {
        if (mPanel?.lvText is { } text)
        {
            text.Value = Utils.GetNumByStr(mCurLvPath).ToString(CultureInfo.InvariantCulture);
        }
    }

    private static void OperationBox(SceneObject? _box, object[] _payload)
    {
        var show = (bool)_payload[0];
        var callBack = _payload.Length > 1 ? _payload[1] as Delegate : null;
        OperationBox(_box, show, callBack);
    }
}
