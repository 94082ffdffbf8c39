using Kelp.Game.Framework;

namespace Kelp.Game.UI;

/// <summary>
/// The panel registry: one controller per panel name, shown and hidden on the UI events. The panels
/// of a level (HUD, dialog, win, lose) are made by <see cref="CreateInGameCtrl"/>, which lives with
/// those panels' own files.
/// </summary>
public sealed partial class KUIManager : IGameManagerBase
{
    public readonly Dictionary<string, KUICtrlBase> mUICtrlMap = new(StringComparer.Ordinal);
    public readonly List<string> mInGameUIName = [];
    public readonly List<string> mNotGameUIName = [];

    public KUIManager(KelpGame _kelpGame)
        : base(_kelpGame)
    {
        InitUICtrlMap();
        RegistUIs();
        RegisterEvent();
    }

    /// <summary>Fills in the in-game panel's controller for <paramref name="_name"/>; one implementation, beside those panels.</summary>
    static partial void CreateInGameCtrl(string _name, ref KUICtrlBase? _ctrl);

    /// <summary>The controllers in the panel table's row order, each with its sort order.</summary>
    public void InitUICtrlMap()
    {
        AddCtrl(KConst.U_GameUI, 0, InGameCtrl(KConst.U_GameUI));
        AddCtrl(KConst.U_StartUI, 0, new PanelCtrl_Start());
        AddCtrl(KConst.U_DialogUI, 1, InGameCtrl(KConst.U_DialogUI));
        AddCtrl(KConst.U_GameLoseUI, 10, InGameCtrl(KConst.U_GameLoseUI));
        AddCtrl(KConst.U_GameWinUI, 10, InGameCtrl(KConst.U_GameWinUI));
        AddCtrl(KConst.U_LoadingUI, 0, new PanelCtrl_Loading());
        AddCtrl(KConst.U_SetupUI, 10, new PanelCtrl_Setup());
        AddCtrl(KConst.U_SelectLvUI, 1, new PanelCtrl_SelectLv());
        AddCtrl(KConst.U_EndingUI, 20, InGameCtrl(KConst.U_EndingUI));
    }

    public void RegistUIs()
    {
        mInGameUIName.Clear();
        mInGameUIName.Add(KConst.U_GameUI);
        mInGameUIName.Add(KConst.U_DialogUI);
        mInGameUIName.Add(KConst.U_GameLoseUI);
        mInGameUIName.Add(KConst.U_GameWinUI);
        mInGameUIName.Add(KConst.U_EndingUI);

        mNotGameUIName.Clear();
        mNotGameUIName.Add(KConst.U_StartUI);
        mNotGameUIName.Add(KConst.U_LoadingUI);
        mNotGameUIName.Add(KConst.U_SetupUI);
        mNotGameUIName.Add(KConst.U_SelectLvUI);
    }

    public void RegisterEvent()
    {
        mKelpGame.AddEvent(KEventName.E_UIShow, ShowUI);
        mKelpGame.AddEvent(KEventName.E_UIHide, HideUI);
        mKelpGame.AddEvent(KEventName.E_CloseInGameUI, CloseInGameUI);
        mKelpGame.AddEvent(KEventName.E_CloseNotGameUI, CloseNotGameUI);
    }

    /// <summary>The controller registered for a panel name, or null.</summary>
    public KUICtrlBase? GetCtrl(string _name) => mUICtrlMap.GetValueOrDefault(_name);

    /// <summary>The view of the panel <paramref name="_name"/> while it shows; null while hidden or not made yet.</summary>
    public TView? ShownView<TView>(string _name)
        where TView : KUIPanelBase =>
        GetCtrl(_name) is KUIViewCtrlTemplate<TView> { mPanel: { } view } && view.SceneObject.ActiveInHierarchy ? view : null;

    public void ShowUI(object[] _payload)
    {
        if (_payload.Length == 0 || _payload[0] is not string name || !mUICtrlMap.TryGetValue(name, out var ctrl))
        {
            return;
        }

        if (!ctrl.ShowFunc(_payload))
        {
            ctrl.CreateUI(_payload);
        }
    }

    public void HideUI(object[] _payload) => HideUIByName(_payload.Length > 0 ? _payload[0] as string : null);

    public void HideUIByName(string? _name)
    {
        if (_name is not null && mUICtrlMap.TryGetValue(_name, out var ctrl))
        {
            ctrl.HideFunc();
            return;
        }

        KDebug.Log("需要隐藏的UI没有在已注册列表中:" + _name);
    }

    public void CloseInGameUI(object[] _payload)
    {
        for (var i = 0; i < mInGameUIName.Count; i++)
        {
            HideUIByName(mInGameUIName[i]);
        }
    }

    public void CloseNotGameUI(object[] _payload)
    {
        for (var i = 0; i < mNotGameUIName.Count; i++)
        {
            HideUIByName(mNotGameUIName[i]);
        }
    }

    public override void Release()
    {
        mKelpGame.RemoveEvent(KEventName.E_UIShow, ShowUI);
        mKelpGame.RemoveEvent(KEventName.E_UIHide, HideUI);
        mKelpGame.RemoveEvent(KEventName.E_CloseInGameUI, CloseInGameUI);
        mKelpGame.RemoveEvent(KEventName.E_CloseNotGameUI, CloseNotGameUI);
    }

    // Until the in-game panels' controllers are compiled in, their names still take requests: a
    // plain controller loads and shows the panel asset without any behaviour of its own.
    private static KUICtrlBase InGameCtrl(string _name)
    {
        KUICtrlBase? ctrl = null;
        CreateInGameCtrl(_name, ref ctrl);
        return ctrl ?? new KUIViewCtrlTemplate<KUIPanelBase>();
    }

    private void AddCtrl(string _name, int _order, KUICtrlBase _ctrl)
    {
        _ctrl.order = _order;
        mUICtrlMap[_name] = _ctrl;
    }
}
