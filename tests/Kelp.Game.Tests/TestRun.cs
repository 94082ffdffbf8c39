using Kelp.Engine.Content;
using Kelp.Engine.Hosting;
using Kelp.Game.Assets;
using Kelp.Game.Framework;

namespace Kelp.Game.Tests;

/// <summary>What a run of the game needs before its managers start: a world, the root object and an asset factory.</summary>
public static class TestRun
{
    private static readonly string EmptyContent = Directory.CreateTempSubdirectory("kelp-empty-content-").FullName;

    /// <summary>A new headless world with the run's root object and a catalogue over <paramref name="contentRoot"/> (empty by default).</summary>
    public static HeadlessHost StartWorld(string? contentRoot = null)
    {
        var host = new HeadlessHost(dataDirectory: Path.Combine(Path.GetTempPath(), "kelp-unused-data"));
        KGameInit.ResetForNewRun();
        KGameInit.CreateForRun();
        var catalog = new AssetCatalog(contentRoot ?? EmptyContent, host.World.MainThread);
        AssetCatalog.Current = catalog;
        KelpGameFactory.SetAssetFactory(new KAddressableFactory(catalog));
        return host;
    }
}
