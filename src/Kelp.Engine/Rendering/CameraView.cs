using System.Numerics;
using Kelp.Engine.Core;

namespace Kelp.Engine.Rendering;

/// <summary>
/// A camera's projection frozen for one draw pass: the pixel rectangle it fills, its scale and where it
/// looks. Drawables use it so one pass does not recompute the camera for every sprite.
/// </summary>
public readonly struct CameraView(RectF pixelRect, float pixelsPerUnit, Vector2 position)
{
    /// <summary>The part of the target drawn to, in target pixels.</summary>
    public RectF PixelRect { get; } = pixelRect;

    /// <summary>Target pixels per world unit.</summary>
    public float PixelsPerUnit { get; } = pixelsPerUnit;

    /// <summary>The world point at the centre of <see cref="PixelRect"/>.</summary>
    public Vector2 Position { get; } = position;

    /// <summary>Visible world rectangle (min corner bottom-left).</summary>
    public RectF WorldBounds
    {
        get
        {
            var halfW = PixelRect.Width * 0.5f / PixelsPerUnit;
            var halfH = PixelRect.Height * 0.5f / PixelsPerUnit;
            return new RectF(Position.X - halfW, Position.Y - halfH, 2f * halfW, 2f * halfH);
        }
    }

    public Vector2 WorldToScreen(Vector3 world) => new(
        PixelRect.X + (PixelRect.Width * 0.5f) + ((world.X - Position.X) * PixelsPerUnit),
        PixelRect.Y + (PixelRect.Height * 0.5f) - ((world.Y - Position.Y) * PixelsPerUnit));

    public Vector3 ScreenToWorld(Vector2 screen) => new(
        Position.X + ((screen.X - PixelRect.X - (PixelRect.Width * 0.5f)) / PixelsPerUnit),
        Position.Y - ((screen.Y - PixelRect.Y - (PixelRect.Height * 0.5f)) / PixelsPerUnit),
        0f);
}
