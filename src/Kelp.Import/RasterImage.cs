namespace Kelp.Import;

/// <summary>Straight-alpha RGBA pixels, rows top to bottom.</summary>
internal sealed class RasterImage(int width, int height, byte[] pixels)
{
    public int Width { get; } = width;

    public int Height { get; } = height;

    public byte[] Pixels { get; } = pixels;
}
