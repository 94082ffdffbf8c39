using System.Numerics;
using Kelp.Engine.Core;
using Kelp.Engine.Rendering;

namespace Kelp.Engine.UI;

/// <summary>
/// The root of a UI tree. A root canvas fills the target: its rectangle is the screen size divided by the
/// scale its <see cref="CanvasScaler"/> picks, and its world space is target pixels with y up. Canvases draw
/// after the world cameras, by <see cref="SortingOrder"/>; a canvas inside another draws in place.
/// </summary>
public sealed class Canvas : Component
{
    private int _sortingOrder;

    [NonSerialized]
    private CanvasRenderSystem? _system;

    [NonSerialized]
    private float _scale = 1f;

    [NonSerialized]
    private Vector2 _screenSize;

    [NonSerialized]
    private RectF _area;

    [NonSerialized]
    private bool _applied;

    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.ScreenSpaceOverlay;

    /// <summary>The camera of a screen-space-camera canvas: the canvas covers its viewport instead of the whole target.</summary>
    public Camera? WorldCamera { get; set; }

    public float PlaneDistance { get; set; } = 100f;

    /// <summary>Canvases with a higher order draw later (on top) and are hit first.</summary>
    public int SortingOrder
    {
        get => _sortingOrder;
        set
        {
            if (_sortingOrder == value)
            {
                return;
            }

            _sortingOrder = value;
            _system?.MarkOrderDirty();
        }
    }

    /// <summary>Target pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            RefreshScale();
            return _scale;
        }
    }

    /// <summary>The target size in pixels the canvas was last fitted to.</summary>
    public Vector2 ScreenSize
    {
        get
        {
            RefreshScale();
            return _applied ? _screenSize : TargetSize();
        }
    }

    /// <summary>The target pixels the canvas covers (origin top-left, y down): the whole target, or its camera's viewport.</summary>
    public RectF PixelRect
    {
        get
        {
            RefreshScale();
            return _applied ? _area : TargetArea(TargetSize());
        }
    }

    public RectTransform RectTransform => UIElement.RectOf(this);

    /// <summary>The nearest enabled canvas above this one, or null for a root canvas.</summary>
    public Canvas? ParentCanvas
    {
        get
        {
            for (var p = Transform.Parent; p is not null; p = p.Parent)
            {
                var canvas = p.SceneObject.GetComponent<Canvas>();
                if (canvas is { Enabled: true })
                {
                    return canvas;
                }
            }

            return null;
        }
    }

    public bool IsRootCanvas => ParentCanvas is null;

    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var c = ParentCanvas; c is not null; c = c.ParentCanvas)
            {
                root = c;
            }

            return root;
        }
    }

    /// <summary>Target pixels (origin top-left, y down) to canvas units about the canvas centre, y up.</summary>
    public Vector2 ScreenToCanvasPoint(Vector2 screen)
    {
        var world = UIScreen.ScreenToWorld(screen, ScreenSize.Y);
        var local = RectTransform.InverseTransformPoint(world);
        return new Vector2(local.X, local.Y);
    }

    /// <summary>Canvas units about the canvas centre, y up, to target pixels (origin top-left, y down).</summary>
    public Vector2 CanvasPointToScreen(Vector2 canvasPoint)
    {
        var world = RectTransform.TransformPoint(new Vector3(canvasPoint, 0f));
        return UIScreen.WorldToScreen(world, ScreenSize.Y);
    }

    protected internal override void OnCreated() => _ = RectTransform;

    protected internal override void OnEnabled()
    {
        _system = World?.GetSystem<CanvasRenderSystem>();
        _system?.Add(this);
        _applied = false;
        RefreshScale();
    }

    protected internal override void OnDisabled()
    {
        _system?.Remove(this);
        _system = null;
        if (Transform is RectTransform rect && rect.DrivingCanvas == this)
        {
            rect.DrivingCanvas = null;
        }
    }

    /// <summary>Fits a root canvas's rectangle to the target and its scaler; cheap when nothing changed.</summary>
    internal void RefreshScale()
    {
        if (Transform is not RectTransform rect || !IsActiveAndEnabled)
        {
            return;
        }

        if (ParentCanvas is not null)
        {
            if (rect.DrivingCanvas == this)
            {
                rect.DrivingCanvas = null;
            }

            return;
        }

        var size = TargetSize();
        var area = TargetArea(size);
        var scaler = SceneObject.GetComponent<CanvasScaler>();
        var scale = scaler is { Enabled: true } ? scaler.ComputeScaleFactor(area.Width, area.Height) : 1f;
        if (_applied && scale == _scale && size == _screenSize && area == _area)
        {
            rect.DrivingCanvas = this;
            return;
        }

        _applied = true;
        _scale = scale;
        _screenSize = size;
        _area = area;

        // Not driving while the setters run, so reading the rectangle inside them cannot come back here.
        rect.DrivingCanvas = null;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = area.Size / scale;
        rect.LocalEulerAngles = Vector3.Zero;
        rect.LocalScale = new Vector3(scale, scale, scale);

        // UI world space has its origin at the target's lower-left corner, y up.
        rect.AnchoredPosition = new Vector2(area.X + (area.Width * 0.5f), size.Y - area.Y - (area.Height * 0.5f));
        rect.DrivingCanvas = this;
    }

    private RectF TargetArea(Vector2 size)
    {
        if (RenderMode == CanvasRenderMode.ScreenSpaceCamera && WorldCamera is { IsActiveAndEnabled: true } camera)
        {
            var r = camera.PixelRect;
            if (r.Width > 0f && r.Height > 0f)
            {
                return r;
            }
        }

        return new RectF(0f, 0f, size.X, size.Y);
    }

    private Vector2 TargetSize()
    {
        var renderer = World?.Renderer ?? World.Current?.Renderer;
        return renderer is null ? new Vector2(1280f, 720f) : new Vector2(renderer.Width, renderer.Height);
    }
}
