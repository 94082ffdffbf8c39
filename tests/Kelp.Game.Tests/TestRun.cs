using Kelp.Composition;
using Kelp.Engine.Content;
using Kelp.Engine.Hosting;
using Kelp.Game.Assets;
using Kelp.Game.Framework;

namespace Kelp.Game.Tests;

/// <summary>A partial run of the game for tests that build the rest themselves: the one reset, a world, the root object and an asset factory.</summary>
public static class TestRun
{
    private static readonly string EmptyContent = Directory.CreateTempSubdirectory("kelp-empty-content-").FullName;
    private static readonly string UnusedData = Directory.CreateTempSubdirectory("kelp-unused-data-").FullName;

    /// <summary>
    /// The process back to its first run, then a new headless world with the run's root object, the built-in
    /// settings and a catalogue over <paramref name="contentRoot"/> (empty by default).
    /// </summary>
    public static HeadlessHost StartWorld(string? contentRoot = null)
    {
        GameRun.ResetProcess();
        KelpSettings.Current = new KelpSettings();
        var host = new HeadlessHost(dataDirectory: UnusedData);
        StartOn(host, contentRoot);
        return host;
    }

    /// <summary>The run's root object and a catalogue over <paramref name="contentRoot"/> (empty by default) on a world made after the reset.</summary>
    public static void StartOn(HeadlessHost host, string? contentRoot = null)
    {
        KGameInit.CreateForRun();
        var catalog = new AssetCatalog(contentRoot ?? EmptyContent, host.World.MainThread);
        AssetCatalog.Current = catalog;
        KelpGameFactory.SetAssetFactory(new KAddressableFactory(catalog));
    }
}
