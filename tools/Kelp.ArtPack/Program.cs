using Kelp.Engine.Content;
using Kelp.Engine.Core;
using Kelp.Import;

// Lays out the art of a content folder (and of its resource folder) on pages in an output folder, as
// the game would at its first start, and removes pages of earlier layouts from that folder. Images
// come from the user's raster cache when they are there, so a build after a small change is quick.
// Usage: dotnet run --project tools/Kelp.ArtPack -- CONTENT OUTPUT
if (args.Length != 2)
{
    Console.Error.WriteLine("usage: dotnet run --project tools/Kelp.ArtPack -- CONTENT OUTPUT");
    return 2;
}

var content = Path.GetFullPath(args[0]);
var output = Path.GetFullPath(args[1]);
var failed = false;
Log.AddListener((level, message) => failed |= level == LogLevel.Error);
var options = new SpriteImportOptions { PagesDirectory = output, PrebuiltDirectory = null, Prefetch = false };
var kept = new HashSet<string>(StringComparer.Ordinal);
var rasterised = 0;
foreach (var catalog in new[] { new AssetCatalog(content, null), Resources.Open(content) })
{
    var sprites = new SpriteImporter(options);
    kept.UnionWith(sprites.LayOut(catalog));
    rasterised += sprites.RasterisedCount;
}

var removed = 0;
foreach (var file in Directory.Exists(output) ? Directory.GetFiles(output) : [])
{
    if (!kept.Contains(Path.GetFileName(file)))
    {
        File.Delete(file);
        removed++;
    }
}

Console.WriteLine($"Art: {kept.Count} page and layout files in {output}, {rasterised} image(s) rasterised, {removed} old file(s) removed.");
return failed ? 1 : 0;
