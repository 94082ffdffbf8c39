using Kelp.Engine.Core;
using Kelp.Engine.Scenes;

namespace Kelp.Engine.Content;

/// <summary>
/// Scenes from JSON files under the content folder's "Scenes" directory, found by file name:
/// content/Scenes/Level1.json is the scene "Level1" with the asset path "Scenes/Level1.scene".
/// </summary>
public sealed class JsonSceneSource : ISceneSource
{
    public const string SceneFolder = "Scenes";
    public const string FileExtension = ".json";
    public const string SceneExtension = ".scene";

    private readonly string _contentRoot;
    private readonly ContentLoader _loader;
    private readonly Dictionary<string, ParsedScene> _parsed = new(StringComparer.Ordinal);

    // Most recently used last: the file given up first when more than KeptFiles are built.
    private readonly List<string> _recent = [];
    private Dictionary<string, string>? _paths;

    /// <summary>A file's built objects, kept outside every scene; each load copies them. The stamp tells an edited file.</summary>
    private sealed record ParsedScene(ContentTree Tree, DateTime WrittenUtc, long Length);

    public JsonSceneSource(string contentRoot, ContentLoader loader)
    {
        _contentRoot = Path.GetFullPath(contentRoot);
        _loader = loader;
    }

    /// <summary>The report of the last scene built, for tools and tests.</summary>
    public ContentReport? LastReport { get; private set; }

    /// <summary>Raised on the frame's thread each time a scene file is built from its JSON, with its path in the content folder and what it gave.</summary>
    public event Action<string, ContentTree>? Built;

    /// <summary>
    /// How many files' built objects are kept (the most recently loaded): a player goes back to the
    /// menu and on to the next level, so a few cover the loads that come again without holding every
    /// level's objects for the rest of the run.
    /// </summary>
    public int KeptFiles { get; init; } = 3;

    /// <summary>The files whose built objects are kept now, least recently loaded first.</summary>
    public IReadOnlyList<string> KeptFilePaths => _recent;

    /// <summary>How many times a scene file was read and built from its JSON (a load of an unchanged file copies instead).</summary>
    public int FilesParsed { get; private set; }

    /// <summary>Scene names and their files (relative to the content folder), read from disk on first use.</summary>
    public IReadOnlyDictionary<string, string> Scenes => _paths ??= ScanScenes();

    public string? PathOf(string sceneName) =>
        Scenes.TryGetValue(sceneName, out var file) ? file[..^FileExtension.Length] + SceneExtension : null;

    public void Populate(string sceneName, Scene scene)
    {
        if (!Scenes.TryGetValue(sceneName, out var path))
        {
            throw new InvalidOperationException($"Scene '{sceneName}' has no file under {SceneFolder}/.");
        }

        var tree = Parsed(path).Tree;
        LastReport = tree.Report;
        scene.File = path;
        if (tree.Settings.BackgroundColor is { } background && scene.World is { } world)
        {
            world.BackgroundColor = background;
        }

        foreach (var root in ObjectCopier.CopyForest(tree.Roots))
        {
            root.MoveToScene(scene);
        }
    }

    public string? ExpectedFile(string sceneName) => $"{SceneFolder}/{sceneName}{FileExtension}";

    /// <summary>Builds the scene's file now (unless it is built already), so its load only copies it; a broken file is left for the load to report.</summary>
    public void Prepare(string sceneName)
    {
        if (!Scenes.TryGetValue(sceneName, out var path))
        {
            return;
        }

        try
        {
            _ = Parsed(path);
        }
        catch (InvalidDataException)
        {
            // The load reads it again and reports what is wrong.
        }
    }

    /// <summary>Forgets the scene list and every built scene, so the next load reads the files again.</summary>
    public void Forget()
    {
        _parsed.Clear();
        _recent.Clear();
        Rescan();
    }

    /// <summary>Forgets the scene list so files added since are found.</summary>
    public void Rescan() => _paths = null;

    /// <summary>The file's built objects: read again only when the file changed since (or was never read).</summary>
    private ParsedScene Parsed(string path)
    {
        var full = Path.Combine(_contentRoot, path);
        var info = new FileInfo(full);
        var written = info.Exists ? info.LastWriteTimeUtc : DateTime.MinValue;
        var length = info.Exists ? info.Length : -1;
        if (_parsed.TryGetValue(path, out var cached) && cached.WrittenUtc == written && cached.Length == length)
        {
            Touch(path);
            return cached;
        }

        var tree = _loader.ReadFile(full, path);
        FilesParsed++;
        if (!tree.IsValid)
        {
            _parsed.Remove(path);
            _recent.Remove(path);
            LastReport = tree.Report;

            // The manager keeps the current scene running and logs this.
            throw new InvalidDataException(tree.Report.ToString());
        }

        var parsed = new ParsedScene(tree, written, length);
        _parsed[path] = parsed;
        Touch(path);
        while (_recent.Count > Math.Max(1, KeptFiles))
        {
            _parsed.Remove(_recent[0]);
            _recent.RemoveAt(0);
        }

        Built?.Invoke(path, tree);
        return parsed;
    }

    private void Touch(string path)
    {
        _recent.Remove(path);
        _recent.Add(path);
    }

    private Dictionary<string, string> ScanScenes()
    {
        var paths = new Dictionary<string, string>(StringComparer.Ordinal);
        var folder = Path.Combine(_contentRoot, SceneFolder);
        if (!Directory.Exists(folder))
        {
            return paths;
        }

        var files = Directory.GetFiles(folder, "*" + FileExtension, SearchOption.AllDirectories);
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files)
        {
            var name = Path.GetFileNameWithoutExtension(file);
            var relative = Path.GetRelativePath(_contentRoot, file).Replace('\\', '/');
            if (!paths.TryAdd(name, relative))
            {
                Log.Warning($"Scene name '{name}' is used by both {paths[name]} and {relative}; the first is loaded.");
            }
        }

        return paths;
    }
}
