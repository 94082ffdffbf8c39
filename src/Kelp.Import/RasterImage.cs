namespace Kelp.Import;

/// <summary>Straight-alpha RGBA pixels, rows top to bottom, rasterised at <see cref="Scale"/> times the size asked for.</summary>
internal sealed class RasterImage(int width, int height, byte[] pixels, float scale = 1f)
{
    public int Width { get; } = width;

    public int Height { get; } = height;

    public byte[] Pixels { get; } = pixels;

    /// <summary>1, or less for art too large to be drawn at its authored size (a background).</summary>
    public float Scale { get; } = scale;
}
