using Kelp.Engine.Content;
using Kelp.Engine.Core;

namespace Kelp.Import;

/// <summary>Adds the image and sound importers to a catalogue; the engine itself reads only JSON.</summary>
public static class KelpImporters
{
    public static SpriteImporter Register(AssetCatalog catalog, SpriteImportOptions? sprites = null)
    {
        var spriteImporter = new SpriteImporter(sprites);
        catalog.AddImporter(spriteImporter);
        catalog.AddImporter(new AudioImporter());
        return spriteImporter;
    }

    /// <summary>
    /// Opens a content folder for a world: the asset catalogue (<see cref="AssetCatalog.Current"/>),
    /// the resource folder (<see cref="Resources.Folder"/>) and the JSON scenes, all with these importers.
    /// </summary>
    public static AssetCatalog OpenContent(World world, string contentRoot, SpriteImportOptions? sprites = null)
    {
        var catalog = new AssetCatalog(contentRoot, world.MainThread);
        Register(catalog, sprites);
        var resources = Resources.Open(contentRoot);
        Register(resources, sprites);
        AssetCatalog.Current = catalog;
        Resources.Folder = resources;
        world.Scenes.AddSource(new JsonSceneSource(contentRoot, catalog.Loader));
        Log.Info($"Content: {catalog.Locations.Count} assets in {catalog.Root}, {resources.Locations.Count} built-in resources.");
        return catalog;
    }
}
