using System.Numerics;
using Kelp.Engine.Core;
using Kelp.Engine.UI;
using Kelp.Game.Framework;

namespace Kelp.Game.UI;

/// <summary>On the persistent canvas: sets up its scaling and keeps the panels in sort order.</summary>
public sealed class KUICanvas : Component
{
    public CanvasScaler? mCanvasScaler;
    public Vector2 mResolution;
    public float mMatch;
    public List<KUIPanelEntity> mKUIPanelEntityList = [];

    public void InitFunc(Vector2 _resolution, float _match)
    {
        mResolution = _resolution;
        mMatch = _match;
        InitCanvas();
        RigisterEvent();
        mKUIPanelEntityList = [];
        if (GetComponent<KUIKeyFocus>() is null)
        {
            SceneObject.AddComponent<KUIKeyFocus>();
        }
    }

    public void InitCanvas()
    {
        mCanvasScaler = GetComponent<CanvasScaler>() ?? SceneObject.AddComponent<CanvasScaler>();
        mCanvasScaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        mCanvasScaler.ReferenceResolution = mResolution;
        mCanvasScaler.MatchMode = ScreenMatchMode.MatchWidthOrHeight;
        mCanvasScaler.MatchWidthOrHeight = mMatch;
    }

    public void RigisterEvent() => KelpGame.Instance.AddEvent(KEventName.E_AddUI, AddUIFunc);

    /// <summary>Keeps the panel's local layout under the canvas, then reorders every panel.</summary>
    public void AddUIFunc(object[] _payload)
    {
        var entity = (KUIPanelEntity)_payload[0];
        entity.uiPanel.Transform.SetParent(Transform, worldPositionStays: false);
        mKUIPanelEntityList.Add(entity);
        mKUIPanelEntityList.Sort(Comparer);
        OrderUI();
    }

    /// <summary>A later sibling draws over an earlier one, so higher orders cover lower ones.</summary>
    public void OrderUI()
    {
        for (var i = 0; i < mKUIPanelEntityList.Count; i++)
        {
            mKUIPanelEntityList[i].uiPanel.Transform.SetSiblingIndex(i);
        }
    }

    public static int Comparer(KUIPanelEntity _a, KUIPanelEntity _b) => _a.order.CompareTo(_b.order);

    protected override void OnDestroyed()
    {
        if (KelpGame.Exists)
        {
            KelpGame.Instance.RemoveEvent(KEventName.E_AddUI, AddUIFunc);
        }
    }
}
