/*
 * Gives each import test its own content folder, raster cache and headless host. A test writes its
 * files first, then calls Catalog to open them, and disposes the fixture at the end, which also
 * resets the static engine settings that outlive a host.
 */
using Kelp.Engine.Content;
using Kelp.Engine.Core;
using Kelp.Engine.Hosting;

namespace Kelp.Import.Tests;

/// <summary>A headless world with a content folder and a raster cache in temporary directories.</summary>
public sealed class ImportFixture : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the earlier setting and
    /// Dispose can put it back.
    /// </summary>
    private readonly bool _wasToConsole = Log.ToConsole;

    public ImportFixture()
    {
        Log.ToConsole = false;
        Directory.CreateDirectory(Root);
    }

    public HeadlessHost Host { get; } = new();

    public string Root { get; } = Path.Combine(Path.GetTempPath(), "kelp-import-" + Guid.NewGuid().ToString("N"), "content");

    /// <summary>
    /// A sibling of the content folder under the same unique parent, so deleting that parent
    /// removes both.
    /// </summary>
    public string CacheDirectory => Path.Combine(Path.GetDirectoryName(Root)!, "cache");

    public ImportFixture Write(string relativePath, string text) => Write(relativePath, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Creates missing subfolders, overwrites an existing file and returns the fixture so that
    /// calls can be chained.
    /// </summary>
    public ImportFixture Write(string relativePath, byte[] bytes)
    {
        var path = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return this;
    }

    public static string Svg(int width, int height, string fill) =>
        $"""<svg xmlns="http://www.w3.org/2000/svg" width="{width}" height="{height}" viewBox="0 0 {width} {height}"><rect width="{width}" height="{height}" fill="{fill}"/></svg>""";

    /// <summary>
    /// Each call makes a new catalog and importer over the same folders, so a second call starts
    /// with fresh counters but finds the cache the first one left.
    /// </summary>
    public (AssetCatalog Catalog, SpriteImporter Sprites) Catalog(int atlasSize = 2048)
    {
        var catalog = new AssetCatalog(Root, Host.World.MainThread);
        var sprites = KelpImporters.Register(catalog, new SpriteImportOptions { CacheDirectory = CacheDirectory, AtlasSize = atlasSize });
        return (catalog, sprites);
    }

    public void Dispose()
    {
        Host.Dispose();
        AssetCatalog.Current = null;
        Resources.Folder = null;
        Log.ToConsole = _wasToConsole;
        // A file still in use must not fail a test that has otherwise passed, so an IOException
        // leaves the folder behind.
        try
        {
            Directory.Delete(Path.GetDirectoryName(Root)!, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
