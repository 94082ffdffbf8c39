/*
 * Reads an image file into memory through Raylib and counts its pixels by colour, so a test can
 * tell a drawn picture from a blank one. Both native buffers are released before Read returns or
 * throws.
 */
using Raylib_cs;

namespace Kelp.Desktop.Tests;

/// <summary>A PNG's size and a summary of its colours, read with the image loader (no window needed).</summary>
internal sealed record PngPixels(int Width, int Height, int DistinctColors, double MostCommonShare)
{
    public static unsafe PngPixels Read(string path)
    {
        var image = Raylib.LoadImage(path);
        // A failed load is reported by a null data pointer, not by an exception.
        if (image.Data == null)
        {
            throw new InvalidDataException($"{path} is not a readable image.");
        }

        try
        {
            // The colours are a separate native allocation, hence the inner finally besides the
            // one for the image.
            var colors = Raylib.LoadImageColors(image);
            try
            {
                var counts = new Dictionary<int, int>();
                var total = image.Width * image.Height;
                for (var i = 0; i < total; i++)
                {
                    var c = colors[i];
                    // Alpha is left out, so pixels differing only in transparency count as one
                    // colour.
                    var key = (c.R << 16) | (c.G << 8) | c.B;
                    counts[key] = counts.GetValueOrDefault(key) + 1;
                }

                var most = 0;
                foreach (var count in counts.Values)
                {
                    most = Math.Max(most, count);
                }

                // An image without pixels gets a share of 1, which avoids 0 / 0.
                return new PngPixels(image.Width, image.Height, counts.Count, total == 0 ? 1 : most / (double)total);
            }
            finally
            {
                Raylib.UnloadImageColors(colors);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
