using Raylib_cs;

namespace Kelp.Bench;

/// <summary>
/// Compares two folders of screenshots (the same names before and after a change) pixel by pixel:
/// for each picture, the pixels that differ and the largest channel difference.
/// </summary>
internal static unsafe class ShotCompare
{
    public static int Run(string before, string after)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var files = Directory.GetFiles(before, "*.png", SearchOption.AllDirectories);
        Array.Sort(files, StringComparer.Ordinal);
        var same = 0;
        var compared = 0;
        foreach (var file in files)
        {
            var relative = Path.GetRelativePath(before, file);
            var other = Path.Combine(after, relative);
            if (!File.Exists(other))
            {
                Console.WriteLine($"{relative}: missing after");
                continue;
            }

            compared++;
            var (differing, largest, total) = Difference(file, other);
            if (differing == 0)
            {
                same++;
                continue;
            }

            Console.WriteLine($"{relative}: {differing} of {total} pixels differ, by up to {largest} of 255");
        }

        Console.WriteLine($"{same} of {compared} pictures identical");
        return same == compared ? 0 : 1;
    }

    private static (long Differing, int Largest, long Total) Difference(string a, string b)
    {
        var first = Raylib.LoadImage(a);
        var second = Raylib.LoadImage(b);
        try
        {
            return Difference(&first, &second);
        }
        finally
        {
            Raylib.UnloadImage(first);
            Raylib.UnloadImage(second);
        }
    }

    /// <summary>
    /// Pixels that differ between two pictures, the largest channel difference, and the pixels in all.
    /// Both are turned into RGBA in place (their owners unload them).
    /// </summary>
    public static (long Differing, int Largest, long Total) Difference(Image* a, Image* b)
    {
        if (a->Data == null || b->Data == null)
        {
            return (-1, 255, 0);
        }

        Raylib.ImageFormat(a, PixelFormat.UncompressedR8G8B8A8);
        Raylib.ImageFormat(b, PixelFormat.UncompressedR8G8B8A8);
        var (first, second) = (*a, *b);
        var total = (long)first.Width * first.Height;
        if (first.Width != second.Width || first.Height != second.Height)
        {
            return (total, 255, total);
        }

        var p = (byte*)first.Data;
        var q = (byte*)second.Data;
        long differing = 0;
        var largest = 0;
        for (long i = 0; i < total; i++)
        {
            var worst = 0;
            for (var c = 0; c < 4; c++)
            {
                worst = Math.Max(worst, Math.Abs(p[(i * 4) + c] - q[(i * 4) + c]));
            }

            if (worst > 0)
            {
                differing++;
                largest = Math.Max(largest, worst);
            }
        }

        return (differing, largest, total);
    }
}
