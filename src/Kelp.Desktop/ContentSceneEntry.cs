using Kelp.Composition;
using Kelp.Engine.Content;
using Kelp.Engine.Core;
using Kelp.Import;

namespace Kelp.Desktop;

/// <summary>Shows one scene of the content folder on its own, without the game (engine demos, art checks).</summary>
public sealed class ContentSceneEntry(string sceneName) : IGameEntry
{
    public string? StartUpFailure { get; private set; }

    public void Start(World world, GameOptions options)
    {
        var catalog = KelpImporters.OpenContent(world, options.ContentDirectory);
        catalog.Loader.Strict = true;

        // A scene is named, never reached by a path: only the content's own scene list is open.
        var scenes = new JsonSceneSource(options.ContentDirectory, catalog.Loader).Scenes;
        if (!scenes.ContainsKey(sceneName) || !world.Scenes.LoadScene(sceneName))
        {
            StartUpFailure = $"The content folder has no scene named '{sceneName}'. Its scenes: {string.Join(", ", scenes.Keys.Order(StringComparer.Ordinal))}.";
            world.AddSystem(new StartUpFailureScreen(StartUpFailure));
        }
    }

    public void Dispose()
    {
    }
}
