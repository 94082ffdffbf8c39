using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Kelp.Engine.Content;
using Kelp.Engine.Core;
using Kelp.Engine.Rendering;

namespace Kelp.Import;

/// <summary>
/// The packed pages of one group of images. A group's pages are kept on disk under a name made from
/// its images' content and the packing options, so a group whose art did not change is read back
/// (from a build's art folder, else the user's cache) instead of rasterised and packed again; a page
/// file is raw RGBA, read straight into the buffer that goes to the GPU.
/// </summary>
internal sealed class ArtPages
{
    // Bump when the layout or page files change shape.
    private const int LayoutVersion = 1;

    /// <summary>A white square on every page, so solid fills can draw from the page they sit beside.</summary>
    private const int WhiteSize = 4;

    private static readonly JsonSerializerOptions Json = new() { IncludeFields = true };

    public required string Group { get; init; }

    public required string Key { get; init; }

    public required Layout Plan { get; init; }

    /// <summary>The folder the page files are in; null when they were kept in memory only.</summary>
    public string? Folder { get; init; }

    /// <summary>The pixels of each page, for pages that were built with nowhere to keep them.</summary>
    public byte[][]? InMemory { get; init; }

    public sealed class Layout
    {
        public int Version;
        public List<PageEntry> Pages = [];
        public List<ImageEntry> Images = [];
        public List<string> Broken = [];
    }

    public sealed class PageEntry
    {
        public int Width;
        public int Height;
        public int WhiteX;
        public int WhiteY;
    }

    public sealed class ImageEntry
    {
        public string Address = string.Empty;
        public int Page;
        public int X;
        public int Y;
        public int Width;
        public int Height;
        public float Scale = 1f;
    }

    /// <summary>The key of a group: its images' addresses and contents and the options that shape the pages.</summary>
    public static string KeyOf(IReadOnlyList<AssetLocation> images, SpriteImportOptions options)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        hash.AppendData(Encoding.UTF8.GetBytes($"{LayoutVersion}|{options.SvgScale:R}|{options.LargestSide}|{options.AtlasSize}|{options.Padding}"));
        Span<byte> digest = stackalloc byte[32];
        foreach (var image in images)
        {
            hash.AppendData(Encoding.UTF8.GetBytes("|" + image.Address + image.Extension + "|"));
            try
            {
                SHA256.HashData(File.ReadAllBytes(image.FullPath), digest);
                hash.AppendData(digest);
            }
            catch (IOException)
            {
                hash.AppendData("unreadable"u8);
            }
        }

        return Convert.ToHexStringLower(hash.GetHashAndReset(), 0, 16);
    }

    /// <summary>Reads the group's pages from the first folder that has them, else builds them into <paramref name="writeFolder"/>.</summary>
    public static ArtPages Open(string group, IReadOnlyList<AssetLocation> images, SpriteImportOptions options, Rasterizer rasterizer, string? writeFolder, out bool packed)
    {
        var key = KeyOf(images, options);
        packed = false;
        foreach (var folder in new[] { options.PrebuiltDirectory, writeFolder })
        {
            if (folder is not null && TryRead(folder, key) is { } layout)
            {
                return new ArtPages { Group = group, Key = key, Plan = layout, Folder = folder };
            }
        }

        packed = true;
        return Build(group, key, images, options, rasterizer, writeFolder);
    }

    /// <summary>Textures of the pages, their pixels read when first drawn.</summary>
    public Texture2D[] MakeTextures()
    {
        var textures = new Texture2D[Plan.Pages.Count];
        for (var p = 0; p < textures.Length; p++)
        {
            var page = Plan.Pages[p];
            var name = $"Atlas {Group} {p}";
            (int, int)? white = page.WhiteX >= 0 ? (page.WhiteX, page.WhiteY) : null;
            textures[p] = InMemory is { } pixels
                ? new Texture2D(name, page.Width, page.Height, pixels[p]) { WhiteTexel = white }
                : Texture2D.Streamed(name, page.Width, page.Height, new PageFile(PagePath(Folder!, Key, p), page.Width * page.Height * 4), white);
        }

        return textures;
    }

    private static string LayoutPath(string folder, string key) => Path.Combine(folder, key + ".json");

    private static string PagePath(string folder, string key, int page) => Path.Combine(folder, $"{key}-{page}.rgba");

    private static Layout? TryRead(string folder, string key)
    {
        try
        {
            var file = LayoutPath(folder, key);
            if (!File.Exists(file))
            {
                return null;
            }

            var layout = JsonSerializer.Deserialize<Layout>(File.ReadAllBytes(file), Json);
            if (layout is null || layout.Version != LayoutVersion)
            {
                return null;
            }

            for (var p = 0; p < layout.Pages.Count; p++)
            {
                var page = new FileInfo(PagePath(folder, key, p));
                if (!page.Exists || page.Length != (long)layout.Pages[p].Width * layout.Pages[p].Height * 4)
                {
                    return null;
                }
            }

            return layout;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            return null;
        }
    }

    private static ArtPages Build(string group, string key, IReadOnlyList<AssetLocation> images, SpriteImportOptions options, Rasterizer rasterizer, string? writeFolder)
    {
        var rasters = new RasterImage?[images.Count];
        Parallel.For(0, images.Count, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, options.Threads) }, i =>
        {
            var location = images[i];
            try
            {
                rasters[i] = rasterizer.Rasterise(File.ReadAllBytes(location.FullPath), location.Extension, location.InternalPath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException)
            {
                Log.Error($"{location.InternalPath}: the image could not be read ({e.Message}); '{location.Address}' loads as nothing.");
            }
        });

        var layout = new Layout { Version = LayoutVersion };
        var sizes = new List<(int, int)>();
        var packed = new List<int>();
        for (var i = 0; i < rasters.Length; i++)
        {
            if (rasters[i] is { } image)
            {
                sizes.Add((image.Width, image.Height));
                packed.Add(i);
            }
            else
            {
                layout.Broken.Add(images[i].Address);
            }
        }

        // The white square goes last: it fills a gap on the first page's last shelf.
        var placements = AtlasPacker.Pack(sizes, options.AtlasSize, options.Padding, WhiteSize, out var pages, out var whites);
        var pixels = new byte[pages.Count][];
        for (var p = 0; p < pages.Count; p++)
        {
            var (width, height) = pages[p];
            pixels[p] = new byte[width * height * 4];
            var (wx, wy) = whites[p];
            if (wx >= 0)
            {
                for (var row = 0; row < WhiteSize; row++)
                {
                    pixels[p].AsSpan((((wy + row) * width) + wx) * 4, WhiteSize * 4).Fill(255);
                }
            }

            layout.Pages.Add(wx >= 0
                ? new PageEntry { Width = width, Height = height, WhiteX = wx + (WhiteSize / 2), WhiteY = wy + (WhiteSize / 2) }
                : new PageEntry { Width = width, Height = height, WhiteX = -1, WhiteY = -1 });
        }

        for (var k = 0; k < packed.Count; k++)
        {
            var image = rasters[packed[k]]!;
            var place = placements[k];
            var pageWidth = pages[place.Page].Width;
            var target = pixels[place.Page];
            for (var row = 0; row < image.Height; row++)
            {
                Buffer.BlockCopy(image.Pixels, row * image.Width * 4, target, (((place.Y + row) * pageWidth) + place.X) * 4, image.Width * 4);
            }

            layout.Images.Add(new ImageEntry { Address = images[packed[k]].Address, Page = place.Page, X = place.X, Y = place.Y, Width = image.Width, Height = image.Height, Scale = image.Scale });
        }

        if (writeFolder is not null && TryWrite(writeFolder, key, layout, pixels))
        {
            return new ArtPages { Group = group, Key = key, Plan = layout, Folder = writeFolder };
        }

        return new ArtPages { Group = group, Key = key, Plan = layout, InMemory = pixels };
    }

    private static bool TryWrite(string folder, string key, Layout layout, byte[][] pixels)
    {
        try
        {
            Directory.CreateDirectory(folder);
            for (var p = 0; p < pixels.Length; p++)
            {
                WriteAtomically(PagePath(folder, key, p), pixels[p]);
            }

            // The layout last: it names pages that are all there.
            WriteAtomically(LayoutPath(folder, key), JsonSerializer.SerializeToUtf8Bytes(layout, Json));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Sprites: the pages of '{key}' could not be kept in {folder} ({e.Message}); they stay in memory.");
            return false;
        }
    }

    private static void WriteAtomically(string file, byte[] bytes)
    {
        var temporary = file + "." + Environment.ProcessId + "." + Environment.CurrentManagedThreadId + ".tmp";
        File.WriteAllBytes(temporary, bytes);
        File.Move(temporary, file, overwrite: true);
    }

    /// <summary>A page on disk: raw RGBA read straight into the destination.</summary>
    private sealed class PageFile(string path, int length) : ITexturePixelSource
    {
        public void ReadPixels(Span<byte> destination)
        {
            if (destination.Length != length)
            {
                throw new ArgumentException($"{path}: {destination.Length} bytes asked of a {length}-byte page.", nameof(destination));
            }

            using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read, FileOptions.SequentialScan);
            var done = 0;
            while (done < length)
            {
                var read = RandomAccess.Read(handle, destination[done..], done);
                if (read <= 0)
                {
                    throw new InvalidDataException($"{path} ends after {done} of {length} bytes.");
                }

                done += read;
            }
        }
    }
}
