using Kelp.Engine.Core;
using Kelp.Engine.Hosting;
using Kelp.Game.Assets;
using Kelp.Game.Data;
using Kelp.Game.Framework;
using Kelp.Game.Level;
using Kelp.Game.Tests.Framework;
using Kelp.Import;

namespace Kelp.Game.Tests.Level;

[Collection(GameSingletonCollection.Name)]
public sealed class AutoplayTests
{
    public static string ContentRoot()
    {
        var directory = new DirectoryInfo(AppContext.BaseDirectory);
        while (directory is not null && !Directory.Exists(Path.Combine(directory.FullName, "content", "Scenes")))
        {
            directory = directory.Parent;
        }

        return Path.Combine(directory!.FullName, "content");
    }

    /// <summary>The real start-up on the shipped content, with a save in a fresh directory.</summary>
    public static HeadlessHost BootRealGame(out KAutoPlayer player, TextWriter output, string? dataDirectory = null)
    {
        var data = dataDirectory ?? Directory.CreateTempSubdirectory("kelp-autoplay-").FullName;

        // A simulator of an earlier run must not call into this one.
        Kelp.NativeSim.NativeSimulator.Current?.Dispose();
        Kelp.Game.Sdk.BRPluginSDKUtil.ResetForNewRun();
        var host = new HeadlessHost(dataDirectory: data);
        KGameInit.ResetForNewRun();

        // Tables load once per process; other tests may have filled them with their own rows.
        LevelVoCfgMgr.Instance.ItemTable.Clear();
        DialogVoCfgMgr.Instance.ItemTable.Clear();
        MessegeBoxVoCfgMgr.Instance.ItemTable.Clear();
        FurnitureVoCfgMgr.Instance.ItemTable.Clear();
        FabaoVoCfgMgr.Instance.ItemTable.Clear();
        ChannerlPlatformVoCfgMgr.Instance.ItemTable.Clear();
        ChannelInfoVoCfgMgr.Instance.ItemTable.Clear();
        KelpSettings.Current = new KelpSettings();
        var catalog = KelpImporters.OpenContent(host.World, ContentRoot());
        Kelp.NativeSim.NativeSimulator.Install(host.World);
        KelpGameFactory.SetAssetFactory(new KAddressableFactory(catalog));
        player = new KAutoPlayer(host, output) { CloseCoveringView = static () => Kelp.NativeSim.NativeSimulator.Current?.Overlay.CloseFullScreenAd() == true };
        Assert.True(player.Boot(out var failure), failure);
        return host;
    }

    [Fact]
    public void Every_level_is_won_after_a_lost_choice_in_each_part()
    {
        using var log = new LogCapture();
        var output = new StringWriter();
        using var host = BootRealGame(out var player, output);
        var result = player.Run();
        Console.WriteLine(output.ToString());

        Assert.True(result.Succeeded, output.ToString());
        // Every level of the shipped table, in its order, from the first to the last.
        Assert.Equal(LevelVoCfgMgr.Instance.LevelVoLists!.Select(r => r.Path), result.Levels.Select(l => l.Path));
        Assert.True(result.Levels.Count >= 12, $"only {result.Levels.Count} levels were played");
        foreach (var level in result.Levels)
        {
            // Each part: every losing prop once, then the winning one.
            for (var part = 0; part < level.Parts; part++)
            {
                var picks = level.Choices.Where(c => c.StartsWith($"{part}:", StringComparison.Ordinal)).ToList();
                Assert.True(picks.Count >= 2, $"{level.Path} part {part}: {string.Join(", ", picks)}");
                Assert.EndsWith("+", picks[^1]);
                Assert.All(picks[..^1], p => Assert.EndsWith("-", p));
                Assert.Equal(picks.Count, picks.Distinct().Count());
            }
        }

        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.StartsWith("Level1: parts 2", lines[0]);
        Assert.StartsWith($"Autoplay: {result.Levels.Count}/{result.Levels.Count} levels won", lines[^1]);
        Assert.Empty(log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message));
    }
}
