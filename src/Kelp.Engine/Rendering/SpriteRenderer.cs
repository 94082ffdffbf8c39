/*
 * Turns a scene object's sprite settings and world matrix into one draw command per call, and
 * works out the matching world rectangle. Enabling registers the component with the world's camera
 * render system, and disabling takes it out again. Drawing and bounds both read the sprite and
 * matrix afresh, so changes to either show at the next call without any cache to refresh.
 */
using System.Numerics;
using Kelp.Engine.Core;

namespace Kelp.Engine.Rendering;

/// <summary>Draws a sprite at its object's transform, tinted, ordered by <see cref="SortingOrder"/>.</summary>
public sealed class SpriteRenderer : Component, IHasColor, IWorldDrawable
{
    [NonSerialized]
    private CameraRenderSystem? _system;

    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    public int SortingOrder { get; set; }

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    /// <summary>Shared material; null draws with the default sprite shader.</summary>
    public Material? Material { get; set; }

    /// <summary>The system this renderer is registered with while enabled.</summary>
    internal CameraRenderSystem? RegisteredSystem => _system;

    public void Draw(Camera camera, IRenderer renderer)
    {
        var sprite = Sprite;
        if (sprite is null)
        {
            return;
        }

        var m = Transform.LocalToWorld;

        // Rotation from the y axis and a signed x scale, so a mirrored object draws mirrored, not turned.
        var scaleY = MathF.Sqrt((m.M21 * m.M21) + (m.M22 * m.M22));
        // A collapsed y axis gives no direction, and the divisions below would yield NaN or
        // infinity.
        if (scaleY < 1e-8f)
        {
            return;
        }

        var cos = m.M22 / scaleY;
        var sin = -m.M21 / scaleY;
        // Projects the x axis on the rotated unit x axis, so the sign reveals mirroring: a plain x
        // scale of -2 gives cos 1, sin 0 and scaleX -2.
        var scaleX = (m.M11 * cos) + (m.M12 * sin);
        var view = camera.View;
        // At 100 view pixels and 50 sprite pixels per unit, one texel covers 2 screen pixels.
        var unitsToPixels = view.PixelsPerUnit / sprite.PixelsPerUnit;
        var region = sprite.Region;
        var width = region.Width * MathF.Abs(scaleX) * unitsToPixels;
        var height = region.Height * scaleY * unitsToPixels;
        // A flip and a mirrored transform cancel out.
        var flipX = FlipX ^ (scaleX < 0f);
        var flipY = FlipY;
        var pivot = sprite.Pivot;

        var command = new SpriteDrawCommand
        {
            Texture = sprite.Texture,
            Source = region,
            Position = view.WorldToScreen(m.Translation),
            Size = new Vector2(width, height),
            Origin = new Vector2(
                (flipX ? 1f - pivot.X : pivot.X) * width,
                (flipY ? pivot.Y : 1f - pivot.Y) * height),
            Rotation = sin == 0f && cos > 0f ? 0f : -MathF.Atan2(sin, cos) * (180f / MathF.PI),
            Tint = Color,
            Material = Material,
            FlipX = flipX,
            FlipY = flipY,
        };
        renderer.DrawSprite(command);
    }

    /// <summary>The world rectangle around the sprite's rotated, scaled quad.</summary>
    public bool TryGetWorldBounds(out RectF bounds)
    {
        var sprite = Sprite;
        if (sprite is null)
        {
            bounds = default;
            return false;
        }

        var size = sprite.WorldSize;
        var pivot = sprite.Pivot;
        var px = FlipX ? 1f - pivot.X : pivot.X;
        var py = FlipY ? 1f - pivot.Y : pivot.Y;
        var halfX = size.X * 0.5f;
        var halfY = size.Y * 0.5f;
        // Offset from pivot to quad centre, zero for a centred pivot.
        var localX = (0.5f - px) * size.X;
        var localY = (0.5f - py) * size.Y;

        var m = Transform.LocalToWorld;
        var centerX = (localX * m.M11) + (localY * m.M21) + m.M41;
        var centerY = (localX * m.M12) + (localY * m.M22) + m.M42;
        // Absolute values make the box enclose every corner: half sizes 2 and 1 turned 90° give
        // extents 1 and 2.
        var extentX = (MathF.Abs(m.M11) * halfX) + (MathF.Abs(m.M21) * halfY);
        var extentY = (MathF.Abs(m.M12) * halfX) + (MathF.Abs(m.M22) * halfY);
        bounds = new RectF(centerX - extentX, centerY - extentY, 2f * extentX, 2f * extentY);
        return true;
    }

    protected internal override void OnEnabled()
    {
        _system = World?.GetSystem<CameraRenderSystem>();
        _system?.Register(this);
    }

    protected internal override void OnDisabled()
    {
        // Uses the stored system, so removal reaches the one that was registered with.
        _system?.Unregister(this);
        _system = null;
    }
}
