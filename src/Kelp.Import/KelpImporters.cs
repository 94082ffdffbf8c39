using System.Runtime.CompilerServices;
using Kelp.Engine.Content;
using Kelp.Engine.Core;
using Kelp.Engine.Rendering;

namespace Kelp.Import;

/// <summary>Adds the image and sound importers to a catalogue; the engine itself reads only JSON.</summary>
public static class KelpImporters
{
    private static readonly ConditionalWeakTable<AssetCatalog, SpriteImporter> SpriteImporters = [];

    public static SpriteImporter Register(AssetCatalog catalog, SpriteImportOptions? sprites = null)
    {
        var spriteImporter = new SpriteImporter(sprites);
        catalog.AddImporter(spriteImporter);
        SpriteImporters.AddOrUpdate(catalog, spriteImporter);
        catalog.AddImporter(new AudioImporter());
        return spriteImporter;
    }

    /// <summary>
    /// Opens a content folder for a world: the asset catalogue (<see cref="AssetCatalog.Current"/>),
    /// the resource folder (<see cref="Resources.Folder"/>) and the JSON scenes, all with these importers.
    /// </summary>
    public static AssetCatalog OpenContent(World world, string contentRoot, SpriteImportOptions? sprites = null)
    {
        // A host that draws nothing needs the sprites' sizes, never their pixels.
        sprites ??= new SpriteImportOptions { Prefetch = world.Renderer is not HeadlessRenderer };
        var catalog = new AssetCatalog(contentRoot, world.MainThread);
        var art = Register(catalog, sprites);
        var resources = Resources.Open(contentRoot);
        Register(resources, sprites);
        art.UploadAhead = world.Renderer.UploadAhead;
        world.Scenes.LoadAsked += art.Prefetch;
        world.Scenes.PrefetchAsked += art.Prefetch;
        world.Scenes.ActiveSceneChanged += (_, entered) => art.Entered(entered.Name);
        AssetCatalog.Current = catalog;
        Resources.Folder = resources;
        world.Scenes.AddSource(new JsonSceneSource(contentRoot, catalog.Loader));

        // The first sprite is asked for only after the tables are read: lay out the art meanwhile.
        art.LayOutAhead(catalog);
        Log.Info($"Content: {catalog.Locations.Count} assets in {catalog.Root}, {resources.Locations.Count} built-in resources.");
        return catalog;
    }

    /// <summary>The sprite importer registered on a catalogue, if any.</summary>
    public static SpriteImporter? SpritesOf(AssetCatalog catalog) => SpriteImporters.TryGetValue(catalog, out var sprites) ? sprites : null;
}
