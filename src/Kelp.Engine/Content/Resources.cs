namespace Kelp.Engine.Content;

/// <summary>
/// The built-in resources (content/Resources/), loaded at once by path without extension:
/// Resources.Load&lt;Sprite&gt;("Sprites/white_dot"). Missing resources give null.
/// </summary>
public static class Resources
{
    public const string FolderName = "Resources";

    /// <summary>The resource folder's catalogue, set at start-up (same importers as the main catalogue).</summary>
    public static AssetCatalog? Folder { get; set; }

    /// <summary>Makes the resource catalogue for a content folder; it has no frame loop of its own, as it answers at once.</summary>
    public static AssetCatalog Open(string contentRoot) => new(Path.Combine(contentRoot, FolderName), queue: null, skipTopFolders: false);

    public static T? Load<T>(string path)
        where T : class
    {
        if (Folder is null)
        {
            Core.Log.Error($"Resources.Load(\"{path}\"): no resource folder is open.");
            return null;
        }

        return Folder.LoadNow<T>(path);
    }
}
