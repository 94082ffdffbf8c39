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

    /// <summary>Visible world rectangle (min corner bottom-left).</summary>
    public RectF WorldBounds
    {
        get
        {
            var rect = PixelRect;
            var halfH = OrthographicSize;
            var halfW = halfH * rect.Width / MathF.Max(1f, rect.Height);
            var p = Transform.Position;
            return new RectF(p.X - halfW, p.Y - halfH, 2f * halfW, 2f * halfH);
        }
    }

    public Vector2 WorldToScreen(Vector3 world)
    {
        var rect = PixelRect;
        var scale = 1f / UnitsPerPixel;
        var p = Transform.Position;
        return new Vector2(
            rect.X + (rect.Width * 0.5f) + ((world.X - p.X) * scale),
            rect.Y + (rect.Height * 0.5f) - ((world.Y - p.Y) * scale));
    }

    public Vector3 ScreenToWorld(Vector2 screen)
    {
        var rect = PixelRect;
        var upp = UnitsPerPixel;
        var p = Transform.Position;
        return new Vector3(
            p.X + ((screen.X - rect.X - (rect.Width * 0.5f)) * upp),
            p.Y - ((screen.Y - rect.Y - (rect.Height * 0.5f)) * upp),
            0f);
    }

    protected internal override void OnEnabled() => Live.Add(this);

    protected internal override void OnDisabled() => Live.Remove(this);

    private Vector2 TargetSize()
    {
        var renderer = World?.Renderer ?? World.Current?.Renderer;
        return renderer is null ? new Vector2(1280, 720) : new Vector2(renderer.Width, renderer.Height);
    }
}
