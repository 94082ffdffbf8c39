using System.Buffers.Binary;
using System.Security.Cryptography;
using SkiaSharp;
using Svg.Skia;

namespace Kelp.Import;

/// <summary>
/// Turns SVG and PNG files into pixels. Results are cached on disk under a name made from the
/// file's content hash and the scale, so art that did not change is not rasterised again.
/// </summary>
internal sealed class Rasterizer(string? cacheDirectory, float svgScale)
{
    // Bump when the output of rasterisation changes, so old cache entries are not used.
    private const int CacheVersion = 1;
    private static readonly byte[] Magic = "KRGB"u8.ToArray();

    public string? CacheDirectory { get; } = cacheDirectory;

    /// <summary>How many images were rasterised rather than read from the cache.</summary>
    public int Rasterised => _rasterised;

    private int _rasterised;

    /// <summary>The user's cache folder for rasterised art: $XDG_CACHE_HOME/kelp/raster, else ~/.cache/kelp/raster.</summary>
    public static string? DefaultCacheDirectory()
    {
        var root = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        if (string.IsNullOrEmpty(root) || !Path.IsPathRooted(root))
        {
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            if (string.IsNullOrEmpty(home))
            {
                return null;
            }

            root = Path.Combine(home, ".cache");
        }

        return Path.Combine(root, "kelp", "raster");
    }

    public RasterImage Rasterise(byte[] data, string extension, string label)
    {
        var key = CacheKey(data, extension);
        if (ReadCache(key) is { } cached)
        {
            return cached;
        }

        var image = extension == ".svg" ? FromSvg(data, label) : FromBitmap(data, label);
        Interlocked.Increment(ref _rasterised);
        WriteCache(key, image);
        return image;
    }

    private RasterImage FromSvg(byte[] data, string label)
    {
        using var svg = new SKSvg();
        using var stream = new MemoryStream(data, writable: false);
        var picture = svg.Load(stream) ?? throw new InvalidDataException($"{label}: not a readable SVG file");
        var bounds = picture.CullRect;
        var width = Math.Max(1, (int)Math.Ceiling(bounds.Width * svgScale));
        var height = Math.Max(1, (int)Math.Ceiling(bounds.Height * svgScale));
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.Scale(svgScale);
            canvas.Translate(-bounds.Left, -bounds.Top);
            canvas.DrawPicture(picture);
        }

        return new RasterImage(width, height, bitmap.Bytes);
    }

    private static RasterImage FromBitmap(byte[] data, string label)
    {
        using var decoded = SKBitmap.Decode(data) ?? throw new InvalidDataException($"{label}: not a readable image file");
        var info = new SKImageInfo(decoded.Width, decoded.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var converted = new SKBitmap(info);
        if (!decoded.CopyTo(converted, SKColorType.Rgba8888))
        {
            using var canvas = new SKCanvas(converted);
            using var image = SKImage.FromBitmap(decoded);
            canvas.Clear(SKColors.Transparent);
            canvas.DrawImage(image, 0, 0, new SKSamplingOptions(SKFilterMode.Nearest), null);
        }

        return new RasterImage(info.Width, info.Height, converted.Bytes);
    }

    private string CacheKey(byte[] data, string extension)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        hash.AppendData(data);
        hash.AppendData(System.Text.Encoding.UTF8.GetBytes($"|{extension}|{svgScale:R}|{CacheVersion}"));
        return Convert.ToHexStringLower(hash.GetHashAndReset());
    }

    private RasterImage? ReadCache(string key)
    {
        if (CacheDirectory is null)
        {
            return null;
        }

        var file = Path.Combine(CacheDirectory, key + ".rgba");
        try
        {
            if (!File.Exists(file))
            {
                return null;
            }

            var bytes = File.ReadAllBytes(file);
            if (bytes.Length < 12 || !bytes.AsSpan(0, 4).SequenceEqual(Magic))
            {
                return null;
            }

            var width = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4));
            var height = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(8));
            if (width <= 0 || height <= 0 || (long)width * height * 4 != bytes.Length - 12)
            {
                return null;
            }

            return new RasterImage(width, height, bytes[12..]);
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
    }

    private void WriteCache(string key, RasterImage image)
    {
        if (CacheDirectory is null)
        {
            return;
        }

        try
        {
            Directory.CreateDirectory(CacheDirectory);
            var file = Path.Combine(CacheDirectory, key + ".rgba");
            var temporary = file + "." + Environment.ProcessId + "." + Environment.CurrentManagedThreadId + ".tmp";
            using (var stream = File.Create(temporary))
            {
                Span<byte> header = stackalloc byte[12];
                Magic.CopyTo(header);
                BinaryPrimitives.WriteInt32LittleEndian(header[4..], image.Width);
                BinaryPrimitives.WriteInt32LittleEndian(header[8..], image.Height);
                stream.Write(header);
                stream.Write(image.Pixels);
            }

            File.Move(temporary, file, overwrite: true);
        }
        catch (IOException)
        {
            // A cache that cannot be written only costs time on the next start.
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
