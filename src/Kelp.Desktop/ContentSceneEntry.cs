using Kelp.Engine.Core;
using Kelp.Import;

namespace Kelp.Desktop;

/// <summary>Shows one scene of the content folder on its own, without the game (engine demos, art checks).</summary>
public sealed class ContentSceneEntry(string sceneName) : IGameEntry
{
    public void Start(World world, GameOptions options)
    {
        var catalog = KelpImporters.OpenContent(world, options.ContentDirectory);
        catalog.Loader.Strict = true;
        if (!world.Scenes.LoadScene(sceneName))
        {
            throw new ArgumentException($"The content folder has no scene named '{sceneName}'.", nameof(sceneName));
        }
    }

    public void Dispose()
    {
    }
}
