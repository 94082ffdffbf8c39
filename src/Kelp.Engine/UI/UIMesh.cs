using System.Numerics;
using Kelp.Engine.Core;
using Kelp.Engine.Rendering;

namespace Kelp.Engine.UI;

/// <summary>
/// A graphic's triangle list in its local rectangle space (y up). Texture coordinates are 0…1 with the
/// origin at the texture's top-left. Triangles wind counter-clockwise as seen on screen.
/// </summary>
public sealed class UIMesh
{
    private Vertex2D[] _vertices = new Vertex2D[6];

    public int Count { get; private set; }

    /// <summary>The vertices, three per triangle; modifiers may change them in place.</summary>
    public Span<Vertex2D> Vertices => _vertices.AsSpan(0, Count);

    public void Clear() => Count = 0;

    public void Add(in Vertex2D vertex)
    {
        if (Count == _vertices.Length)
        {
            Array.Resize(ref _vertices, _vertices.Length * 2);
        }

        _vertices[Count++] = vertex;
    }

    public void AddTriangle(in Vertex2D a, in Vertex2D b, in Vertex2D c)
    {
        Add(a);
        Add(b);
        Add(c);
    }

    /// <summary>Two triangles over an axis-aligned rectangle with texture coordinates mapped linearly from <paramref name="uv"/>.</summary>
    public void AddRect(RectF rect, UvRect uv, Color color)
    {
        if (rect.Width <= 0f || rect.Height <= 0f)
        {
            return;
        }

        var bl = new Vertex2D(rect.Min, new Vector2(uv.Left, uv.Bottom), color);
        var br = new Vertex2D(new Vector2(rect.XMax, rect.Y), new Vector2(uv.Right, uv.Bottom), color);
        var tr = new Vertex2D(rect.Max, new Vector2(uv.Right, uv.Top), color);
        var tl = new Vertex2D(new Vector2(rect.X, rect.YMax), new Vector2(uv.Left, uv.Top), color);
        AddTriangle(bl, br, tr);
        AddTriangle(bl, tr, tl);
    }

    /// <summary>The smallest rectangle holding every vertex.</summary>
    public RectF Bounds
    {
        get
        {
            if (Count == 0)
            {
                return default;
            }

            var min = _vertices[0].Position;
            var max = min;
            for (var i = 1; i < Count; i++)
            {
                min = Vector2.Min(min, _vertices[i].Position);
                max = Vector2.Max(max, _vertices[i].Position);
            }

            return RectF.FromMinMax(min, max);
        }
    }
}
