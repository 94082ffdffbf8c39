using System.Numerics;
using Kelp.Engine.Core;

namespace Kelp.Engine.Rendering;

/// <summary>
/// A renderer without a GPU: it records what was drawn in the last frame for tests and counts
/// texture switches (draw entries) the way a batching GPU renderer would break batches: at a texture or
/// material change (materials that draw alike are one), and at a clip change (a new scissor flushes the batch).
/// </summary>
public sealed class HeadlessRenderer(int width, int height) : IRenderer
{
    /// <summary>One recorded draw: a sprite, triangles or a text.</summary>
    public readonly record struct DrawRecord(string Kind, Texture2D? Texture, Material? Material, RectF Bounds, Color Color, string? Text)
    {
        /// <summary>The clip in force when it was drawn (the overlap of every pushed clip), or null.</summary>
        public RectF? Clip { get; init; }

        /// <summary>The part of <see cref="Bounds"/> that reaches the screen through the clip.</summary>
        public RectF Visible => Clip is { } clip ? Bounds.Intersect(clip) : Bounds;
    }

    private List<DrawRecord> _current = [];
    private List<DrawRecord> _lastFrame = [];
    private readonly Stack<RectF> _clips = new();
    private readonly HashSet<object> _frameTextures = new(ReferenceEqualityComparer.Instance);
    private object? _lastBatchKey;
    private Material? _lastMaterial;

    public int Width { get; } = width;

    public int Height { get; } = height;

    /// <summary>When false, nothing is recorded (benchmarks); counters still run.</summary>
    public bool Record { get; set; } = true;

    public IReadOnlyList<DrawRecord> LastFrame => _lastFrame;

    /// <summary>Batches in the last frame: a new one starts at every texture or material change.</summary>
    public int LastFrameDrawEntries { get; private set; }

    public int LastFrameDrawCalls { get; private set; }

    /// <summary>Distinct textures (atlas pages, fonts, the white texel) drawn from in the last frame.</summary>
    public int LastFrameTextures { get; private set; }

    /// <summary>Of those, the textures that are neither fonts nor the white texel: atlas pages and single images.</summary>
    public int LastFramePages { get; private set; }

    public int FramesRendered { get; private set; }

    private int _entries;
    private int _calls;

    public void BeginFrame(Color clear)
    {
        _current.Clear();
        _clips.Clear();
        _entries = 0;
        _calls = 0;
        _frameTextures.Clear();
        _lastBatchKey = null;
        _lastMaterial = null;
    }

    public void Clear(RectF region, Color color)
    {
        if (Record)
        {
            _current.Add(new DrawRecord("clear", null, null, region, color, null) { Clip = CurrentClip });
        }
    }

    public void DrawSprite(in SpriteDrawCommand command)
    {
        Count(command.Texture, command.Material);
        if (Record)
        {
            var min = command.Position - command.Origin;
            _current.Add(new DrawRecord("sprite", command.Texture, command.Material, new RectF(min.X, min.Y, command.Size.X, command.Size.Y), command.Tint, null) { Clip = CurrentClip });
        }
    }

    public void DrawTriangles(Texture2D texture, ReadOnlySpan<Vertex2D> vertices, Material? material)
    {
        Count(texture, material);
        if (Record && vertices.Length > 0)
        {
            var min = vertices[0].Position;
            var max = min;
            foreach (var v in vertices)
            {
                min = Vector2.Min(min, v.Position);
                max = Vector2.Max(max, v.Position);
            }

            _current.Add(new DrawRecord("triangles", texture, material, RectF.FromMinMax(min, max), vertices[0].Color, null) { Clip = CurrentClip });
        }
    }

    public void DrawText(in TextDrawCommand command)
    {
        Count(command.Font, command.Material);
        if (Record)
        {
            var size = MeasureText(command.Font, command.Text, command.Size, command.Spacing);
            _current.Add(new DrawRecord("text", null, command.Material, new RectF(command.Position.X, command.Position.Y, size.X, size.Y), command.Color, command.Text) { Clip = CurrentClip });
        }
    }

    /// <summary>Fixed metrics: half the size for most characters, the full size for wide (CJK) ones.</summary>
    public Vector2 MeasureText(FontFace font, string text, float size, float spacing)
    {
        var width = 0f;
        var lineWidth = 0f;
        var lines = 1;
        var count = 0;
        foreach (var c in text)
        {
            if (c == '\n')
            {
                width = MathF.Max(width, lineWidth);
                lineWidth = 0f;
                count = 0;
                lines++;
                continue;
            }

            lineWidth += (count > 0 ? spacing : 0f) + (IsWide(c) ? size : size * 0.5f);
            count++;
        }

        return new Vector2(MathF.Max(width, lineWidth), lines * size);
    }

    /// <summary>Clips pushed and not yet popped in the frame being drawn.</summary>
    public int ClipDepth => _clips.Count;

    private RectF? CurrentClip => _clips.Count > 0 ? _clips.Peek() : null;

    public void PushClip(RectF region)
    {
        _clips.Push(_clips.Count > 0 ? _clips.Peek().Intersect(region) : region);
        _lastBatchKey = null;
    }

    public void PopClip()
    {
        if (_clips.Count > 0)
        {
            _clips.Pop();
            _lastBatchKey = null;
        }
    }

    public void EndFrame()
    {
        (_lastFrame, _current) = (_current, _lastFrame);
        LastFrameDrawEntries = _entries;
        LastFrameDrawCalls = _calls;
        LastFrameTextures = _frameTextures.Count;
        LastFramePages = 0;
        foreach (var key in _frameTextures)
        {
            if (key is Texture2D page && !ReferenceEquals(page, Texture2D.White))
            {
                LastFramePages++;
            }
        }
        FramesRendered++;
    }

    public bool SaveScreenshot(string path) => false;

    public static bool IsWide(char c) => c >= 0x2E80 && (c <= 0xD7FF || (c >= 0xF900 && c <= 0xFAFF) || (c >= 0xFF00 && c <= 0xFF60));

    private void Count(object batchKey, Material? material)
    {
        _calls++;
        _frameTextures.Add(batchKey);
        (batchKey as Texture2D)?.MarkDrawn();
        if (!ReferenceEquals(batchKey, _lastBatchKey) || !Material.DrawAlike(material, _lastMaterial))
        {
            _entries++;
            _lastBatchKey = batchKey;
            _lastMaterial = material;
        }
    }
}
