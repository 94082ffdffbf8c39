/*
 * Plays through the shipped levels with AutoPlayer and checks the record it returns. BootRealGame
 * prepares a run and lets the player boot it; Run then plays the levels and reports each one's
 * parts and choices. A choice is text that starts with its part number and a colon and ends in
 * plus for a win or minus for a loss.
 */
using Kelp.Composition;
using Kelp.Composition.Autoplay;
using Kelp.Engine.Core;
using Kelp.Game.Data;
using Kelp.Game.Framework;
using Kelp.Game.Tests.Framework;

namespace Kelp.Game.Tests.Level;

[Collection(GameSingletonCollection.Name)]
public sealed class AutoplayTests
{
    /// <summary>The real start-up on the shipped content, with a save in a fresh directory, as far as the main scene.</summary>
    public static HeadlessGameRun BootRealGame(out AutoPlayer player, TextWriter output, string? dataDirectory = null)
    {
        var data = dataDirectory ?? Directory.CreateTempSubdirectory("kelp-autoplay-").FullName;
        // The run is only prepared here, because the player's Boot does the starting. The caller
        // owns the returned run and must dispose it.
        var run = HeadlessGameRun.Prepare(new GameRunOptions { ContentDirectory = Repository.Content, SimulatorSeed = 1 }, dataDirectory: data);
        player = new AutoPlayer(run, output);
        Assert.True(player.Boot(out var failure), failure);
        return run;
    }

    [Fact]
    public void Every_level_is_won_after_a_lost_choice_in_each_part()
    {
        using var log = new LogCapture();
        var output = new StringWriter();
        using var run = BootRealGame(out var player, output);
        var result = player.Run();
        Console.WriteLine(output.ToString());

        Assert.True(result.Succeeded, output.ToString());
        // Every level of the shipped table, in its order, from the first to the last.
        Assert.Equal(LevelVoCfgMgr.Instance.LevelVoLists!.Select(r => r.Path), result.Levels.Select(l => l.Path));
        // The comparison above would also hold for an empty or shortened table, so a minimum count
        // is required as well.
        Assert.True(result.Levels.Count >= 12, $"only {result.Levels.Count} levels were played");
        foreach (var level in result.Levels)
        {
            // Each part: every losing prop once, then the winning one.
            for (var part = 0; part < level.Parts; part++)
            {
                // The colon belongs to the prefix, so part 1 does not also pick up choices of part
                // 10.
                var picks = level.Choices.Where(c => c.StartsWith($"{part}:", StringComparison.Ordinal)).ToList();
                Assert.True(picks.Count >= 2, $"{level.Path} part {part}: {string.Join(", ", picks)}");
                Assert.EndsWith("+", picks[^1]);
                Assert.All(picks[..^1], p => Assert.EndsWith("-", p));
                // No choice may be repeated within a part, so a losing prop is not tried twice.
                Assert.Equal(picks.Count, picks.Distinct().Count());
            }
        }

        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.StartsWith("Level1: parts 2", lines[0]);
        Assert.StartsWith($"Autoplay: {result.Levels.Count}/{result.Levels.Count} levels won", lines[^1]);
        Assert.Empty(log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message));
    }
}
