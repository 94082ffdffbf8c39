using System.Numerics;
using Kelp.Engine.Core;
using Kelp.Engine.Input;
using Kelp.Engine.UI;

namespace Kelp.Engine.Tests.UI;

/// <summary>Builds small canvases and delivers pointer events the way the dispatcher does: raycasters by priority, handlers up the tree.</summary>
internal static class UITestKit
{
    public static Canvas AddCanvas(string name = "Canvas", Vector2? reference = null, float match = 0f, int sortingOrder = 0)
    {
        var obj = new SceneObject(name);
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        if (reference is { } r)
        {
            var scaler = obj.AddComponent<CanvasScaler>();
            scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
            scaler.ReferenceResolution = r;
            scaler.MatchWidthOrHeight = match;
        }

        obj.AddComponent<GraphicRaycaster>();
        return canvas;
    }

    public static RectTransform AddRect(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        var obj = new SceneObject(name);
        var rect = obj.AddComponent<RectTransform>();
        rect.SetParent(parent, worldPositionStays: false);
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = pivot;
        rect.AnchoredPosition = anchoredPosition;
        rect.SizeDelta = sizeDelta;
        return rect;
    }

    /// <summary>A centred rectangle of a given size with an image on it.</summary>
    public static Image AddImage(string name, Transform parent, Vector2 position, Vector2 size)
    {
        var half = new Vector2(0.5f, 0.5f);
        var rect = AddRect(name, parent, half, half, half, position, size);
        return rect.SceneObject.AddComponent<Image>();
    }

    /// <summary>The objects under a point, front-most first, from the first raycaster (by priority) that finds any.</summary>
    public static List<RaycastHit> RaycastAll(World world, Vector2 screen)
    {
        var raycasters = new List<IRaycaster>(world.Raycasters);
        raycasters.Sort((a, b) => b.Priority.CompareTo(a.Priority));
        var hits = new List<RaycastHit>();
        foreach (var raycaster in raycasters)
        {
            if (!raycaster.IsRaycasting)
            {
                continue;
            }

            raycaster.Raycast(screen, hits);
            if (hits.Count > 0)
            {
                break;
            }
        }

        return hits;
    }

    /// <summary>The nearest handler of <typeparamref name="T"/> at or above the front-most object under the point.</summary>
    public static T? HandlerAt<T>(World world, Vector2 screen)
        where T : class
    {
        var hits = RaycastAll(world, screen);
        if (hits.Count == 0)
        {
            return null;
        }

        for (var t = hits[0].Target.Transform; t is not null; t = t.Parent)
        {
            foreach (var component in t.SceneObject.Components)
            {
                if (component is T handler and Component { IsActiveAndEnabled: true })
                {
                    return handler;
                }
            }
        }

        return null;
    }

    /// <summary>Presses and releases at a point: down, up and click reach the handlers found there.</summary>
    public static void Click(World world, Vector2 screen)
    {
        var data = new PointerEventData { Position = screen, PressPosition = screen };
        HandlerAt<IPointerDownHandler>(world, screen)?.OnPointerDown(data);
        HandlerAt<IPointerUpHandler>(world, screen)?.OnPointerUp(data);
        HandlerAt<IPointerClickHandler>(world, screen)?.OnPointerClick(data);
    }
}

/// <summary>A scene raycaster that finds its one object anywhere on the screen.</summary>
internal sealed class EverywhereRaycaster(SceneObject target) : IRaycaster
{
    public int Priority => 0;

    public bool IsRaycasting => true;

    public void Raycast(Vector2 screenPoint, List<RaycastHit> results) => results.Add(new RaycastHit(target, 0f, Vector3.Zero));
}

/// <summary>A scene object's click handler that counts clicks.</summary>
internal sealed class ClickCounter : Component, IPointerClickHandler
{
    public int Clicks { get; private set; }

    public void OnPointerClick(PointerEventData eventData) => Clicks++;
}
