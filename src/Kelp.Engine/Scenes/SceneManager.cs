using Kelp.Engine.Core;

namespace Kelp.Engine.Scenes;

/// <summary>
/// Loads scenes by name. Loads switch scenes at the end of a frame: an immediate load at the end of
/// the frame it was asked in, an asynchronous one at the end of the next frame, with its completion
/// raised right after the switch. Objects marked persistent live in their own scene and survive.
/// </summary>
public sealed class SceneManager
{
    private readonly World _world;
    private readonly List<ISceneSource> _sources = [];
    private readonly List<PendingLoad> _pending = [];
    private readonly List<PendingLoad> _due = [];

    private readonly record struct PendingLoad(string Name, long DueFrame, SceneLoadOperation? Operation);

    internal SceneManager(World world)
    {
        _world = world;
        PersistentScene = new Scene("Persistent", string.Empty, world) { IsLive = true };
        ActiveScene = new Scene("Untitled", string.Empty, world) { IsLive = true };
    }

    /// <summary>The scene new objects go to, and whose objects are replaced by the next load.</summary>
    public Scene ActiveScene { get; private set; }

    /// <summary>Holds the objects that survive scene loads.</summary>
    public Scene PersistentScene { get; }

    /// <summary>Raised after every switch with the previous and the new active scene.</summary>
    public event Action<Scene, Scene>? ActiveSceneChanged;

    /// <summary>Raised when a load is asked for (immediate or asynchronous), with the scene's name, before it is checked.</summary>
    public event Action<string>? LoadAsked;

    /// <summary>Raised when a scene that may come next is named ahead of its load, so its art can be read meanwhile.</summary>
    public event Action<string>? PrefetchAsked;

    public void AddSource(ISceneSource source) => _sources.Add(source);

    /// <summary>
    /// Names a scene the player is likely to go to next: its source builds it ahead (so the switch
    /// only copies it) and its art is read meanwhile; the active scene stays.
    /// </summary>
    public void Prefetch(string sceneName)
    {
        foreach (var source in _sources)
        {
            if (source.PathOf(sceneName) is not null)
            {
                source.Prepare(sceneName);
                PrefetchAsked?.Invoke(sceneName);
                return;
            }
        }
    }

    /// <summary>Where scenes come from, in the order they are asked.</summary>
    public IReadOnlyList<ISceneSource> Sources => _sources;

    public bool Exists(string sceneName) => PathOf(sceneName) is not null;

    public string? PathOf(string sceneName)
    {
        foreach (var source in _sources)
        {
            var path = source.PathOf(sceneName);
            if (path is not null)
            {
                return path;
            }
        }

        return null;
    }

    /// <summary>Switches to the scene at the end of this frame. False (and logged) when no such scene exists.</summary>
    public bool LoadScene(string sceneName)
    {
        LoadAsked?.Invoke(sceneName);
        if (!Exists(sceneName))
        {
            Log.Error(Missing(sceneName));
            return false;
        }

        _pending.Add(new PendingLoad(sceneName, _world.Time.Frame, null));
        return true;
    }

    /// <summary>Loads the scene in the background; it replaces the active scene at the end of the next frame.</summary>
    public SceneLoadOperation LoadSceneAsync(string sceneName)
    {
        LoadAsked?.Invoke(sceneName);
        var operation = new SceneLoadOperation(sceneName);
        if (!Exists(sceneName))
        {
            Log.Error(Missing(sceneName));
        }

        _pending.Add(new PendingLoad(sceneName, _world.Time.Frame + 1, operation));
        return operation;
    }

    /// <summary>Drops every source's built scenes, so the next load of each reads its file again.</summary>
    public void ForgetBuiltScenes()
    {
        foreach (var source in _sources)
        {
            source.Forget();
        }
    }

    /// <summary>Keeps a root object (and its subtree) alive across scene loads.</summary>
    public void MarkPersistent(SceneObject obj)
    {
        var root = obj;
        while (root.Parent is not null)
        {
            root = root.Parent;
        }

        if (root != obj)
        {
            Log.Warning($"'{obj}' is not a root object; its root '{root.Name}' is kept across scene loads instead.");
        }

        if (root.Scene != PersistentScene)
        {
            root.MoveToScene(PersistentScene);
        }
    }

    /// <summary>Finds the first active object with the tag, in the persistent and then the active scene.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        return FindWithTag(PersistentScene, tag) ?? FindWithTag(ActiveScene, tag);
    }

    public void FindAllWithTag(string tag, List<SceneObject> results)
    {
        CollectTag(PersistentScene.RootList, tag, results);
        CollectTag(ActiveScene.RootList, tag, results);
    }

    /// <summary>Finds an active object by root name or path in the live scenes.</summary>
    public SceneObject? Find(string path)
    {
        var found = ActiveScene.Find(path) ?? PersistentScene.Find(path);
        return found is { ActiveInHierarchy: true } ? found : null;
    }

    internal void ProcessEndOfFrame()
    {
        if (_pending.Count == 0)
        {
            return;
        }

        var frame = _world.Time.Frame;
        _due.Clear();
        for (var i = 0; i < _pending.Count; i++)
        {
            if (_pending[i].DueFrame <= frame)
            {
                _due.Add(_pending[i]);
                _pending.RemoveAt(i--);
            }
        }

        foreach (var load in _due)
        {
            var scene = Switch(load.Name);
            load.Operation?.Complete(scene);
        }

        _due.Clear();
    }

    private Scene? Switch(string sceneName)
    {
        ISceneSource? source = null;
        string? path = null;
        foreach (var candidate in _sources)
        {
            path = candidate.PathOf(sceneName);
            if (path is not null)
            {
                source = candidate;
                break;
            }
        }

        if (source is null || path is null)
        {
            return null;
        }

        var scene = new Scene(sceneName, path, _world);
        try
        {
            source.Populate(sceneName, scene);
        }
        catch (Exception e)
        {
            Log.Error($"Scene '{sceneName}' ({path}) could not be built; staying in '{ActiveScene.Name}': {e.Message}");
            return null;
        }

        var previous = ActiveScene;

        // Not live first: an object made by a destruction hook joins a dead scene, runs no hooks and
        // is torn down with the rest instead of lingering there.
        previous.IsLive = false;
        var roots = previous.RootList;
        while (roots.Count > 0)
        {
            var root = roots[^1];
            root.DestroyNow();
            roots.Remove(root);
        }

        previous.IsUnloaded = true;
        ActiveScene = scene;
        scene.IsLive = true;
        var newRoots = scene.RootList.ToArray();
        foreach (var root in newRoots)
        {
            root.RefreshActiveInHierarchy();
        }

        ActiveSceneChanged?.Invoke(previous, scene);
        return scene;
    }

    private string Missing(string sceneName)
    {
        var files = new List<string>();
        foreach (var source in _sources)
        {
            if (source.ExpectedFile(sceneName) is { } file)
            {
                files.Add(file);
            }
        }

        var where = files.Count == 0 ? string.Empty : $" (no file {string.Join(" or ", files)})";
        return $"Scene '{sceneName}' does not exist{where}; staying in '{ActiveScene.Name}'.";
    }

    private static SceneObject? FindWithTag(Scene scene, string tag)
    {
        foreach (var root in scene.RootList)
        {
            var found = FindWithTag(root, tag);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    private static SceneObject? FindWithTag(SceneObject obj, string tag)
    {
        if (!obj.ActiveInHierarchy)
        {
            return null;
        }

        if (obj.Tag == tag)
        {
            return obj;
        }

        foreach (var child in obj.Transform)
        {
            var found = FindWithTag(child.SceneObject, tag);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    private static void CollectTag(List<SceneObject> roots, string tag, List<SceneObject> results)
    {
        foreach (var root in roots)
        {
            CollectTag(root, tag, results);
        }
    }

    private static void CollectTag(SceneObject obj, string tag, List<SceneObject> results)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        if (obj.Tag == tag)
        {
            results.Add(obj);
        }

        foreach (var child in obj.Transform)
        {
            CollectTag(child.SceneObject, tag, results);
        }
    }
}
