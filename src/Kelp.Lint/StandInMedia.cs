using System.Numerics;
using Kelp.Engine.Audio;
using Kelp.Engine.Content;
using Kelp.Engine.Core;
using Kelp.Engine.Rendering;
using Kelp.Import;

namespace Kelp.Lint;

/// <summary>
/// Answers for the files the game's image and sound importers read with a blank sprite or a silent
/// clip of the same name: the linter needs to know they are there and of the right kind, not what they hold.
/// </summary>
internal sealed class StandInMedia : IAssetImporter
{
    private readonly SpriteImporter _sprites = new();
    private readonly AudioImporter _sounds = new();

    /// <summary>A catalogue of the folder with the engine's own importers and these stand-ins, answering at once.</summary>
    public static AssetCatalog Open(string root, bool skipTopFolders)
    {
        var catalog = new AssetCatalog(root, queue: null, skipTopFolders);
        catalog.AddImporter(new StandInMedia());
        return catalog;
    }

    public bool CanImport(string kind, string extension) => _sprites.CanImport(kind, extension) || _sounds.CanImport(kind, extension);

    public object? Import(AssetImportRequest request)
    {
        var location = request.Location;
        if (_sounds.CanImport(location.Kind, location.Extension))
        {
            return new AudioClip(location.Name, 0f);
        }

        return new Sprite(location.Name, Texture2D.White, new RectF(0, 0, 1, 1), new Vector2(0.5f, 0.5f));
    }
}
