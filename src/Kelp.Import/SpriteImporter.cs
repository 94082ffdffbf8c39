using System.Numerics;
using Kelp.Engine.Content;
using Kelp.Engine.Core;
using Kelp.Engine.Rendering;

namespace Kelp.Import;

/// <summary>
/// SVG and PNG files to sprites. The first sprite asked for makes every sprite of the catalogue:
/// all images are rasterised in parallel (or read from the cache) and packed into shared atlas
/// textures, so a scene of many sprites draws from few textures.
/// </summary>
public sealed class SpriteImporter(SpriteImportOptions? options = null) : IAssetImporter
{
    private readonly SpriteImportOptions _options = options ?? new SpriteImportOptions();
    private Dictionary<string, Sprite?>? _sprites;
    private Rasterizer? _rasterizer;

    /// <summary>The atlas textures made so far.</summary>
    public IReadOnlyList<Texture2D> Atlases => _atlases;

    private readonly List<Texture2D> _atlases = [];

    /// <summary>How many images had to be rasterised (the rest came from the cache).</summary>
    public int RasterisedCount => _rasterizer?.Rasterised ?? 0;

    public bool CanImport(string kind, string extension) => extension is ".svg" or ".png";

    public object? Import(AssetImportRequest request)
    {
        var location = request.Location;
        if (_sprites is null || !_sprites.ContainsKey(location.Address))
        {
            // Files added to the catalogue since the last batch (or the first request) make a new batch.
            BuildBatch(request.Catalog);
        }

        return _sprites!.GetValueOrDefault(location.Address);
    }

    private void BuildBatch(AssetCatalog catalog)
    {
        _sprites ??= new Dictionary<string, Sprite?>(StringComparer.Ordinal);
        _rasterizer ??= new Rasterizer(_options.CacheDirectory, _options.SvgScale);
        var pending = new List<AssetLocation>();
        foreach (var location in catalog.Locations)
        {
            if (CanImport(location.Kind, location.Extension) && !_sprites.ContainsKey(location.Address))
            {
                pending.Add(location);
            }
        }

        var images = new RasterImage?[pending.Count];
        var rasterizer = _rasterizer;
        Parallel.For(0, pending.Count, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, _options.Threads) }, i =>
        {
            var location = pending[i];
            try
            {
                images[i] = rasterizer.Rasterise(File.ReadAllBytes(location.FullPath), location.Extension, location.InternalPath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException)
            {
                Log.Error($"{location.InternalPath}: the image could not be read ({e.Message}); '{location.Address}' loads as nothing.");
            }
        });

        var sizes = new List<(int, int)>();
        var packed = new List<int>();
        for (var i = 0; i < images.Length; i++)
        {
            if (images[i] is { } image)
            {
                sizes.Add((image.Width, image.Height));
                packed.Add(i);
            }
            else
            {
                _sprites[pending[i].Address] = null;
            }
        }

        var (placements, pages) = AtlasPacker.Pack(sizes, _options.AtlasSize, _options.Padding);
        var firstAtlas = _atlases.Count;
        var pagePixels = new byte[pages.Count][];
        for (var p = 0; p < pages.Count; p++)
        {
            pagePixels[p] = new byte[Math.Max(1, pages[p].Width) * Math.Max(1, pages[p].Height) * 4];
        }

        for (var k = 0; k < packed.Count; k++)
        {
            var image = images[packed[k]]!;
            var place = placements[k];
            var pageWidth = Math.Max(1, pages[place.Page].Width);
            var target = pagePixels[place.Page];
            for (var row = 0; row < image.Height; row++)
            {
                Buffer.BlockCopy(image.Pixels, row * image.Width * 4, target, (((place.Y + row) * pageWidth) + place.X) * 4, image.Width * 4);
            }
        }

        for (var p = 0; p < pages.Count; p++)
        {
            _atlases.Add(new Texture2D($"Atlas{firstAtlas + p}", Math.Max(1, pages[p].Width), Math.Max(1, pages[p].Height), pagePixels[p]));
        }

        for (var k = 0; k < packed.Count; k++)
        {
            var location = pending[packed[k]];
            var image = images[packed[k]]!;
            var place = placements[k];
            var region = new RectF(place.X, place.Y, image.Width, image.Height);
            _sprites[location.Address] = new Sprite(location.Name, _atlases[firstAtlas + place.Page], region, new Vector2(0.5f, 0.5f), _options.PixelsPerUnit * _options.SvgScaleFor(location.Extension));
        }

        if (pending.Count > 0)
        {
            Log.Info($"Sprites: {packed.Count} images in {pages.Count} atlas page(s), {_rasterizer.Rasterised} rasterised, the rest from the cache.");
        }
    }
}

/// <summary>How sprites are made from images.</summary>
public sealed class SpriteImportOptions
{
    /// <summary>Where rasterised images are kept between runs; null keeps none.</summary>
    public string? CacheDirectory { get; init; } = Rasterizer.DefaultCacheDirectory();

    /// <summary>SVG art is rasterised at this many pixels per SVG unit (more for sharper art on large windows).</summary>
    public float SvgScale { get; init; } = 1f;

    /// <summary>
    /// Pixels of the image per world unit at scale 1. The game's art is authored at twice the size it
    /// is shown (100 screen pixels per unit), so it stays crisp on large windows.
    /// </summary>
    public float PixelsPerUnit { get; init; } = ArtPixelsPerUnit;

    /// <summary>Two image pixels per screen pixel at the reference resolution.</summary>
    public const float ArtPixelsPerUnit = 2f * Sprite.DefaultPixelsPerUnit;

    /// <summary>Largest side of a shared atlas page.</summary>
    public int AtlasSize { get; init; } = 2048;

    /// <summary>Transparent pixels between images in an atlas.</summary>
    public int Padding { get; init; } = 2;

    public int Threads { get; init; } = Environment.ProcessorCount;

    // A sprite rasterised at a higher scale keeps its size in the world.
    internal float SvgScaleFor(string extension) => extension == ".svg" ? SvgScale : 1f;
}
