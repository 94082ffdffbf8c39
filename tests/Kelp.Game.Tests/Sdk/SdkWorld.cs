using Kelp.Composition;
using Kelp.Engine.Content;
using Kelp.Engine.Hosting;
using Kelp.Game.Framework;

namespace Kelp.Game.Tests.Sdk;

/// <summary>
/// A fresh headless world for SDK tests, from the process's first-run state: the game singleton with its
/// managers, a main-thread queue and a task schedule. Disposing it returns the process to its first run.
/// </summary>
public sealed class SdkWorld : IDisposable
{
    public SdkWorld(string language = "en", int width = 1080, int height = 1920, string? contentRoot = null)
    {
        GameRun.ResetProcess();
        Host = new HeadlessHost(width, height, frameTime: 0.05f, language: language);
        KGameInit.CreateForRun();
        var catalog = new AssetCatalog(contentRoot ?? EmptyFolder(), Host.World.MainThread);
        AssetCatalog.Current = catalog;
        KelpGameFactory.SetAssetFactory(new Kelp.Game.Assets.KAddressableFactory(catalog));
        KelpGame.Instance.InitFunc();
        Loom.Initialize();
        QXSchedule.SP = new QXSchedule();
    }

    public HeadlessHost Host { get; }

    public void Dispose()
    {
        Host.Dispose();
        GameRun.ResetProcess();
    }

    public static string EmptyFolder() => Directory.CreateTempSubdirectory("kelp-sdk-").FullName;

    /// <summary>The repository's folder (for the committed content and sources).</summary>
    public static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Kelp.sln")))
            {
                return dir.FullName;
            }
        }

        throw new DirectoryNotFoundException("Kelp.sln not found above " + AppContext.BaseDirectory);
    }
}
