using System.Numerics;
using Kelp.Engine.Core;

namespace Kelp.Engine.Rendering;

/// <summary>A region of a texture with a pivot, shown at <see cref="PixelsPerUnit"/> pixels per world unit.</summary>
public sealed class Sprite(string name, Texture2D texture, RectF region, Vector2 pivot, float pixelsPerUnit = Sprite.DefaultPixelsPerUnit)
{
    public const float DefaultPixelsPerUnit = 100f;

    public string Name { get; } = name;

    public Texture2D Texture { get; } = texture;

    /// <summary>The region in texture pixels (origin top-left).</summary>
    public RectF Region { get; } = region;

    /// <summary>Pivot in 0…1 of the region, (0, 0) bottom-left, (0.5, 0.5) centre.</summary>
    public Vector2 Pivot { get; } = pivot;

    public float PixelsPerUnit { get; } = pixelsPerUnit;

    /// <summary>Size in world units.</summary>
    public Vector2 WorldSize => new(Region.Width / PixelsPerUnit, Region.Height / PixelsPerUnit);

    /// <summary>Size at which the art was authored, in pixels (UI native size).</summary>
    public Vector2 PixelSize => new(Region.Width, Region.Height);

    /// <summary>A sprite covering a whole texture, pivot centred.</summary>
    public static Sprite FromTexture(Texture2D texture, float pixelsPerUnit = DefaultPixelsPerUnit) =>
        new(texture.Name, texture, new RectF(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), pixelsPerUnit);

    public override string ToString() => $"Sprite {Name}";
}
