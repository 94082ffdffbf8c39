using Raylib_cs;
using EngineTexture = Kelp.Engine.Rendering.Texture2D;
using RlTexture = Raylib_cs.Texture2D;

namespace Kelp.Backend.Raylib;

/// <summary>
/// Uploads engine textures on first use and again when their pixels change; the GPU copy lives in
/// <see cref="EngineTexture.NativeHandle"/>. A texture with a pixel source is uploaded from a native
/// buffer freed right after, and its GPU copy is given back when the texture asks to be unloaded.
/// </summary>
internal sealed unsafe class RaylibTextureCache : IDisposable
{
    private readonly List<GpuTexture> _uploaded = [];

    public int Count => _uploaded.Count;

    /// <summary>Bytes of the GPU copies held now, at four bytes a pixel (under software GL they are process memory).</summary>
    public long Bytes
    {
        get
        {
            var bytes = 0L;
            for (var i = 0; i < _uploaded.Count; i++)
            {
                bytes += (long)_uploaded[i].Texture.Width * _uploaded[i].Texture.Height * 4;
            }

            return bytes;
        }
    }

    /// <summary>The textures held on the GPU now, by name and size (allocates; for reports).</summary>
    public string Describe()
    {
        var parts = new List<string>();
        foreach (var gpu in _uploaded)
        {
            parts.Add($"{gpu.Source.Name} {(long)gpu.Texture.Width * gpu.Texture.Height * 4 / 1048576.0:0.0} MiB");
        }

        return string.Join(", ", parts);
    }

    public RlTexture Get(EngineTexture texture)
    {
        if (texture.NativeHandle is GpuTexture gpu && gpu.Owner == this)
        {
            if (gpu.Version != texture.Version || gpu.Smooth != texture.Smooth)
            {
                Refresh(texture, gpu);
            }

            return gpu.Texture;
        }

        gpu = new GpuTexture(this, texture) { Texture = Upload(texture) };
        ApplyFilter(gpu, texture.Smooth);
        gpu.Version = texture.Version;
        texture.NativeHandle = gpu;
        _uploaded.Add(gpu);
        return gpu.Texture;
    }

    /// <summary>Gives back the GPU copies of textures unloaded since the last frame; no allocation.</summary>
    public void ReleaseUnloaded()
    {
        for (var i = _uploaded.Count - 1; i >= 0; i--)
        {
            var gpu = _uploaded[i];
            if (!gpu.Source.UnloadRequested)
            {
                continue;
            }

            Rlgl.DrawRenderBatchActive();
            Rl.UnloadTexture(gpu.Texture);
            _uploaded.RemoveAt(i);
            if (gpu.Source.NativeHandle == gpu)
            {
                gpu.Source.Unloaded();
            }
        }
    }

    /// <summary>
    /// Uploads the first texture of <paramref name="ahead"/> whose read-ahead pixels are in, one a frame
    /// so the cost is spread; textures no longer waiting (drawn, or given back) leave the list.
    /// </summary>
    public void UploadOneAhead(List<EngineTexture> ahead)
    {
        for (var i = 0; i < ahead.Count; i++)
        {
            var texture = ahead[i];
            if (texture.PixelsReady)
            {
                ahead.RemoveAt(i);
                Get(texture);
                return;
            }

            if (!texture.HasFetchedPixels)
            {
                ahead.RemoveAt(i);
                i--;
            }
        }
    }

    public void Dispose()
    {
        // Pending vertices may still use these textures.
        Rlgl.DrawRenderBatchActive();
        foreach (var gpu in _uploaded)
        {
            Rl.UnloadTexture(gpu.Texture);
            if (gpu.Source.NativeHandle == gpu)
            {
                gpu.Source.NativeHandle = null;
            }
        }

        _uploaded.Clear();
    }

    private static void Refresh(EngineTexture texture, GpuTexture gpu)
    {
        if (gpu.Version != texture.Version)
        {
            Rlgl.DrawRenderBatchActive();
            var pixels = texture.Pixels;
            if (pixels is not null && gpu.Texture.Width == texture.Width && gpu.Texture.Height == texture.Height)
            {
                fixed (byte* p = pixels)
                {
                    Rl.UpdateTexture(gpu.Texture, p);
                }
            }
            else
            {
                Rl.UnloadTexture(gpu.Texture);
                gpu.Texture = Upload(texture);
                gpu.Smooth = !texture.Smooth;
            }

            gpu.Version = texture.Version;
        }

        if (gpu.Smooth != texture.Smooth)
        {
            ApplyFilter(gpu, texture.Smooth);
        }
    }

    private static RlTexture Upload(EngineTexture texture)
    {
        var width = Math.Max(1, texture.Width);
        var height = Math.Max(1, texture.Height);
        using (var streamed = texture.TakePixels())
        {
            if (streamed is not null)
            {
                return Upload(streamed.Data, width, height);
            }
        }

        var pixels = texture.Pixels;
        if (pixels is null)
        {
            // A texture known only by its size draws as plain white, so its tint still shows.
            var blank = Rl.GenImageColor(width, height, Color.White);
            var uploaded = Rl.LoadTextureFromImage(blank);
            Rl.UnloadImage(blank);
            return uploaded;
        }

        fixed (byte* p = pixels)
        {
            return Upload(p, width, height);
        }
    }

    private static RlTexture Upload(byte* pixels, int width, int height)
    {
        var image = new Image
        {
            Data = pixels,
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        return Rl.LoadTextureFromImage(image);
    }

    private static void ApplyFilter(GpuTexture gpu, bool smooth)
    {
        Rl.SetTextureFilter(gpu.Texture, smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        Rl.SetTextureWrap(gpu.Texture, TextureWrap.Clamp);
        gpu.Smooth = smooth;
    }

    /// <summary>The GPU side of one engine texture.</summary>
    private sealed class GpuTexture(RaylibTextureCache owner, EngineTexture source)
    {
        public RaylibTextureCache Owner { get; } = owner;

        public EngineTexture Source { get; } = source;

        public RlTexture Texture;

        public int Version;

        public bool Smooth;
    }
}
