namespace Kelp.Lint;

/// <summary>
/// What the content folder holds, by asset address (kind folder, subfolders and name without the
/// extension: "Sprites/zeqa_gg"), the way the asset catalogue finds files.
/// </summary>
public sealed class ContentIndex
{
    private readonly HashSet<string> _addresses = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _scenes = new(StringComparer.Ordinal);

    public ContentIndex(string root)
    {
        Root = Path.GetFullPath(root);
        var files = Directory.GetFiles(Root, "*", SearchOption.AllDirectories);
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files)
        {
            var relative = Relative(file);
            var slash = relative.LastIndexOf('/');
            var name = Path.GetFileNameWithoutExtension(relative);
            var address = slash < 0 ? name : relative[..(slash + 1)] + name;
            _addresses.Add(address);
            if (relative.StartsWith("Scenes/", StringComparison.Ordinal) && relative.EndsWith(".json", StringComparison.Ordinal))
            {
                _scenes.TryAdd(name, relative);
            }
        }
    }

    public string Root { get; }

    /// <summary>Scene names (file names under Scenes/) and their files.</summary>
    public IReadOnlyDictionary<string, string> Scenes => _scenes;

    public bool Exists(string address) => _addresses.Contains(address);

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
