using Kelp.Engine.Content;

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
}
