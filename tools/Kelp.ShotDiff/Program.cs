using SkiaSharp;

// For each PNG in both folders: the share of pixels that differ by more than a threshold in any
// channel, and the mean difference. Exits 1 when a pair differs in size.
// Usage: dotnet run --project tools/Kelp.ShotDiff -- BEFORE AFTER [threshold, default 16]
if (args.Length < 2)
{
    Console.Error.WriteLine("usage: dotnet run --project tools/Kelp.ShotDiff -- BEFORE AFTER [threshold]");
    return 2;
}

var threshold = args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 16;
var names = Directory.GetFiles(args[0], "*.png").Select(Path.GetFileName).Where(n => File.Exists(Path.Combine(args[1], n!))).Order(StringComparer.Ordinal).ToList();
var worst = 0.0;
var sizeMismatch = false;
foreach (var name in names)
{
    using var before = SKBitmap.Decode(Path.Combine(args[0], name!));
    using var after = SKBitmap.Decode(Path.Combine(args[1], name!));
    if (before.Width != after.Width || before.Height != after.Height)
    {
        Console.WriteLine($"{name}: sizes differ ({before.Width}×{before.Height}, {after.Width}×{after.Height})");
        sizeMismatch = true;
        continue;
    }

    long changed = 0, sum = 0;
    for (var y = 0; y < before.Height; y++)
    {
        for (var x = 0; x < before.Width; x++)
        {
            var a = before.GetPixel(x, y);
            var b = after.GetPixel(x, y);
            var dr = Math.Abs(a.Red - b.Red);
            var dg = Math.Abs(a.Green - b.Green);
            var db = Math.Abs(a.Blue - b.Blue);
            sum += dr + dg + db;
            if (Math.Max(dr, Math.Max(dg, db)) > threshold)
            {
                changed++;
            }
        }
    }

    var pixels = (double)before.Width * before.Height;
    var share = 100.0 * changed / pixels;
    worst = Math.Max(worst, share);
    Console.WriteLine($"{name}: {share:F2} % of pixels differ by more than {threshold}, mean difference {sum / (3 * pixels):F2}/255");
}

Console.WriteLine($"{names.Count} pairs; worst {worst:F2} %");
return sizeMismatch ? 1 : 0;
