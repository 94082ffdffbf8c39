using Kelp.Engine.Rendering;

namespace Kelp.Engine.UI;

/// <summary>What a graphic needs while a canvas draws: the renderer, the target height and a reused vertex buffer.</summary>
internal sealed class UIDrawContext
{
    private Vertex2D[] _scratch = new Vertex2D[256];

    public IRenderer Renderer { get; set; } = null!;

    public float ScreenHeight { get; set; }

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
