using System.Numerics;
using Kelp.Engine.Core;
using Kelp.Engine.Rendering;

namespace Kelp.Engine.UI;

/// <summary>
/// Texture coordinates of a rectangle's edges (0…1, v from the texture's top). <see cref="Bottom"/> is
/// the v of the rectangle's lower edge, so it is the larger value for an upright picture.
/// </summary>
public readonly record struct UvRect(float Left, float Bottom, float Right, float Top)
{
    public static UvRect Full => new(0f, 1f, 1f, 0f);

    /// <summary>The texture coordinates of a sprite's region.</summary>
    public static UvRect Of(Sprite sprite)
    {
        var texture = sprite.Texture;
        var w = MathF.Max(1f, texture.Width);
        var h = MathF.Max(1f, texture.Height);
        var r = sprite.Region;
        return new UvRect(r.X / w, r.YMax / h, r.XMax / w, r.Y / h);
    }

    /// <summary>The coordinates at a point given in 0…1 of the rectangle (y up).</summary>
    public Vector2 At(float x, float y) => new(float.Lerp(Left, Right, x), float.Lerp(Bottom, Top, y));

    /// <summary>The coordinates of the part of the rectangle between these fractions (y up).</summary>
    public UvRect Sub(float x0, float y0, float x1, float y1) => new(
        float.Lerp(Left, Right, x0), float.Lerp(Bottom, Top, y0), float.Lerp(Left, Right, x1), float.Lerp(Bottom, Top, y1));
}
