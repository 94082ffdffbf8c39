/*
 * Connects the start panel to the game. OnCreate hooks up the buttons and the game events, and
 * OnShow brings the button box, coins and level number up to date. Box events carry a show flag
 * and an optional callback, which a private overload unpacks before the box is shown or hidden.
 * The current level is shared through one field: read from the game data on show, replaced by a
 * selection, and handed to the loader on start.
 */
using System.Globalization;
using Kelp.Engine.Core;
using Kelp.Game.Assets;
using Kelp.Game.Decoration;
using Kelp.Game.Framework;

namespace Kelp.Game.UI;

/// <summary>The start panel's behaviour: starting the current level, opening the other panels, routing the box events.</summary>
public sealed class PanelCtrl_Start : KUIViewCtrlTemplate<Panel_Start>
{
    /// <summary>
    /// Holds a name from GetNameByPath after a selection, not the full path; null until the first
    /// show or selection.
    /// </summary>
    public string? mCurLvPath;

    public override void OnCreate()
    {
        var panel = mPanel!;
        panel.startBtn?.onClick.AddListener(OnStartBtnClick);
        panel.setupBtn?.onClick.AddListener(OnSetBtnClick);
        panel.levelBtn?.onClick.AddListener(OnSelectLvClick);

        var game = KelpGame.Instance;
        // OnShow adds no handlers, so showing the panel again does not register these twice.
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

    /// <summary>The box runs the callback once it has finished showing or hiding.</summary>
    public static void OperationBox(KOperationBox? _box, bool _show, OperationCallBack? _callBack)
    {
        if (_box is null)
        {
            // A panel without that box must not strand the hand-over waiting for it.
            _callBack?.Invoke();
            return;
        }

        if (_show)
        {
            _box.ShowBox(_callBack);
        }
        else
        {
            _box.HideBox(_callBack);
        }
    }

    public void OperationBtnsBox(object[] _payload) => OperationBox(mPanel?.btnsBox, _payload);

    public void OperationSceneBox(object[] _payload) => OperationBox(mPanel?.dressSceneBox, _payload);

    public void OperationHeroBox(object[] _payload)
    {
        OperationBox(mPanel?.dressHeroBox, _payload);
        // Sent on hiding as well as showing, and without waiting for the box's callback.
        KelpGame.Instance.SendEvent(KEventName.E_Camera_Fabao);
    }

    /// <summary>
    /// The payload's first item must be a boxed int holding the new total, not the difference: it
    /// replaces the text as it is.
    /// </summary>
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
        // Stored as well as kept in the field, because the next OnShow reads the level back from
        // the game data.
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

    /// <summary>
    /// The first item must be a bool, or the cast throws. The callback may be left out, and a
    /// second item of another type counts as none.
    /// </summary>
    private static void OperationBox(KOperationBox? _box, object[] _payload)
    {
        var show = (bool)_payload[0];
        var callBack = _payload.Length > 1 ? _payload[1] as OperationCallBack : null;
        OperationBox(_box, show, callBack);
    }
}
