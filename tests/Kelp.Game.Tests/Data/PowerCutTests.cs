using Kelp.Game.Data;

namespace Kelp.Game.Tests.Data;

/// <summary>The power goes at a chosen file operation during two runs of saving; every restart finds the old or the new state.</summary>
public sealed class PowerCutTests : IDisposable
{
    private readonly LogCapture _log = new();

    public void Dispose() => _log.Dispose();

    private sealed class Progress
    {
        public int Committed;
        public int InProgress;
    }

    /// <summary>Two runs of play from a save holding 100 coins; each coin total identifies one state.</summary>
    private static void Play(MemorySaveFileSystem disk, Progress progress)
    {
        void Change(KGameDataManager data, int coins)
        {
            progress.InProgress = data.GetCoins() + coins;
            data.AddCoins(coins);
            progress.Committed = progress.InProgress;
        }

        var first = new SaveRun(disk).Start().Data;
        Change(first, 1);
        Change(first, 2);
        first.SetCurLv("Level2");
        Change(first, 4);

        var second = new SaveRun(disk).Start().Data;
        Change(second, 8);
        Change(second, 16);
    }

    /// <summary>A save of 100 coins; when damaged, a later save of 150 is garbled and only its backup of 100 is good.</summary>
    private static MemorySaveFileSystem SavedDisk(bool damaged)
    {
        var disk = new MemorySaveFileSystem();
        new SaveRun(disk).Start().Data.AddCoins(100);
        if (damaged)
        {
            new SaveRun(disk).Start().Data.AddCoins(50);
            disk["/save/KGameData.Kelp"] = [.. disk["/save/KGameData.Kelp"][..12], 1, 2, 3, 4];
        }

        disk.SyncAll();
        return disk;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_power_cut_leaves_a_loadable_save_with_the_old_or_the_new_state(bool damaged)
    {
        var dry = SavedDisk(damaged);
        var start = dry.Operations;
        Play(dry, new Progress { Committed = 100, InProgress = 100 });
        var operations = dry.Operations - start;
        Assert.True(operations > 30, $"only {operations} file operations to cut");

        for (var seed = 0; seed < 3000; seed++)
        {
            var random = new Random(seed);
            var disk = SavedDisk(damaged);
            var progress = new Progress { Committed = 100, InProgress = 100 };
            disk.CutAt = disk.Operations + 1 + (seed % (operations + 1));

            try
            {
                Play(disk, progress);
            }
            catch (PowerCutException)
            {
            }

            disk.Crash(random);
            var restarted = new SaveRun(disk).Start().Data;
            var coins = restarted.GetCoins();

            Assert.True(
                coins == progress.Committed || coins == progress.InProgress,
                $"seed {seed}: loaded {coins} coins, expected {progress.Committed} or {progress.InProgress}");
            Assert.NotNull(restarted.GetCurLv());
            Assert.True(restarted.IsHasDataInfo_Fabao());

            // The run after the cut saves and loads normally.
            restarted.AddCoins(1000);
            Assert.Equal(coins + 1000, new SaveRun(disk).Start().Data.GetCoins());
        }

        Assert.DoesNotContain(_log.Lines, l => l.Message.Contains("new save was started", StringComparison.Ordinal));
    }
}
