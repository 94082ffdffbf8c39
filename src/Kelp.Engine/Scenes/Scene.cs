using Kelp.Engine.Core;

namespace Kelp.Engine.Scenes;

/// <summary>A named set of root objects. Objects of a scene run their hooks only while the scene is live.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = [];

    internal Scene(string name, string path, World? world)
    {
        Name = name;
        Path = path;
        World = world;
    }

    public string Name { get; }

    /// <summary>The scene's asset path, such as "Scenes/Level1.scene".</summary>
    public string Path { get; }

    /// <summary>The content file the scene was built from ("Scenes/Level1.json"), for messages; null for a scene built by code.</summary>
    public string? File { get; internal set; }

    public World? World { get; internal set; }

    /// <summary>True from activation until the scene is unloaded.</summary>
    public bool IsLive { get; internal set; }

    public bool IsUnloaded { get; internal set; }

    public IReadOnlyList<SceneObject> RootObjects => _roots;

    internal List<SceneObject> RootList => _roots;

    /// <summary>Finds a root object by name, or an object by path from a root ("Canvas/Panel").</summary>
    public SceneObject? Find(string path)
    {
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        var rest = slash < 0 ? null : path[(slash + 1)..];
        foreach (var root in _roots)
        {
            if (root.Name != rootName)
            {
                continue;
            }

            // Several roots may share a name ("Canvas"); the path decides which one is meant.
            var found = rest is null ? root : root.Find(rest);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    internal void AddRoot(SceneObject obj)
    {
        if (!_roots.Contains(obj))
        {
            _roots.Add(obj);
        }
    }

    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);

    internal int IndexOfRoot(SceneObject obj) => _roots.IndexOf(obj);

    internal void MoveRoot(SceneObject obj, int index)
    {
        _roots.Remove(obj);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), obj);
    }

    public override string ToString() => $"{Name} ({Path})";
}
