/*
 * Runs the real save manager against an in-memory disk and checks what it keeps in memory, what it
 * writes and what it logs. A test puts a file on the disk or leaves it empty, then builds a
 * SaveRun whose Start loads it; a file placed after Start would not be part of that load. Results
 * are read from the manager and, apart from it, by deciphering the file on the disk. The last two
 * tests use the real file system instead. Settings are static, so they are put back after each
 * test.
 */
using System.Text.Json.Nodes;
using Kelp.Composition;
using Kelp.Engine.Core;
using Kelp.Engine.Platform;
using Kelp.Game.Data;
using Kelp.Game.Framework;

namespace Kelp.Game.Tests.Data;

/// <summary>The save's own rules: coin limits, a save that lacks parts, a changed key, failed writes and a run without a data directory.</summary>
public sealed class SaveRulesTests : IDisposable
{
    /// <summary>
    /// Must equal SaveRun.Directory joined with the file name the manager uses; with any other path
    /// the manager would miss the prepared file and start as on a first run.
    /// </summary>
    private const string SavePath = "/save/KGameData.Kelp";
    /// <summary>
    /// A complete save whose values can be told from the defaults, such as sound 70 against 60. The
    /// text 5000 occurs once, which the out-of-range test needs for its text replacement.
    /// </summary>
    private const string FullSave =
        """{"soundVolume":70,"musicVolume":20,"coinsCount":5000,"curLvPath":"Level9","maxUnlockLv":8,"furnitureDataInfoDic":{"1":{"chooseID":2,"unlockList":[1,2],"FurnitureStylePath":"icon_sofa"}},"fabaoDataInfoDic":{"3":{"isChoose":true,"isUnlock":true}}}""";

    /// <summary>
    /// Created before the test body, so messages logged while a run loads are caught too.
    /// </summary>
    private readonly LogCapture _log = new();

    /// <summary>
    /// SaveRun replaces the static settings, so without this reset a key or file problem set by one
    /// test would reach the next.
    /// </summary>
    public void Dispose()
    {
        _log.Dispose();
        KelpSettings.Current = new KelpSettings();
    }

    /// <summary>
    /// Reads the file and not the manager's memory, so it proves a write took place. The key must
    /// be the one the file was last written with.
    /// </summary>
    private static JsonObject Saved(MemorySaveFileSystem disk, string key = KelpSettings.BuiltInSaveKey) =>
        JsonNode.Parse(SaveRun.Decipher(disk[SavePath], key))!.AsObject();

    [Fact]
    public void Coins_stop_at_the_maximum_and_never_wrap_round()
    {
        var disk = new MemorySaveFileSystem();
        var run = new SaveRun(disk).Start();

        run.Data.AddCoins(int.MaxValue);
        // The count is at the maximum already, where a plain int addition of this amount would
        // overflow into negative numbers.
        run.Data.AddCoins(int.MaxValue);
        Assert.Equal(KGameDataManager.MaxCoins, run.Data.GetCoins());

        // A negative amount takes nothing away here: the count stays at the maximum.
        run.Data.AddCoins(int.MinValue);
        Assert.Equal(KGameDataManager.MaxCoins, run.Data.GetCoins());
        Assert.Equal(KGameDataManager.MaxCoins, (int)Saved(disk)["coinsCount"]!);
        // Listeners get the count as the event's argument, so a value out of range would show up
        // here even if it were corrected afterwards.
        Assert.All(run.CoinEvents, c => Assert.InRange(c, 0, KGameDataManager.MaxCoins));
    }

    /// <summary>
    /// The size of the price counts and not its sign: -101 is refused against 100 coins because 101
    /// is more than is owned. int.MinValue is the edge case, as it has no positive int counterpart.
    /// </summary>
    [Theory]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    [InlineData(-101)]
    public void Spending_more_than_is_owned_fails_whatever_the_sign(int price)
    {
        var disk = new MemorySaveFileSystem();
        var run = new SaveRun(disk).Start();
        run.Data.AddCoins(100);
        // Taken after AddCoins has done its own write, so an equal count at the end shows that the
        // refused purchase wrote nothing.
        var writes = disk.TempWrites;

        Assert.False(run.Data.ReduceCoins(price));
        Assert.False(run.Data.IsEnoughCoins(price));

        Assert.Equal(100, run.Data.GetCoins());
        Assert.Equal(writes, disk.TempWrites);
    }

    /// <summary>
    /// A count below the range becomes 0 and one above it becomes MaxCoins; the other parts of the
    /// save are kept, as Level9 shows.
    /// </summary>
    [Theory]
    [InlineData(-100665296, 0)]
    [InlineData(2000000000, KGameDataManager.MaxCoins)]
    public void A_stored_coin_count_out_of_range_is_corrected_and_written_back(int stored, int expected)
    {
        var disk = new MemorySaveFileSystem();
        disk[SavePath] = SaveRun.Encipher(FullSave.Replace("5000", stored.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal));

        var run = new SaveRun(disk).Start();

        Assert.Equal(expected, run.Data.GetCoins());
        // The test changes nothing after Start, so the corrected number can only have been written
        // by the load itself.
        Assert.Equal(expected, (int)Saved(disk)["coinsCount"]!);
        Assert.Equal("Level9", run.Data.GetCurLv());
    }

    [Theory]
    [InlineData("fabaoDataInfoDic")]
    [InlineData("furnitureDataInfoDic")]
    [InlineData("coinsCount")]
    [InlineData("curLvPath")]
    [InlineData("soundVolume")]
    public void A_save_missing_a_part_keeps_all_the_others(string missing)
    {
        // Removes one top-level part from an otherwise valid save, so each case tests a single
        // gap.
        var record = JsonNode.Parse(FullSave)!.AsObject();
        record.Remove(missing);
        var disk = new MemorySaveFileSystem();
        disk[SavePath] = SaveRun.Encipher(record.ToJsonString());

        var run = new SaveRun(disk).Start();

        // Gives the first-run values expected for a missing coin count or level path; the parts
        // still present must keep the stored 5000 and Level9.
        var firstRun = new KGameConfig();
        Assert.Equal(missing == "coinsCount" ? firstRun.DefaultCoin : 5000, run.Data.GetCoins());
        Assert.Equal(missing == "curLvPath" ? firstRun.DefaultLvPath : "Level9", run.Data.GetCurLv());
        Assert.Equal(8, run.Data.MaxUnlockLv);
        Assert.Equal(missing == "soundVolume" ? 60 : 70, run.Data.SoundVolume);
        Assert.Equal(20, run.Data.MusicVolume);
        // The expected answer is true just when the furniture records were absent from the file,
        // and false when they were loaded.
        Assert.Equal(missing == "furnitureDataInfoDic", run.Data.IsHasDataInfo_Furniture());
        Assert.Equal(missing != "fabaoDataInfoDic", run.Data.IsFabaoChoose("3"));

        // Nothing was moved aside, and the file now holds every part again.
        Assert.DoesNotContain(disk.Paths, p => p.Contains(".broken", StringComparison.Ordinal));
        Assert.NotNull(Saved(disk)[missing]);
        Assert.True(_log.Has(LogLevel.Warning, "lacked " + missing));
    }

    [Fact]
    public void A_save_under_the_built_in_key_is_read_after_the_key_changed_and_written_with_the_new_one()
    {
        var disk = new MemorySaveFileSystem();
        disk[SavePath] = SaveRun.Encipher(FullSave);

        // The file is under the built-in key while this run is set to another, so loading has to
        // fall back to the built-in one.
        var run = new SaveRun(disk, settings: new KelpSettings(saveKey: "AnotherKey")).Start();

        Assert.Equal(5000, run.Data.GetCoins());
        // Deciphering with the new key shows that the load wrote the file again under it.
        Assert.Equal(5000, (int)Saved(disk, "AnotherKey")["coinsCount"]!);
        Assert.DoesNotContain(disk.Paths, p => p.Contains(".broken", StringComparison.Ordinal));
        Assert.True(_log.Has(LogLevel.Warning, "built-in key"));
        // The log may say which kind of key was used, but it must not contain the key's text.
        Assert.False(_log.Mentions("AnotherKey"));
    }

    [Fact]
    public void A_save_that_deciphers_with_neither_key_names_an_unusable_settings_file()
    {
        var disk = new MemorySaveFileSystem();
        // A third key, neither the run's own nor the built-in one, so both attempts at reading
        // fail.
        disk[SavePath] = SaveRun.Encipher(FullSave, "KeyFromTheBrokenFile");
        var settings = new KelpSettings(fileProblem: "Settings file '/save/kelp-settings.json' is not valid JSON (line 1)");

        // Only the log matters here; Start must also get through the unreadable file without
        // throwing.
        new SaveRun(disk, settings: settings).Start();

        Assert.True(_log.Has(LogLevel.Warning, "could not be read", "settings file was not used", "kelp-settings.json"));
        Assert.False(_log.Mentions("KeyFromTheBrokenFile"));
    }

    [Fact]
    public void A_failed_write_keeps_the_file_and_the_next_change_writes_everything()
    {
        var disk = new MemorySaveFileSystem();
        var run = new SaveRun(disk).Start();
        run.Data.AddCoins(10);
        var before = disk[SavePath];
        disk.DiskFull = true;

        // Both changes fail to reach the disk but stay in memory, so the next write that succeeds
        // carries them.
        run.Data.AddCoins(5);
        run.Data.SetCurLv("Level2");

        Assert.True(run.Data.IsSaveFailing);
        Assert.Equal(before, disk[SavePath]);

        disk.DiskFull = false;
        run.Data.AddCoins(1);

        Assert.False(run.Data.IsSaveFailing);
        // 10 + 5 + 1 = 16: the 5 added while the disk was full is included.
        Assert.Equal(16, (int)Saved(disk)["coinsCount"]!);
        Assert.Equal("Level2", (string)Saved(disk)["curLvPath"]!);
        Assert.Equal(16, new SaveRun(disk).Start().Data.GetCoins());
    }

    [Fact]
    public void Without_a_world_nothing_is_written_and_the_home_folder_is_left_alone()
    {
        var home = Directory.CreateTempSubdirectory("kelp-home-").FullName;
        var previous = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // Points the user's data folder at an empty temporary one, so a stray write would be seen
        // there and would not touch the real home.
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", home);
        try
        {
            GameRun.ResetProcess();
            TestRun.StartWorld();
            var game = new KelpGame();
            game.InitFunc();
            // Cleared after the game is set up but before the data manager loads, so loading and
            // the coin change both run without a world.
            World.Current = null;
            game.KGameDataManager.InitFunc();
            game.KGameDataManager.AddCoins(50);

            Assert.Equal(50, game.KGameDataManager.GetCoins());
            Assert.Empty(Directory.GetFileSystemEntries(home));
            // Exactly one message is expected, although both the load and the later change have
            // nowhere to write.
            Assert.Single(_log.Lines, l => l.Message.Contains("no save is written", StringComparison.Ordinal));
        }
        finally
        {
            // Environment variables belong to the whole process, so this runs even when an
            // assertion fails. A null previous value removes the variable again.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", previous);
            Directory.Delete(home, recursive: true);
            GameRun.ResetProcess();
        }
    }

    [Fact]
    public void A_file_whose_flush_the_system_refuses_is_reported()
    {
        // The null device takes writes but cannot make them durable; its fsync fails.
        var disk = new SaveFileSystem(new DesktopPlatformServices(16, 16, Path.GetTempPath()));

        Assert.Throws<IOException>(() => disk.FlushFile("/dev/null"));
        // Has no assertion because an exception would fail the test: flushing an ordinary
        // directory must succeed.
        disk.FlushDirectory(Path.GetTempPath());
    }
}
