namespace Kelp.Engine.Rendering;

/// <summary>
/// An image (RGBA, 8 bits a channel, rows top to bottom). The renderer uploads it to the GPU on first
/// use and keeps its handle in <see cref="NativeHandle"/>. A texture made with a pixel source keeps no
/// pixels of its own: they are read when it is first drawn (or ahead of that, by <see cref="Prefetch"/>),
/// uploaded and freed, and <see cref="Unload"/> gives the GPU copy back until the next draw.
/// </summary>
public sealed class Texture2D
{
    private static Texture2D? _white;
    private readonly object _gate = new();
    private PixelBuffer? _fetched;
    private bool _fetching;
    private bool _discardFetch;

    public Texture2D(string name, int width, int height, byte[]? pixels)
    {
        if (pixels is not null && pixels.Length != width * height * 4)
        {
            throw new ArgumentException($"Texture '{name}': {pixels.Length} bytes for {width}×{height} RGBA.", nameof(pixels));
        }

        Name = name;
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    private Texture2D(string name, int width, int height, ITexturePixelSource source)
        : this(name, width, height, (byte[]?)null)
    {
        Source = source;
    }

    /// <summary>A texture whose pixels stay in <paramref name="source"/> until it is drawn.</summary>
    public static Texture2D Streamed(string name, int width, int height, ITexturePixelSource source, (int X, int Y)? whiteTexel = null) =>
        new(name, width, height, source) { WhiteTexel = whiteTexel };

    /// <summary>A 1×1 white texture for tinted rectangles and fades.</summary>
    public static Texture2D White => _white ??= new Texture2D("White", 1, 1, [255, 255, 255, 255]);

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>RGBA pixels kept in memory; null for a texture read from a source, or known only by its size.</summary>
    public byte[]? Pixels { get; private set; }

    /// <summary>Where the pixels are read from when the texture is drawn; null for textures that keep <see cref="Pixels"/>.</summary>
    public ITexturePixelSource? Source { get; }

    /// <summary>
    /// Where a white texel is, in pixels, for solid fills that draw from this texture instead of a
    /// texture of their own; null when it has none.
    /// </summary>
    public (int X, int Y)? WhiteTexel { get; init; }

    /// <summary>Linear filtering (true) or nearest-neighbour.</summary>
    public bool Smooth { get; set; } = true;

    /// <summary>Bumped when the pixels change, so the renderer uploads them again.</summary>
    public int Version { get; private set; }

    /// <summary>Renderer-owned GPU resource.</summary>
    public object? NativeHandle { get; set; }

    /// <summary>Drawn since the last <see cref="ClearDrawnMark"/> (renderers mark each draw).</summary>
    public bool DrawnSinceMark { get; private set; }

    /// <summary>Drawn at least once since it was made.</summary>
    public bool EverDrawn { get; private set; }

    /// <summary>For renderers: the texture was drawn from.</summary>
    public void MarkDrawn()
    {
        DrawnSinceMark = true;
        EverDrawn = true;
    }

    public void ClearDrawnMark() => DrawnSinceMark = false;

    /// <summary>True after <see cref="Unload"/> until the renderer has given the GPU copy back.</summary>
    public bool UnloadRequested { get; private set; }

    /// <summary>True while read pixels wait for their upload.</summary>
    public bool HasFetchedPixels
    {
        get
        {
            lock (_gate)
            {
                return _fetched is not null || (_fetching && !_discardFetch);
            }
        }
    }

    /// <summary>True when read pixels are there to upload (the read has finished).</summary>
    public bool PixelsReady
    {
        get
        {
            lock (_gate)
            {
                return _fetched is not null;
            }
        }
    }

    public void SetPixels(byte[] pixels)
    {
        if (pixels.Length != Width * Height * 4)
        {
            throw new ArgumentException($"Texture '{Name}': {pixels.Length} bytes for {Width}×{Height} RGBA.", nameof(pixels));
        }

        Pixels = pixels;
        Version++;
    }

    /// <summary>Starts reading the source's pixels on a worker thread, so the first draw only uploads them.</summary>
    public void Prefetch()
    {
        if (Source is null)
        {
            return;
        }

        lock (_gate)
        {
            UnloadRequested = false;

            // Wanted again while a read given up is still running: that read is kept, not thrown away.
            if (_fetching)
            {
                _discardFetch = false;
                return;
            }

            if (NativeHandle is not null || _fetched is not null)
            {
                return;
            }

            _fetching = true;
            _discardFetch = false;
        }

        ThreadPool.UnsafeQueueUserWorkItem(static texture => texture.Fetch(), this, preferLocal: false);
    }

    /// <summary>
    /// For the renderer: the source's pixels to upload (those a prefetch read, else read now); the
    /// caller disposes the buffer after the upload. Null for a texture without a source.
    /// </summary>
    public PixelBuffer? TakePixels()
    {
        if (Source is null)
        {
            return null;
        }

        lock (_gate)
        {
            while (_fetching)
            {
                Monitor.Wait(_gate);
            }

            if (_fetched is { } fetched)
            {
                _fetched = null;
                return fetched;
            }
        }

        var buffer = new PixelBuffer(Width * Height * 4);
        Source.ReadPixels(buffer.Span);
        return buffer;
    }

    /// <summary>Gives up the pixels and the GPU copy of a texture with a source; its next draw reads them again.</summary>
    public void Unload()
    {
        if (Source is null)
        {
            return;
        }

        PixelBuffer? fetched;
        lock (_gate)
        {
            fetched = _fetched;
            _fetched = null;
            _discardFetch = _fetching;
            UnloadRequested = NativeHandle is not null;
        }

        fetched?.Dispose();
    }

    /// <summary>For the renderer: the GPU copy was given back after <see cref="Unload"/>.</summary>
    public void Unloaded()
    {
        lock (_gate)
        {
            UnloadRequested = false;
            NativeHandle = null;
        }
    }

    /// <summary>Copies the pixels into a new array, reading the source if the texture has one (for tools and tests).</summary>
    public byte[]? ReadPixels()
    {
        if (Source is null)
        {
            return Pixels?.ToArray();
        }

        var pixels = new byte[Width * Height * 4];
        Source.ReadPixels(pixels);
        return pixels;
    }

    public override string ToString() => $"{Name} ({Width}×{Height})";

    private void Fetch()
    {
        PixelBuffer? buffer = null;
        try
        {
            buffer = new PixelBuffer(Width * Height * 4);
            Source!.ReadPixels(buffer.Span);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException)
        {
            // The draw reads again and reports it there.
            buffer?.Dispose();
            buffer = null;
        }
        finally
        {
            // Whatever happened, a draw waiting for this read goes on.
            lock (_gate)
            {
                _fetching = false;
                if (NativeHandle is null && !_discardFetch && buffer is not null)
                {
                    _fetched = buffer;
                    buffer = null;
                }

                Monitor.PulseAll(_gate);
            }

            buffer?.Dispose();
        }
    }
}
