using System.Numerics;
using Kelp.Engine.Rendering;

namespace Kelp.Engine.UI;

/// <summary>What a graphic needs while a canvas draws: the renderer, the target height and a reused vertex buffer.</summary>
internal sealed class UIDrawContext
{
    private Vertex2D[] _scratch = new Vertex2D[256];

    public IRenderer Renderer { get; set; } = null!;

    public float ScreenHeight { get; set; }

    /// <summary>For the graphic being drawn: the page whose white texel its solid fill draws from, or null for the white texture.</summary>
    public Texture2D? FillPage { get; set; }

    /// <summary>The texture a graphic draws from: a page in place of the white texture when the batch gave its fill one.</summary>
    public Texture2D TextureFor(Texture2D texture, out Vector2 whiteTexel)
    {
        if (FillPage is { WhiteTexel: { } white } page && ReferenceEquals(texture, Texture2D.White))
        {
            whiteTexel = new Vector2(white.X, white.Y);
            return page;
        }

        whiteTexel = new Vector2(-1f, -1f);
        return texture;
    }

    /// <summary>A buffer of at least <paramref name="count"/> vertices, valid until the next call.</summary>
    public Span<Vertex2D> Scratch(int count)
    {
        if (_scratch.Length < count)
        {
            Array.Resize(ref _scratch, Math.Max(count, _scratch.Length * 2));
        }

        return _scratch.AsSpan(0, count);
    }
}
