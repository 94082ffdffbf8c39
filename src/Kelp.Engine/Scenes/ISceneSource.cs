namespace Kelp.Engine.Scenes;

/// <summary>Knows scenes by name and fills a new scene with its objects.</summary>
public interface ISceneSource
{
    /// <summary>The scene's asset path ("Scenes/Level1.scene"), or null when this source has no such scene.</summary>
    string? PathOf(string sceneName);

    /// <summary>Creates the scene's root objects in <paramref name="scene"/> (not yet live: no hooks run).</summary>
    void Populate(string sceneName, Scene scene);

    /// <summary>The file this source would read the scene from, for a message about a scene that is missing; null when it reads none.</summary>
    string? ExpectedFile(string sceneName) => null;

    /// <summary>Does ahead what a load of the scene would (read and build its file), so the load itself only copies; may do nothing.</summary>
    void Prepare(string sceneName)
    {
    }

    /// <summary>Drops what the source keeps of scenes it built, so the next load reads them again (an author's reload).</summary>
    void Forget()
    {
    }
}

/// <summary>Scenes built by code, for tests, benchmarks and the built-in demo.</summary>
public sealed class CodeSceneSource : ISceneSource
{
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);

    public CodeSceneSource Add(string sceneName, Action<Scene> build)
    {
        _builders[sceneName] = build;
        return this;
    }

    public string? PathOf(string sceneName) => _builders.ContainsKey(sceneName) ? $"Scenes/{sceneName}.scene" : null;

    public void Populate(string sceneName, Scene scene) => _builders[sceneName](scene);
}
