using Kelp.Engine.Content;
using Kelp.Engine.Core;
using Kelp.Engine.Input;
using Kelp.Game.Assets;
using Kelp.Game.Data;
using Kelp.Game.Framework;
using Kelp.Import;
using Kelp.LevelKit.Compile;
using Kelp.Lint;

namespace Kelp.Composition;

/// <summary>
/// For level authors (--dev): F5 compiles the level sources again (the repository's, when the game runs
/// from a build of it), reads the tables, the changed art and the running scene again from disk, so an
/// edited level shows without restarting the game, and logs what the kit and the linter find.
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
        CompileLevels();
        if (AssetCatalog.Current is { } catalog)
        {
            KelpImporters.SpritesOf(catalog)?.Refresh();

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

    /// <summary>The content folder whose level sources the writer edits: the repository's above a build, else the one the game reads.</summary>
    public string SourceRoot => FindRepositoryContent(contentRoot) ?? contentRoot;

    // A source with a mistake leaves every compiled file as it was; the mistakes are logged.
    private void CompileLevels()
    {
        var sources = SourceRoot;
        if (!Directory.Exists(Path.Combine(sources, KitBuild.LevelsFolder)))
        {
            return;
        }

        var (files, errors) = KitBuild.Compile(sources);
        foreach (var error in errors)
        {
            Log.Warning("Level kit: " + error);
        }

        if (errors.Count > 0)
        {
            return;
        }

        var stale = KitBuild.Stale(contentRoot, files);
        KitBuild.Write(sources, files);
        if (!string.Equals(Path.GetFullPath(sources), Path.GetFullPath(contentRoot), StringComparison.Ordinal))
        {
            KitBuild.Write(contentRoot, files);
        }

        Log.Info(stale.Count == 0 ? "Level kit: levels up to date." : $"Level kit: compiled {string.Join(", ", stale)}.");
    }

    private static string? FindRepositoryContent(string content)
    {
        for (var dir = new DirectoryInfo(content); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Kelp.sln")))
            {
                var repository = Path.Combine(dir.FullName, "content");
                return Directory.Exists(repository) ? repository : null;
            }
        }

        return null;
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
