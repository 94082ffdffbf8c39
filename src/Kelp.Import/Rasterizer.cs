using System.Buffers.Binary;
using System.Security.Cryptography;
using SkiaSharp;
using Svg.Skia;

namespace Kelp.Import;

/// <summary>
/// Turns SVG and PNG files into pixels. Results are cached on disk under a name made from the
/// file's content hash and the scale, so art that did not change is not rasterised again. SVG art
/// whose side would exceed <paramref name="largestSide"/> is rasterised at half size, as often as
/// needed: it is larger than the screen at the art's resolution, so it is never drawn larger.
/// </summary>
internal sealed class Rasterizer(string? cacheDirectory, float svgScale, int largestSide = int.MaxValue)
{
    // Bump when the output of rasterisation changes, so old cache entries are not used.
    private const int CacheVersion = 2;
    private const int HeaderSize = 16;
    private static readonly byte[] Magic = "KRG2"u8.ToArray();

    public string? CacheDirectory { get; } = cacheDirectory;

    /// <summary>How many images were rasterised rather than read from the cache.</summary>
    public int Rasterised => _rasterised;

    private int _rasterised;

    /// <summary>The user's cache folder for rasterised art and packed pages: $XDG_CACHE_HOME/kelp/art, else ~/.cache/kelp/art.</summary>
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

        return Path.Combine(root, "kelp", "art");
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
        var fit = 1f;
        while (fit > 1f / 64 && Math.Max(bounds.Width, bounds.Height) * svgScale * fit > largestSide)
        {
            fit /= 2f;
        }

        var scale = svgScale * fit;
        var width = Math.Max(1, (int)Math.Ceiling(bounds.Width * scale));
        var height = Math.Max(1, (int)Math.Ceiling(bounds.Height * scale));
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.Scale(scale);
            canvas.Translate(-bounds.Left, -bounds.Top);
            canvas.DrawPicture(picture);
        }

        return new RasterImage(width, height, bitmap.Bytes, fit);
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
        hash.AppendData(System.Text.Encoding.UTF8.GetBytes($"|{extension}|{svgScale:R}|{largestSide}|{CacheVersion}"));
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

            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
            Span<byte> header = stackalloc byte[HeaderSize];
            if (stream.ReadAtLeast(header, HeaderSize, throwOnEndOfStream: false) < HeaderSize || !header[..4].SequenceEqual(Magic))
            {
                return null;
            }

            var width = BinaryPrimitives.ReadInt32LittleEndian(header[4..]);
            var height = BinaryPrimitives.ReadInt32LittleEndian(header[8..]);
            var scale = BinaryPrimitives.ReadSingleLittleEndian(header[12..]);
            if (width <= 0 || height <= 0 || scale <= 0f || (long)width * height * 4 != stream.Length - HeaderSize)
            {
                return null;
            }

            // Read straight into the image's own array: no second copy.
            var pixels = GC.AllocateUninitializedArray<byte>(width * height * 4);
            stream.ReadExactly(pixels);
            return new RasterImage(width, height, pixels, scale);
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
                Span<byte> header = stackalloc byte[HeaderSize];
                Magic.CopyTo(header);
                BinaryPrimitives.WriteInt32LittleEndian(header[4..], image.Width);
                BinaryPrimitives.WriteInt32LittleEndian(header[8..], image.Height);
                BinaryPrimitives.WriteSingleLittleEndian(header[12..], image.Scale);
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
