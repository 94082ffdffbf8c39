namespace Kelp.Engine.Content;

/// <summary>
/// Turns a content file into an asset. Importers are asked newest first, so a later registration
/// (the desktop's image and sound importers, a test's) overrides an earlier one for the same files.
/// Imports run on the main thread; an importer may spread its own work over threads.
/// </summary>
public interface IAssetImporter
{
    /// <summary>True when this importer makes assets of files with <paramref name="extension"/> (".svg") in the kind folder <paramref name="kind"/> ("Sprites").</summary>
    bool CanImport(string kind, string extension);

    /// <summary>Makes the asset; null with a logged reason when the file is bad.</summary>
    object? Import(AssetImportRequest request);
}

/// <summary>What an importer is asked to import, and the catalogue it belongs to.</summary>
public sealed class AssetImportRequest(AssetLocation location, AssetCatalog catalog)
{
    public AssetLocation Location { get; } = location;

    public AssetCatalog Catalog { get; } = catalog;

    /// <summary>Reads the content file's bytes.</summary>
    public byte[] ReadAllBytes() => File.ReadAllBytes(Location.FullPath);

    public string ReadAllText() => File.ReadAllText(Location.FullPath);
}
