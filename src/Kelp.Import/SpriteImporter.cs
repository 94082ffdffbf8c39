using System.Numerics;
using Kelp.Engine.Content;
using Kelp.Engine.Core;
using Kelp.Engine.Rendering;

namespace Kelp.Import;

/// <summary>
/// SVG and PNG files to sprites. The first sprite asked for lays out every sprite of the catalogue on
/// pages grouped by the screens that show them (see <see cref="ArtGroups"/>): the interface's, each
/// scene's, the shared and the item pages. Laying out costs no pixels: a page's pixels are read when it
/// is first drawn, or ahead of that when its scene is asked for, and a scene's pages are given back
/// when the scene is left.
/// </summary>
public sealed class SpriteImporter(SpriteImportOptions? options = null) : IAssetImporter
{
    private readonly SpriteImportOptions _options = options ?? new SpriteImportOptions();
    private readonly List<Texture2D> _atlases = [];
    private readonly Dictionary<string, Texture2D[]> _pagesByGroup = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _keyByGroup = new(StringComparer.Ordinal);
    private readonly HashSet<string> _wanted = new(StringComparer.Ordinal);

    // The groups other than scenes' (interface, shared, items) each scene drew from on its last visit.
    private readonly Dictionary<string, HashSet<string>> _drawnIn = new(StringComparer.Ordinal);
    private string? _current;

    // The groups of the images each scene's file names, for a scene not visited yet.
    private Dictionary<string, HashSet<string>> _namedBy = new(StringComparer.Ordinal);
    private Dictionary<string, Sprite?>? _sprites;
    private Rasterizer? _rasterizer;
    private AssetCatalog? _catalog;
    private Task<Planned[]>? _planning;
    private bool _itemsAhead;

    /// <summary>The atlas pages laid out so far, of every group.</summary>
    public IReadOnlyList<Texture2D> Atlases => _atlases;

    /// <summary>How many images had to be rasterised (the rest came from the caches).</summary>
    public int RasterisedCount => _rasterizer?.Rasterised ?? 0;

    /// <summary>How many groups had to be packed (the rest were read back).</summary>
    public int PackedGroups { get; private set; }

    /// <summary>Where a page read ahead is handed for its upload before its first draw (the renderer's).</summary>
    public Action<Texture2D>? UploadAhead { get; set; }

    /// <summary>The group names and their pages: "UI", "Shared", "Items", "Scene:Level3".</summary>
    public IReadOnlyDictionary<string, Texture2D[]> Pages => _pagesByGroup;

    public bool CanImport(string kind, string extension) => extension is ".svg" or ".png";

    public object? Import(AssetImportRequest request)
    {
        LayOut(request.Catalog);
        return _sprites!.GetValueOrDefault(request.Location.Address);
    }

    /// <summary>Lays out every image of the catalogue (once), reading pages back or packing them.</summary>
    /// <returns>The page files' names (without folder) that the layout uses.</returns>
    public IReadOnlyCollection<string> LayOut(AssetCatalog catalog)
    {
        if (_sprites is null)
        {
            Open(catalog);
        }

        var files = new List<string>();
        foreach (var (group, key) in _keyByGroup)
        {
            files.Add(key + ".json");
            for (var p = 0; p < _pagesByGroup[group].Length; p++)
            {
                files.Add($"{key}-{p}.rgba");
            }
        }

        return files;
    }

    /// <summary>
    /// Starts the layout on a worker (which files name each image, the images' keys, the pages read
    /// back or packed), so the first sprite asked for finds it done or waits only for what is left.
    /// </summary>
    public void LayOutAhead(AssetCatalog catalog)
    {
        if (_sprites is not null || _planning is not null)
        {
            return;
        }

        _catalog = catalog;
        var rasterizer = _rasterizer = NewRasterizer();
        _planning = Task.Run(() => Plan(catalog, rasterizer));
    }

    /// <summary>Reads ahead the pages of a scene (and the pages every screen shows), so its first frame only uploads them.</summary>
    public void Prefetch(string sceneName)
    {
        var group = ArtGroups.ForScene(sceneName);
        _wanted.Add(group);
        if (_sprites is not null && _options.Prefetch)
        {
            ReadAheadGroup(group);

            // The first screen shows no furniture or treasures: their pages come with the next scene asked for.
            if (!_itemsAhead)
            {
                _itemsAhead = true;
                ReadAheadGroup(ArtGroups.Items);
            }
        }

        // The other pages it drew last time, if they were given back since.
        if (_sprites is not null && _options.Prefetch && _drawnIn.TryGetValue(sceneName, out var drawn))
        {
            foreach (var other in drawn)
            {
                foreach (var page in _pagesByGroup[other])
                {
                    ReadAhead(page);
                }
            }
        }
    }

    /// <summary>
    /// The scene is on screen: the pages of every other scene, read ahead for or not, are given back,
    /// and so are the other pages (interface, shared, items) this scene is not expected to draw: those
    /// it did not draw on its last visit, or, on a first visit, those neither the scene before it drew
    /// nor its own file names.
    /// A page never drawn yet stays (it was read ahead for a reason).
    /// </summary>
    public void Entered(string sceneName)
    {
        var group = ArtGroups.ForScene(sceneName);
        var drawnBefore = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (name, pages) in _pagesByGroup)
        {
            if (IsScene(name))
            {
                continue;
            }

            foreach (var page in pages)
            {
                if (page.DrawnSinceMark)
                {
                    drawnBefore.Add(name);
                }
            }
        }

        if (_current is not null)
        {
            _drawnIn[_current] = drawnBefore;
        }

        var expected = _drawnIn.GetValueOrDefault(sceneName);
        if (expected is null)
        {
            expected = new HashSet<string>(drawnBefore, StringComparer.Ordinal);
            expected.UnionWith(_namedBy.GetValueOrDefault(group) ?? []);
        }

        foreach (var (name, pages) in _pagesByGroup)
        {
            var scene = IsScene(name);
            foreach (var page in pages)
            {
                if (scene ? name != group : page.EverDrawn && !expected.Contains(name))
                {
                    page.Unload();
                }

                page.ClearDrawnMark();
            }
        }

        _current = sceneName;
        _wanted.Clear();
        _wanted.Add(group);
    }

    private static bool IsScene(string group) => group.StartsWith(ArtGroups.ScenePrefix, StringComparison.Ordinal);

    /// <summary>
    /// Lays out again the groups whose images changed on disk (an author's reload): their sprites are
    /// new objects on new pages, and the catalogue forgets the old ones so the next load takes the new.
    /// </summary>
    /// <returns>How many sprites changed.</returns>
    public int Refresh()
    {
        if (_sprites is null || _catalog is null)
        {
            return 0;
        }

        var changed = 0;
        foreach (var (group, members) in Grouped(_catalog))
        {
            if (_keyByGroup.TryGetValue(group, out var key) && key == ArtPages.KeyOf(members, _options))
            {
                continue;
            }

            if (_pagesByGroup.TryGetValue(group, out var old))
            {
                foreach (var page in old)
                {
                    page.Unload();
                }
            }

            Lay(group, members);
            foreach (var member in members)
            {
                _catalog.Release(member.Address);
                changed++;
            }
        }

        if (changed > 0)
        {
            Log.Info($"Sprites: {changed} sprite(s) laid out again after a change on disk.");
        }

        return changed;
    }

    private void Open(AssetCatalog catalog)
    {
        Planned[] planned;
        if (_planning is not null && _catalog == catalog)
        {
            // Whatever stopped the worker is thrown here, as it would have been without it.
            planned = _planning.GetAwaiter().GetResult();
        }
        else
        {
            _catalog = catalog;
            planned = Plan(catalog, _rasterizer = NewRasterizer());
        }

        _planning = null;
        _sprites = new Dictionary<string, Sprite?>(StringComparer.Ordinal);
        var images = 0;
        foreach (var plan in planned)
        {
            Place(plan.Group, plan.Members, plan.Pages, plan.Packed);
            images += plan.Members.Count;
        }

        if (_options.Prefetch)
        {
            foreach (var (group, pages) in _pagesByGroup)
            {
                if (group is not ArtGroups.Items && (!group.StartsWith(ArtGroups.ScenePrefix, StringComparison.Ordinal) || _wanted.Contains(group)))
                {
                    foreach (var page in pages)
                    {
                        ReadAhead(page);
                    }
                }
            }
        }

        Log.Info($"Sprites: {images} images on {_atlases.Count} page(s) in {_pagesByGroup.Count} group(s); {PackedGroups} group(s) packed, {_rasterizer!.Rasterised} image(s) rasterised, the rest from the caches.");
    }

    private Rasterizer NewRasterizer() => new(_options.CacheDirectory, _options.SvgScale, _options.LargestSide);

    /// <summary>Every group's pages, read back or packed; groups side by side. Touches no sprite or texture, so it may run on a worker.</summary>
    private Planned[] Plan(AssetCatalog catalog, Rasterizer rasterizer)
    {
        var groups = Grouped(catalog);
        var planned = new Planned[groups.Count];
        var writeFolder = WriteFolder();
        Parallel.For(0, groups.Count, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, _options.Threads) }, i =>
        {
            var (group, members) = groups[i];
            var pages = ArtPages.Open(group, members, _options, rasterizer, writeFolder, out var packed);
            planned[i] = new Planned(group, members, pages, packed);
        });
        return planned;
    }

    private string? WriteFolder() => _options.PagesDirectory ?? (_options.CacheDirectory is { } cache ? Path.Combine(cache, PagesFolder) : null);

    private sealed record Planned(string Group, List<AssetLocation> Members, ArtPages Pages, bool Packed);

    private void ReadAheadGroup(string group)
    {
        if (_pagesByGroup.TryGetValue(group, out var pages))
        {
            foreach (var page in pages)
            {
                ReadAhead(page);
            }
        }
    }

    private void ReadAhead(Texture2D page)
    {
        page.Prefetch();
        UploadAhead?.Invoke(page);
    }

    private List<(string Group, List<AssetLocation> Members)> Grouped(AssetCatalog catalog)
    {
        var images = new List<AssetLocation>();
        var addresses = new List<string>();
        foreach (var location in catalog.Locations)
        {
            if (CanImport(location.Kind, location.Extension))
            {
                images.Add(location);
                addresses.Add(location.Address);
            }
        }

        var assigned = ArtGroups.Assign(catalog.Root, addresses, out _namedBy);
        var byGroup = new SortedDictionary<string, List<AssetLocation>>(StringComparer.Ordinal);
        foreach (var image in images)
        {
            var group = assigned[image.Address];
            if (!byGroup.TryGetValue(group, out var members))
            {
                byGroup[group] = members = [];
            }

            members.Add(image);
        }

        var list = new List<(string, List<AssetLocation>)>(byGroup.Count);
        foreach (var (group, members) in byGroup)
        {
            list.Add((group, members));
        }

        return list;
    }

    private void Lay(string group, List<AssetLocation> members)
    {
        var pages = ArtPages.Open(group, members, _options, _rasterizer!, WriteFolder(), out var packed);
        Place(group, members, pages, packed);
    }

    private void Place(string group, List<AssetLocation> members, ArtPages pages, bool packed)
    {
        if (packed)
        {
            PackedGroups++;
        }

        var textures = pages.MakeTextures();
        _atlases.AddRange(textures);
        _pagesByGroup[group] = textures;
        _keyByGroup[group] = pages.Key;
        var byAddress = new Dictionary<string, AssetLocation>(StringComparer.Ordinal);
        foreach (var member in members)
        {
            byAddress[member.Address] = member;
        }

        foreach (var broken in pages.Plan.Broken)
        {
            _sprites![broken] = null;
        }

        foreach (var image in pages.Plan.Images)
        {
            if (!byAddress.TryGetValue(image.Address, out var location))
            {
                continue;
            }

            var region = new RectF(image.X, image.Y, image.Width, image.Height);
            var pixelsPerUnit = _options.PixelsPerUnit * _options.SvgScaleFor(location.Extension) * image.Scale;
            _sprites![image.Address] = new Sprite(location.Name, textures[image.Page], region, new Vector2(0.5f, 0.5f), pixelsPerUnit);
        }
    }

    /// <summary>The folder of packed pages under the cache folder.</summary>
    public const string PagesFolder = "pages";
}

/// <summary>How sprites are made from images.</summary>
public sealed class SpriteImportOptions
{
    /// <summary>Where rasterised images and packed pages are kept between runs; null keeps none (pages stay in memory).</summary>
    public string? CacheDirectory { get; init; } = Rasterizer.DefaultCacheDirectory();

    /// <summary>Where packed pages are written; null puts them in the cache folder's pages folder.</summary>
    public string? PagesDirectory { get; init; }

    /// <summary>Pages packed by the build, read before the cache (the program's own art folder).</summary>
    public string? PrebuiltDirectory { get; init; } = DefaultPrebuiltDirectory;

    /// <summary>The art folder beside the program, filled by the build.</summary>
    public static string DefaultPrebuiltDirectory => Path.Combine(AppContext.BaseDirectory, "art");

    /// <summary>SVG art is rasterised at this many pixels per SVG unit (more for sharper art on large windows).</summary>
    public float SvgScale { get; init; } = 1f;

    /// <summary>
    /// Pixels of the image per world unit at scale 1. The game's art is authored at twice the size it
    /// is shown (100 screen pixels per unit), so it stays crisp on large windows.
    /// </summary>
    public float PixelsPerUnit { get; init; } = ArtPixelsPerUnit;

    /// <summary>Two image pixels per screen pixel at the reference resolution.</summary>
    public const float ArtPixelsPerUnit = 2f * Sprite.DefaultPixelsPerUnit;

    /// <summary>
    /// SVG art with a longer side than this (a background larger than the screen at the art's
    /// resolution) is rasterised at half size: it is never drawn larger than that.
    /// </summary>
    public int LargestSide { get; init; } = 2048;

    /// <summary>Largest side of a shared atlas page.</summary>
    public int AtlasSize { get; init; } = 4096;

    /// <summary>Transparent pixels between images in an atlas.</summary>
    public int Padding { get; init; } = 2;

    public int Threads { get; init; } = Environment.ProcessorCount;

    /// <summary>Read pages ahead of their first draw (off for a host that draws nothing).</summary>
    public bool Prefetch { get; init; } = true;

    // A sprite rasterised at a higher scale keeps its size in the world.
    internal float SvgScaleFor(string extension) => extension == ".svg" ? SvgScale : 1f;
}
