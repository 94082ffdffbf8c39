using System.Numerics;
using Kelp.Engine.Core;
using Kelp.Engine.Rendering;
using Raylib_cs;
using Color = Kelp.Engine.Core.Color;
using EngineTexture = Kelp.Engine.Rendering.Texture2D;
using Material = Kelp.Engine.Rendering.Material;

namespace Kelp.Backend.Raylib;

/// <summary>
/// Draws the engine's frame into a render texture of the game's fixed screen size; the host scales
/// that texture to the window. Needs an open window. Counts draw entries (texture or material
/// changes) as the headless renderer does, so both can be compared.
/// </summary>
public sealed unsafe class RaylibRenderer : IRenderer, IDisposable
{
    private readonly RaylibTextureCache _textures = new();
    private readonly List<EngineTexture> _ahead = [];
    private readonly RaylibFontCache _fonts = new();
    private readonly RaylibShaderLibrary _shaders;
    private readonly RaylibMaterialBinder _materials;
    private readonly Utf8TextCache _texts = new();
    private readonly Stack<RectF> _clips = new();
    private RenderTexture2D _target;
    private readonly HashSet<object> _frameTextures = new(ReferenceEqualityComparer.Instance);
    private object? _lastBatchKey;
    private Material? _lastMaterial;
    private int _entries;
    private int _calls;
    private Color _pendingClear;
    private bool _hasPendingClear;
    private bool _inFrame;
    private bool _hasFrame;
    private bool _disposed;

    /// <param name="width">Game screen width in pixels.</param>
    /// <param name="height">Game screen height in pixels.</param>
    /// <param name="shaderDirectory">Folder of the material shaders (content/shaders).</param>
    public RaylibRenderer(int width, int height, string shaderDirectory)
    {
        if (!Rl.IsWindowReady())
        {
            throw new InvalidOperationException("The raylib renderer needs an open window; create it after RaylibHost opened one.");
        }

        Width = width;
        Height = height;
        _shaders = new RaylibShaderLibrary(shaderDirectory);
        _materials = new RaylibMaterialBinder(_shaders, _textures);
        _target = Rl.LoadRenderTexture(width, height);
        Rl.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The game screen's pixels, valid after the first frame.</summary>
    public RenderTexture2D Target => _target;

    public int LastFrameDrawEntries { get; private set; }

    public int LastFrameDrawCalls { get; private set; }

    /// <summary>Distinct textures (atlas pages, fonts, the white texel) drawn from in the last frame.</summary>
    public int LastFrameTextures { get; private set; }

    /// <summary>Of those, the textures that are neither fonts nor the white texel: atlas pages and single images.</summary>
    public int LastFramePages { get; private set; }

    public int FramesRendered { get; private set; }

    /// <summary>GPU textures uploaded so far.</summary>
    public int UploadedTextures => _textures.Count;

    /// <summary>Bytes of the uploaded textures' GPU copies.</summary>
    public long UploadedTextureBytes => _textures.Bytes;

    /// <summary>The uploaded textures by name and size, for reports.</summary>
    public string DescribeUploadedTextures() => _textures.Describe();

    public void BeginFrame(Color clear)
    {
        _entries = 0;
        _calls = 0;
        _frameTextures.Clear();
        _lastBatchKey = null;
        _lastMaterial = null;
        _textures.ReleaseUnloaded();
        _textures.UploadOneAhead(_ahead);
        Rl.BeginTextureMode(_target);
        _inFrame = true;

        // 2D quads and triangles come in either winding.
        Rlgl.DisableBackfaceCulling();


        // Held back: a camera that clears the whole screen replaces it, which saves a full-screen fill.
        _pendingClear = clear;
        _hasPendingClear = true;
    }

    public void Clear(RectF region, Color color)
    {
        if (_hasPendingClear && region.X <= 0f && region.Y <= 0f && region.XMax >= Width && region.YMax >= Height && _clips.Count == 0)
        {
            _pendingClear = color;
            return;
        }

        FlushClear();

        // Scissor mode draws what is batched first, so the clear cannot overtake earlier draws.
        Scissor(region);
        Rl.ClearBackground(color.ToRaylib());
        RestoreClip();
    }

    public void DrawSprite(in SpriteDrawCommand command)
    {
        FlushClear();
        var texture = _textures.Get(command.Texture);
        Count(command.Texture, command.Material);
        _materials.Bind(command.Material);
        var s = command.Source;
        var source = new Rectangle(s.X, s.Y, command.FlipX ? -s.Width : s.Width, command.FlipY ? -s.Height : s.Height);
        var dest = new Rectangle(command.Position.X, command.Position.Y, command.Size.X, command.Size.Y);
        Rl.DrawTexturePro(texture, source, dest, command.Origin, command.Rotation, command.Tint.ToRaylib());
    }

    public void DrawTriangles(EngineTexture texture, ReadOnlySpan<Vertex2D> vertices, Material? material)
    {
        var count = vertices.Length - (vertices.Length % 3);
        if (count == 0)
        {
            return;
        }

        FlushClear();
        var gpu = _textures.Get(texture);
        Count(texture, material);
        _materials.Bind(material);

        // Each triangle goes as a quad with its last corner repeated: opening a triangle batch would
        // drop the texture just set, and quads share the batch with the sprites around them.
        Rlgl.CheckRenderBatchLimit(count / 3 * 4);
        Rlgl.SetTexture(gpu.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (var i = 0; i < count; i++)
        {
            ref readonly var v = ref vertices[i];
            Vertex(v);
            if (i % 3 == 2)
            {
                Vertex(v);
            }
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void DrawText(in TextDrawCommand command)
    {
        if (string.IsNullOrEmpty(command.Text))
        {
            return;
        }

        FlushClear();
        var font = _fonts.Get(command.Font, command.Text);
        Count(command.Font, command.Material);
        _materials.Bind(command.Material);
        var bytes = _texts.Get(command.Text);
        fixed (byte* p = bytes)
        {
            Rl.DrawTextEx(font, (sbyte*)p, command.Position, command.Size, command.Spacing, command.Color.ToRaylib());
        }
    }

    public void UploadAhead(EngineTexture texture)
    {
        if (!_ahead.Contains(texture))
        {
            _ahead.Add(texture);
        }
    }

    public Vector2 MeasureText(FontFace font, string text, float size, float spacing)
    {
        if (string.IsNullOrEmpty(text))
        {
            return new Vector2(0f, size);
        }

        var loaded = _fonts.Get(font, text);
        var bytes = _texts.Get(text);
        fixed (byte* p = bytes)
        {
            return Rl.MeasureTextEx(loaded, (sbyte*)p, size, spacing);
        }
    }

    public void PushClip(RectF region)
    {
        FlushClear();
        if (_clips.Count > 0)
        {
            region = _clips.Peek().Intersect(region);
        }

        _clips.Push(region);

        // A new scissor flushes the batch, so the next draw starts an entry whatever its texture.
        _lastBatchKey = null;
        Scissor(region);
    }

    public void PopClip()
    {
        if (_clips.Count == 0)
        {
            return;
        }

        _clips.Pop();
        _lastBatchKey = null;
        RestoreClip();
    }

    public void EndFrame()
    {
        if (!_inFrame)
        {
            return;
        }

        FlushClear();
        _materials.Reset();
        if (_clips.Count > 0)
        {
            _clips.Clear();
            Rl.EndScissorMode();
        }

        Rl.EndTextureMode();
        _inFrame = false;
        _hasFrame = true;
        LastFrameDrawEntries = _entries;
        LastFrameDrawCalls = _calls;
        LastFrameTextures = _frameTextures.Count;
        LastFramePages = 0;
        foreach (var key in _frameTextures)
        {
            if (key is EngineTexture page && !ReferenceEquals(page, EngineTexture.White))
            {
                LastFramePages++;
            }
        }
        FramesRendered++;
    }

    /// <summary>Writes the last finished frame of the game screen (not the window) as a PNG.</summary>
    public bool SaveScreenshot(string path)
    {
        if (!_hasFrame)
        {
            Log.Warning($"No frame has been drawn yet; screenshot '{path}' not written.");
            return false;
        }

        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        var image = Rl.LoadImageFromTexture(_target.Texture);
        try
        {
            // Render textures are stored bottom row first.
            Rl.ImageFlipVertical(&image);

            // Translucent draws leave alpha below 1 in the target; the screen itself is opaque.
            Rl.ImageFormat(&image, PixelFormat.UncompressedR8G8B8);
            // The native writer can report success for a file it could not fill (a full disk): look at it.
            if (!Rl.ExportImage(image, full) || !File.Exists(full) || new FileInfo(full).Length == 0)
            {
                Log.Error($"Screenshot '{full}' could not be written.");
                return false;
            }

            return true;
        }
        finally
        {
            Rl.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _fonts.Dispose();
        _textures.Dispose();
        _shaders.Dispose();
        Rl.UnloadRenderTexture(_target);
        _target = default;
    }

    private static void Scissor(RectF region)
    {
        var x = (int)MathF.Floor(region.X);
        var y = (int)MathF.Floor(region.Y);
        var w = (int)MathF.Ceiling(region.XMax) - x;
        var h = (int)MathF.Ceiling(region.YMax) - y;
        Rl.BeginScissorMode(x, y, Math.Max(0, w), Math.Max(0, h));
    }

    private void RestoreClip()
    {
        if (_clips.Count > 0)
        {
            Scissor(_clips.Peek());
        }
        else
        {
            Rl.EndScissorMode();
        }
    }

    private static void Vertex(in Vertex2D v)
    {
        var c = v.Color;
        Rlgl.Color4ub(c.R8, c.G8, c.B8, c.A8);
        Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
        Rlgl.Vertex2f(v.Position.X, v.Position.Y);
    }

    private void FlushClear()
    {
        if (_hasPendingClear)
        {
            _hasPendingClear = false;
            Rl.ClearBackground(_pendingClear.ToRaylib());
        }
    }

    private void Count(object batchKey, Material? material)
    {
        _calls++;
        _frameTextures.Add(batchKey);
        (batchKey as EngineTexture)?.MarkDrawn();
        if (!ReferenceEquals(batchKey, _lastBatchKey) || !Material.DrawAlike(material, _lastMaterial))
        {
            _entries++;
            _lastBatchKey = batchKey;
            _lastMaterial = material;
        }
    }
}
