using Kelp.Engine.Content;

namespace Kelp.Lint;

/// <summary>
/// A content folder opened the way the game opens it: the engine's asset catalogue (addresses,
/// labels, object trees built by the engine's loader), the resource folder and the scene list.
/// Images and sounds are only known to exist; they are never decoded.
/// </summary>
public sealed class ContentIndex
{
    public ContentIndex(string root)
    {
        Root = Path.GetFullPath(root);
        Catalog = StandInMedia.Open(Root, skipTopFolders: true);
        ResourceFolder = StandInMedia.Open(Path.Combine(Root, Resources.FolderName), skipTopFolders: false);
        SceneSource = new JsonSceneSource(Root, Catalog.Loader);
    }

    public string Root { get; }

    /// <summary>The assets the game's factory loads from.</summary>
    public AssetCatalog Catalog { get; }

    /// <summary>The built-in resources (Resources.Load).</summary>
    public AssetCatalog ResourceFolder { get; }

    /// <summary>The scenes the game can load, by name.</summary>
    public JsonSceneSource SceneSource { get; }

    /// <summary>Scene names (file names under Scenes/) and their files.</summary>
    public IReadOnlyDictionary<string, string> Scenes => SceneSource.Scenes;

    public bool Exists(string address) => Catalog.Exists(address);

    public bool HasSprite(string name) => Exists("Sprites/" + name);

    public bool HasClip(string name) => Exists("AudioClips/" + name);

    public bool HasFurniture(string name) => Exists("FurniturePrefab/" + name);

    public string Relative(string fullPath) => Path.GetRelativePath(Root, fullPath).Replace('\\', '/');

    public string FullPath(string relative) => Path.Combine(Root, relative);

    /// <summary>The JSON files under a folder of the content, relative paths in name order.</summary>
    public IReadOnlyList<string> JsonFiles(string folder)
    {
        var full = Path.Combine(Root, folder);
        if (!Directory.Exists(full))
        {
            return [];
        }

        var files = Directory.GetFiles(full, "*.json", SearchOption.AllDirectories);
        Array.Sort(files, StringComparer.Ordinal);
        var list = new List<string>(files.Length);
        foreach (var file in files)
        {
            list.Add(Relative(file));
        }

        return list;
    }
}
