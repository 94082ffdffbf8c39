using System.Numerics;
using Kelp.Engine.Core;

namespace Kelp.Engine.Rendering;

/// <summary>
/// One textured quad in target pixels (origin top-left, y down). The quad of <see cref="Size"/> is
/// placed so that the point <see cref="Origin"/> (pixels from its top-left) lands on <see cref="Position"/>,
/// and is rotated about that point by <see cref="Rotation"/> degrees clockwise.
/// </summary>
public struct SpriteDrawCommand
{
    public Texture2D Texture;
    public RectF Source;
    public Vector2 Position;
    public Vector2 Size;
    public Vector2 Origin;
    public float Rotation;
    public Color Tint;
    public Material? Material;
    public bool FlipX;
    public bool FlipY;
}

/// <summary>A vertex of a textured triangle list, in target pixels with texture coordinates 0…1.</summary>
public struct Vertex2D(Vector2 position, Vector2 uv, Color color)
{
    public Vector2 Position = position;
    public Vector2 Uv = uv;
    public Color Color = color;
}

/// <summary>A line of text drawn with its top-left corner at <see cref="Position"/> (target pixels).</summary>
public struct TextDrawCommand
{
    public FontFace Font;
    public string Text;
    public Vector2 Position;
    public float Size;
    public float Spacing;
    public Color Color;
    public Material? Material;
}
