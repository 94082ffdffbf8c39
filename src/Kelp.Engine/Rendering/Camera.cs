using System.Numerics;
using Kelp.Engine.Core;

namespace Kelp.Engine.Rendering;

/// <summary>
/// An orthographic camera looking down −z at the x/y plane from its transform's position.
/// <see cref="OrthographicSize"/> is half the visible height in world units. Screen coordinates are
/// target pixels with the origin top-left and y down; world y points up.
/// </summary>
public sealed class Camera : Component
{
    private static readonly List<Camera> Live = [];

    [NonSerialized]
    private CameraView _passView;

    [NonSerialized]
    private bool _inPass;

    public float OrthographicSize { get; set; } = 3.6f;

    public bool Orthographic { get; set; } = true;

    public Color ClearColor { get; set; } = new(0.19f, 0.30f, 0.47f, 1f);

    /// <summary>Clear the viewport before drawing (off for cameras layered over another).</summary>
    public bool ClearsViewport { get; set; } = true;

    /// <summary>Cameras draw from the lowest depth to the highest.</summary>
    public float Depth { get; set; }

    /// <summary>Part of the target this camera draws to, in 0…1 of its width and height.</summary>
    public RectF Viewport { get; set; } = new(0, 0, 1, 1);

    /// <summary>The live, enabled cameras in the order they were enabled.</summary>
    public static IReadOnlyList<Camera> AllCameras => Live;

    /// <summary>The camera on the first active object tagged "MainCamera", or null.</summary>
    public static Camera? Main => World.Current?.Scenes.FindWithTag("MainCamera")?.GetComponent<Camera>();

    public RectF PixelRect
    {
        get
        {
            var size = TargetSize();
            var v = Viewport;
            return new RectF(v.X * size.X, (1f - v.YMax) * size.Y, v.Width * size.X, v.Height * size.Y);
        }
    }

    /// <summary>World units per target pixel.</summary>
    public float UnitsPerPixel => 2f * OrthographicSize / MathF.Max(1f, PixelRect.Height);

    /// <summary>The projection: frozen while the camera's draw pass runs, current otherwise.</summary>
    public CameraView View => _inPass ? _passView : ComputeView();

    /// <summary>Visible world rectangle (min corner bottom-left).</summary>
    public RectF WorldBounds => View.WorldBounds;

    public Vector2 WorldToScreen(Vector3 world) => View.WorldToScreen(world);

    public Vector3 ScreenToWorld(Vector2 screen) => View.ScreenToWorld(screen);

    internal void BeginPass()
    {
        _passView = ComputeView();
        _inPass = true;
    }

    internal void EndPass() => _inPass = false;

    protected internal override void OnEnabled() => Live.Add(this);

    protected internal override void OnDisabled()
    {
        Live.Remove(this);
        _inPass = false;
    }

    private CameraView ComputeView()
    {
        var rect = PixelRect;
        var pixelsPerUnit = MathF.Max(1f, rect.Height) / (2f * OrthographicSize);
        var p = Transform.Position;
        return new CameraView(rect, pixelsPerUnit, new Vector2(p.X, p.Y));
    }

    private Vector2 TargetSize()
    {
        var renderer = World?.Renderer ?? World.Current?.Renderer;
        return renderer is null ? new Vector2(1280, 720) : new Vector2(renderer.Width, renderer.Height);
    }
}
