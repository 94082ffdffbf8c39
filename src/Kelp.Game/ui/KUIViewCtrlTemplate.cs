using Kelp.Engine.Core;
using Kelp.Game.Framework;

namespace Kelp.Game.UI;

/// <summary>
/// A controller whose panel is made from the panel asset on the first show and only shown and
/// hidden after that. Subclasses wire their controls in <see cref="KUICtrlBase.OnCreate"/> and fill
/// the panel in <see cref="OnShow"/> after calling the base.
/// </summary>
public class KUIViewCtrlTemplate<T> : KUICtrlBase
    where T : KUIPanelBase
{
    public T? mPanel;

    // While the asset is on its way, further requests only update what the arrival does; null
    // means a hide came last, so the panel is made but stays hidden.
    private bool mLoading;
    private object[]? mPendingPayload;

    /// <summary>True while the panel asset has been requested and has not arrived.</summary>
    public bool IsLoading => mLoading;

    public override KUIPanelBase? View => mPanel;

    public override bool ShowFunc(object[] _payload)
    {
        if (mPanel is null)
        {
            return false;
        }

        OnShow(_payload);
        return true;
    }

    public override void OnShow(object[] _payload) => mPanel?.ShowFunc();

    public override void HideFunc()
    {
        if (mPanel is not null)
        {
            mPanel.HideFunc();
        }
        else if (mLoading)
        {
            mPendingPayload = null;
        }
    }

    public override void CreateUI(object[] _payload)
    {
        if (_payload.Length == 0 || _payload[0] is not string name)
        {
            KDebug.LogError($"{GetType().Name}.CreateUI: payload element 0 must be the panel name.");
            return;
        }

        mPendingPayload = _payload;
        if (mLoading)
        {
            return;
        }

        mLoading = true;
        KelpGameFactory.GetAssetFactory().LoadPanel(name, instance => OnPanelArrived(name, instance));
    }

    private void OnPanelArrived(string _name, SceneObject? _instance)
    {
        if (!mLoading || mPanel is not null)
        {
            return;
        }

        mLoading = false;
        if (_instance is null)
        {
            return;
        }

        var panel = _instance.GetComponent<T>();
        if (panel is null)
        {
            Log.Error($"Panel asset \"UIPanels/{_name}\": its root object '{_instance.Name}' has no {typeof(T).Name} component.");
            return;
        }

        mPanel = panel;
        KelpGame.Instance.SendEvent(KEventName.E_AddUI, new KUIPanelEntity(order, panel));
        OnCreate();
        if (mPendingPayload is { } payload)
        {
            mPendingPayload = null;
            OnShow(payload);
        }
        else
        {
            panel.HideFunc();
        }
    }
}
