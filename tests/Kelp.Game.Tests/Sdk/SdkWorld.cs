using Kelp.Engine.Content;
using Kelp.Engine.Hosting;
using Kelp.Game.Framework;
using Kelp.Game.Sdk;

namespace Kelp.Game.Tests.Sdk;

/// <summary>A fresh headless world for SDK tests: the game singleton, a main-thread queue, a task schedule, and no SDK state left from earlier tests.</summary>
public sealed class SdkWorld : IDisposable
{
    public SdkWorld(string language = "en", int width = 1080, int height = 1920, string? contentRoot = null)
    {
        Framework.GameSingletonCollection.EnsureGame();
        BRPluginSDKUtil.ResetForNewRun();
        Host = new HeadlessHost(width, height, frameTime: 0.05f, language: language);
        KGameInit.ResetForNewRun();
        KGameInit.CreateForRun();
        var catalog = new AssetCatalog(contentRoot ?? EmptyFolder(), Host.World.MainThread);
        AssetCatalog.Current = catalog;
        KelpGameFactory.SetAssetFactory(new Kelp.Game.Assets.KAddressableFactory(catalog));
        Loom.ResetForNewWorld();
        Loom.Initialize();
        QXSchedule.SP = new QXSchedule();
    }

    public HeadlessHost Host { get; }

    public void Dispose()
    {
        BRPluginSDKUtil.ResetForNewRun();
        Resources.Folder = null;
        Host.Dispose();
        Loom.ResetForNewWorld();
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
