using Kelp.Import;
using SkiaSharp;

namespace Kelp.IconGen;

/// <summary>
/// The application icon at every size a desktop asks for, rendered from the one SVG. The PNGs are
/// committed beside it; <see cref="Check"/> tells when they no longer match their source.
/// </summary>
public static class IconSet
{
    public const string SvgName = "kelp.svg";

    public static IReadOnlyList<int> Sizes { get; } = [16, 32, 48, 64, 128, 256, 512];

    public static string PngName(int size) => $"kelp-{size}.png";

    /// <summary>Straight-alpha RGBA pixels of the icon at <paramref name="size"/> × <paramref name="size"/>.</summary>
    public static byte[] Render(byte[] svg, int size)
    {
        var width = SvgWidth(svg);
        var image = new Rasterizer(cacheDirectory: null, svgScale: size / width).Rasterise(svg, ".svg", SvgName);
        if (image.Width != size || image.Height != size)
        {
            throw new InvalidDataException($"{SvgName} rendered at {image.Width}×{image.Height} for {size} px: it must be square.");
        }

        return image.Pixels;
    }

    public static byte[] EncodePng(byte[] rgba, int size)
    {
        var info = new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        System.Runtime.InteropServices.Marshal.Copy(rgba, 0, bitmap.GetPixels(), rgba.Length);
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>The pixels of a PNG file as straight-alpha RGBA, or null when it is not one.</summary>
    public static (int Width, int Height, byte[] Pixels)? DecodePng(byte[] png)
    {
        // Decoded straight to unpremultiplied pixels: a detour through premultiplied ones would change the edges.
        using var codec = SKCodec.Create(new MemoryStream(png, writable: false));
        if (codec is null)
        {
            return null;
        }

        var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var decoded = SKBitmap.Decode(codec, info);
        return decoded is null ? null : (info.Width, info.Height, decoded.Bytes);
    }

    /// <summary>Writes every size into <paramref name="folder"/>; returns the files written.</summary>
    public static IReadOnlyList<string> Write(string svgPath, string folder)
    {
        var svg = File.ReadAllBytes(svgPath);
        Directory.CreateDirectory(folder);
        var written = new List<string>();
        foreach (var size in Sizes)
        {
            var path = Path.Combine(folder, PngName(size));
            File.WriteAllBytes(path, EncodePng(Render(svg, size), size));
            written.Add(path);
        }

        return written;
    }

    /// <summary>One line per PNG in <paramref name="folder"/> that is missing or differs from a fresh render; empty when all match.</summary>
    public static IReadOnlyList<string> Check(string svgPath, string folder)
    {
        var svg = File.ReadAllBytes(svgPath);
        var problems = new List<string>();
        foreach (var size in Sizes)
        {
            var path = Path.Combine(folder, PngName(size));
            if (!File.Exists(path))
            {
                problems.Add($"{PngName(size)}: missing");
                continue;
            }

            if (DecodePng(File.ReadAllBytes(path)) is not { } stored)
            {
                problems.Add($"{PngName(size)}: not a readable PNG");
                continue;
            }

            if (stored.Width != size || stored.Height != size)
            {
                problems.Add($"{PngName(size)}: {stored.Width}×{stored.Height}, expected {size}×{size}");
                continue;
            }

            var fresh = Render(svg, size);
            var differing = 0;
            for (var i = 0; i < fresh.Length; i += 4)
            {
                if (!fresh.AsSpan(i, 4).SequenceEqual(stored.Pixels.AsSpan(i, 4)))
                {
                    differing++;
                }
            }

            if (differing > 0)
            {
                problems.Add($"{PngName(size)}: {differing} of {size * size} pixels differ from {SvgName}");
            }
        }

        return problems;
    }

    // The outer <svg> element's width (else its viewBox's): the size the drawing is authored at.
    private static float SvgWidth(byte[] svg)
    {
        var root = System.Xml.Linq.XDocument.Parse(System.Text.Encoding.UTF8.GetString(svg)).Root
            ?? throw new InvalidDataException($"{SvgName}: no root element");
        var width = (string?)root.Attribute("width");
        if (width is null && ((string?)root.Attribute("viewBox"))?.Split([' ', ','], StringSplitOptions.RemoveEmptyEntries) is { Length: 4 } box)
        {
            width = box[2];
        }

        return width is not null && float.TryParse(width.Replace("px", string.Empty, StringComparison.Ordinal), System.Globalization.CultureInfo.InvariantCulture, out var w) && w > 0
            ? w
            : throw new InvalidDataException($"{SvgName}: the <svg> element needs a width or a viewBox");
    }
}
