using System.Numerics;
using Kelp.Engine.Core;
using Kelp.Engine.Input;

namespace Kelp.Engine.UI;

/// <summary>
/// Finds the graphics of its canvas under a screen point, front-most (last drawn) first. It ranks before
/// every scene raycaster, and canvases that draw later rank before those that draw earlier.
/// Graphics below a <see cref="RectMask"/> are hit only inside the mask. Switching the component off
/// stops its canvas from taking pointer input. A hit's sort key is the graphic's place in its canvas's
/// draw order (higher is nearer the front).
/// </summary>
public sealed class GraphicRaycaster : Component, IRaycaster
{
    /// <summary>The priority of a canvas with sorting order 0; scene raycasters stay below <see cref="UIPriorityBase"/>.</summary>
    public const int UIPriorityBase = 100;

    [NonSerialized]
    private readonly List<CanvasEntry> _entries = [];

    [NonSerialized]
    private Canvas? _canvas;

    [NonSerialized]
    private World? _registeredIn;

    /// <summary>Skips graphics turned over to show their back.</summary>
    public bool IgnoreReversedGraphics { get; set; } = true;

    public Canvas? Canvas => _canvas ??= SceneObject.GetComponent<Canvas>();

    public int Priority
    {
        get
        {
            var order = Canvas?.RootCanvas.SortingOrder ?? 0;
            return UIPriorityBase + 32768 + Math.Clamp(order, -32768, 32767);
        }
    }

    public bool IsRaycasting => IsActiveAndEnabled && Canvas is { IsActiveAndEnabled: true };

    public void Raycast(Vector2 screenPoint, List<RaycastHit> results)
    {
        var canvas = Canvas;
        if (!IsRaycasting || canvas is null)
        {
            return;
        }

        var height = canvas.RootCanvas.ScreenSize.Y;
        CanvasWalker.Collect(canvas, _entries);
        for (var i = _entries.Count - 1; i >= 0; i--)
        {
            var entry = _entries[i];
            var graphic = entry.Graphic;
            if (!graphic.RaycastTarget || !entry.BlocksRaycasts || !entry.PassesClip(screenPoint) || !graphic.IsHit(screenPoint, height))
            {
                continue;
            }

            if (IgnoreReversedGraphics && IsFacingAway(graphic))
            {
                continue;
            }

            var world = UIScreen.ScreenToWorld(screenPoint, height);
            results.Add(new RaycastHit(graphic.SceneObject, i, world));
        }

        _entries.Clear();
    }

    protected internal override void OnEnabled()
    {
        _canvas = SceneObject.GetComponent<Canvas>();
        if (_canvas is null)
        {
            Log.Warning($"GraphicRaycaster on '{Transform.HierarchyPath}' has no canvas beside it; it finds nothing.");
        }

        _registeredIn = World;
        if (_registeredIn is not null && !_registeredIn.Raycasters.Contains(this))
        {
            _registeredIn.Raycasters.Add(this);
        }
    }

    protected internal override void OnDisabled()
    {
        _registeredIn?.Raycasters.Remove(this);
        _registeredIn = null;
    }

    /// <summary>A graphic turned over (about x or y) shows its back and takes no taps.</summary>
    private static bool IsFacingAway(Graphic graphic)
    {
        var m = graphic.Transform.LocalToWorld;
        return m.M33 < -1e-4f;
    }
}
