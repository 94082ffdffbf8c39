/*
 * Computes the demo's two textures pixel by pixel, with no image file involved. Atlas and Blade
 * each fill a byte array of four channels per pixel, row after row, and hand it to a new
 * Texture2D. Both write through Put, which owns the pixel layout and the clamping. Shapes are cut
 * out by alpha alone, so colour is also written where a pixel is fully transparent.
 */
using Kelp.Engine.Rendering;

namespace Kelp.Desktop.Demo;

/// <summary>Textures for the demo scene, drawn in code.</summary>
internal static class DemoArt
{
    public const int Cell = 64;

    /// <summary>Two 64×64 cells side by side: a shaded bubble and a striped pebble.</summary>
    public static Texture2D Atlas()
    {
        const int width = Cell * 2;
        var pixels = new byte[width * Cell * 4];
        for (var y = 0; y < Cell; y++)
        {
            for (var x = 0; x < Cell; x++)
            {
                // Bubble: a disc, lighter towards its upper left, with a soft rim.
                var dx = (x + 0.5f - (Cell / 2f)) / (Cell / 2f);
                var dy = (y + 0.5f - (Cell / 2f)) / (Cell / 2f);
                var r = MathF.Sqrt((dx * dx) + (dy * dy));
                var light = Math.Clamp(1f - (MathF.Sqrt(((dx + 0.4f) * (dx + 0.4f)) + ((dy + 0.4f) * (dy + 0.4f))) * 0.7f), 0.35f, 1f);
                // The edge fades over 1.5 pixels: r is in half cells of 32 pixels, so alpha
                // reaches 1 at 1 - r = 3/64.
                var alpha = Math.Clamp((1f - r) * Cell / 3f, 0f, 1f);
                Put(pixels, width, x, y, light, light, light, alpha);

                // Pebble: a rounded square with diagonal stripes.
                var ax = MathF.Max(MathF.Abs(dx) - 0.55f, 0f);
                // Only the part beyond 0.55 counts, which rounds the corners; the shape ends at
                // 0.55 + 0.4 = 0.95, just inside the cell.
                var ay = MathF.Max(MathF.Abs(dy) - 0.55f, 0f);
                var corner = MathF.Sqrt((ax * ax) + (ay * ay));
                var inside = Math.Clamp((0.4f - corner) * Cell / 3f, 0f, 1f);
                var stripe = ((x + y) / 8 % 2 == 0) ? 1f : 0.78f;
                Put(pixels, width, Cell + x, y, stripe, stripe, stripe, inside);
            }
        }

        return new Texture2D("Demo/Atlas", width, Cell, pixels);
    }

    /// <summary>A tall blade of kelp, darker at its root.</summary>
    public static Texture2D Blade()
    {
        const int width = 32;
        const int height = 128;
        var pixels = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            var t = y / (float)(height - 1);
            // Half-width in pixels: 5.6 at both ends, 13.6 in the middle.
            var half = (width / 2f) * (0.35f + (0.5f * MathF.Sin(t * MathF.PI)));
            for (var x = 0; x < width; x++)
            {
                var edge = half - MathF.Abs(x + 0.5f - (width / 2f));
                var alpha = Math.Clamp(edge, 0f, 1f);
                var vein = MathF.Abs(x + 0.5f - (width / 2f)) < 1.5f ? 0.15f : 0f;
                Put(pixels, width, x, y, 0.25f + vein, 0.55f + (0.35f * (1f - t)) + vein, 0.3f, alpha);
            }
        }

        return new Texture2D("Demo/Blade", width, height, pixels);
    }

    /// <summary>
    /// Channels are clamped before the cast and then truncated, so 0.78 is stored as 198.
    /// </summary>
    private static void Put(byte[] pixels, int width, int x, int y, float r, float g, float b, float a)
    {
        var i = ((y * width) + x) * 4;
        pixels[i] = (byte)(Math.Clamp(r, 0f, 1f) * 255f);
        pixels[i + 1] = (byte)(Math.Clamp(g, 0f, 1f) * 255f);
        pixels[i + 2] = (byte)(Math.Clamp(b, 0f, 1f) * 255f);
        pixels[i + 3] = (byte)(Math.Clamp(a, 0f, 1f) * 255f);
    }
}
