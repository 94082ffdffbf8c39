namespace Kelp.Engine.Rendering;

/// <summary>
/// An image in memory (RGBA, 8 bits a channel, rows top to bottom). The renderer uploads it to the
/// GPU on first use and keeps its handle in <see cref="NativeHandle"/>.
/// </summary>
public sealed class Texture2D
{
    private static Texture2D? _white;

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

    /// <summary>A 1×1 white texture for tinted rectangles and fades.</summary>
    public static Texture2D White => _white ??= new Texture2D("White", 1, 1, [255, 255, 255, 255]);

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>RGBA pixels; null for textures that exist only for their size (headless imports).</summary>
    public byte[]? Pixels { get; private set; }

    /// <summary>Linear filtering (true) or nearest-neighbour.</summary>
    public bool Smooth { get; set; } = true;

    /// <summary>Bumped when the pixels change, so the renderer uploads them again.</summary>
    public int Version { get; private set; }

    /// <summary>Renderer-owned GPU resource.</summary>
    public object? NativeHandle { get; set; }

    public void SetPixels(byte[] pixels)
    {
        if (pixels.Length != Width * Height * 4)
        {
            throw new ArgumentException($"Texture '{Name}': {pixels.Length} bytes for {Width}×{Height} RGBA.", nameof(pixels));
        }

        Pixels = pixels;
        Version++;
    }

    public override string ToString() => $"{Name} ({Width}×{Height})";
}
