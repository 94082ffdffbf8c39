using Kelp.Engine.Content;
using Kelp.Engine.Core;
using Kelp.Engine.Input;
using Kelp.Game.Assets;
using Kelp.Game.Data;
using Kelp.Game.Framework;
using Kelp.Lint;

namespace Kelp.Composition;

/// <summary>
/// For level authors (--dev): F5 reads the tables and the running scene again from disk, so an edited
/// level shows without restarting the game, and logs what the linter finds in those files.
/// </summary>
public sealed class DevReload(string contentRoot) : IFrameSystem
{
    public FramePhase Phase => FramePhase.Input;

    public int Order => 1000;

    public int Reloads { get; private set; }

    public void Run(World world)
    {
        if (world.Input.IsKeyDown(Key.F5))
        {
            Reload(world);
        }
    }

    public void Reload(World world)
    {
        Reloads++;
        var scene = world.Scenes.ActiveScene.Name;
        Log.Info($"Dev reload: tables and scene '{scene}' from {contentRoot}.");
        if (AssetCatalog.Current is { } catalog)
        {
            foreach (var table in KConfigTables.All)
            {
                if (table.LoadedAtStartUp && table.Name is { } name)
                {
                    catalog.Release(IKAssetFactory.TextAssetPath + name);
                }
            }

            // The factory remembers what it loaded; a fresh one asks the catalogue again.
            KelpGameFactory.SetAssetFactory(new KAddressableFactory(catalog));
        }

        foreach (var table in KConfigTables.All)
        {
            if (table.LoadedAtStartUp)
            {
                table.Forget();
            }
        }

        KelpGame.Instance.InitExcel();
        world.Scenes.ForgetBuiltScenes();
        world.Scenes.LoadScene(scene);
        LogLint(scene);
    }

    private void LogLint(string scene)
    {
        var sceneFile = $"Scenes/{scene}.json";
        var found = 0;
        foreach (var problem in LintCommand.LintQuietly(contentRoot))
        {
            if (problem.File == sceneFile || problem.File.StartsWith("TextAsset/Configs/", StringComparison.Ordinal))
            {
                Log.Warning("Lint: " + problem);
                found++;
            }
        }

        Log.Info(found == 0 ? $"Lint: no problems in {sceneFile} or the tables." : $"Lint: {found} problem(s) in the reloaded files.");
    }
}
