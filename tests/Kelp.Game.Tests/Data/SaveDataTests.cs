/*
 * Checks how the game data is saved, loaded, backed up and recovered, and which calls write to
 * disk. A test starts a SaveRun on a disk, changes the data through run.Data, and starts another
 * SaveRun on the same disk to stand for a restart. Two tests use a real temporary directory; the
 * others use MemorySaveFileSystem, whose TempWrites counter shows whether a call saved. Counts are
 * compared with a value taken after the set-up, because starting and preparing a run write too.
 */
using Kelp.Engine.Core;
using Kelp.Game.Data;
using Kelp.Game.Framework;

namespace Kelp.Game.Tests.Data;

public sealed class SaveDataTests : IDisposable
{
    private const string SavePath = "/save/KGameData.Kelp";
    /// <summary>
    /// Compared as a whole string with the deciphered file, so member order and the absence of
    /// spaces matter: adding or moving a saved member means changing this text.
    /// </summary>
    private const string FirstRunJson =
        """{"soundVolume":60,"musicVolume":40,"coinsCount":0,"curLvPath":"Level1","maxUnlockLv":0,"furnitureDataInfoDic":{},"fabaoDataInfoDic":{}}""";

    private readonly LogCapture _log = new();
    /// <summary>
    /// xUnit creates an instance of the class for each test, so each test gets a directory of its
    /// own and Dispose removes it.
    /// </summary>
    private readonly string _directory = Path.Combine(Path.GetTempPath(), "kelp-save-" + Guid.NewGuid().ToString("N"));

    public SaveDataTests() => Directory.CreateDirectory(_directory);

    public void Dispose()
    {
        _log.Dispose();
        Directory.Delete(_directory, recursive: true);
    }

    [Fact]
    public void First_run_writes_the_new_record_at_once_on_the_real_disk()
    {
        new SaveRun(new SaveFileSystem(), _directory).Start();

        var file = File.ReadAllBytes(Path.Combine(_directory, "KGameData.Kelp"));

        Assert.Equal(FirstRunJson, SaveRun.Decipher(file));
        // The complete listing shows that no temporary file stays behind and that a first run
        // makes no backup, as there was no earlier save to copy.
        Assert.Equal(["KGameData.Kelp"], Directory.GetFiles(_directory).Select(Path.GetFileName));
        Assert.True(_log.Has(LogLevel.Info, "No save at"));
        Assert.All(_log.Lines, l => Assert.Equal(LogLevel.Info, l.Level));
    }

    [Fact]
    public void A_save_round_trips_and_a_successful_load_leaves_a_backup()
    {
        var first = new SaveRun(new SaveFileSystem(), _directory).Start();
        first.Data.AddCoins(250);
        first.Data.SetCurLv("Level3");
        first.Data.MaxUnlockLv = 2;
        first.Data.AddInfoToFurnitureData(4, new FurnitureDataInfo { chooseID = 2, unlockList = [1, 2], FurnitureStylePath = "Sofa" });
        first.Data.AddInfoToFabaoData("7", new FabaoDataInfo { isChoose = true, isUnlock = true });
        first.Data.SaveDataFunc();

        var second = new SaveRun(new SaveFileSystem(), _directory).Start();

        Assert.Equal((250, "Level3", 2), (second.Data.GetCoins(), second.Data.GetCurLv(), second.Data.MaxUnlockLv));
        Assert.Equal([1, 2], second.Data.TryGetInfoByType(4)!.unlockList!);
        Assert.True(second.Data.IsFabaoChoose("7"));
        // The backup is a byte-for-byte copy of the file that the second start loaded.
        var backup = File.ReadAllBytes(Path.Combine(_directory, "KGameData.Kelp.bak"));
        Assert.Equal(File.ReadAllBytes(Path.Combine(_directory, "KGameData.Kelp")), backup);
    }

    [Fact]
    public void Coins_ignore_the_sign_and_spending_too_much_changes_nothing()
    {
        var disk = new MemorySaveFileSystem();
        var run = new SaveRun(disk).Start();
        // The sign is dropped, so this adds 30.
        run.Data.AddCoins(-30);
        var writes = disk.TempWrites;

        // Counts as spending 50 with only 30 there: the call returns false, writes nothing and
        // sends no coin event.
        Assert.False(run.Data.ReduceCoins(-50));
        Assert.Equal(30, run.Data.GetCoins());
        Assert.Equal(writes, disk.TempWrites);
        Assert.Equal([30], run.CoinEvents);

        Assert.True(run.Data.IsEnoughCoins(-30));
        // Spending exactly what is there is allowed and leaves 0. Coin events carry the new total,
        // not the change.
        Assert.True(run.Data.ReduceCoins(-30));
        Assert.Equal([30, 0], run.CoinEvents);
        Assert.Contains("\"coinsCount\":0", SaveRun.Decipher(disk[SavePath]));
    }

    /// <summary>
    /// Level5 stands for the value 4. A lower value is raised to it, an equal one stays but is
    /// still written, and a higher one is neither changed nor written. A path without digits leaves
    /// the value alone in both rows, though starting from -2 it still causes a write.
    /// </summary>
    [Theory]
    [InlineData("Level5", 2, 4, true)]
    [InlineData("Level5", 4, 4, true)]
    [InlineData("Level5", 6, 6, false)]
    [InlineData("NoDigits", 0, 0, false)]
    [InlineData("NoDigits", -2, -2, true)]
    public void UpdateManxLv_only_moves_forward(string path, int before, int after, bool saves)
    {
        var disk = new MemorySaveFileSystem();
        var run = new SaveRun(disk).Start();
        run.Data.MaxUnlockLv = before;
        var writes = disk.TempWrites;

        run.Data.UpdateManxLv(path);

        Assert.Equal(after, run.Data.MaxUnlockLv);
        Assert.Equal(saves ? writes + 1 : writes, disk.TempWrites);
    }

    [Fact]
    public void Unchanged_current_level_and_repeated_unlock_do_not_write()
    {
        var disk = new MemorySaveFileSystem();
        var run = new SaveRun(disk).Start();
        // Starts without an unlock list, so the first unlock below has to create one.
        run.Data.AddInfoToFurnitureData(1, new FurnitureDataInfo { unlockList = null });
        var writes = disk.TempWrites;

        // Level1 is already the current level of a first-run save, so nothing changes.
        run.Data.SetCurLv("Level1");
        Assert.Equal(writes, disk.TempWrites);

        run.Data.ChangeFurnitureUnlock(1, 5);
        run.Data.ChangeFurnitureUnlock(1, 5);

        // Two identical unlocks add one write and one list entry; the second finds 5 already
        // there.
        Assert.Equal(writes + 1, disk.TempWrites);
        Assert.Equal([5], run.Data.TryGetInfoByType(1)!.unlockList!);
        Assert.True(run.Data.GetDressSpUnlock(1, 5));
        Assert.False(run.Data.GetDressSpUnlock(9, 5));
    }

    [Fact]
    public void Copies_share_nothing_with_the_save()
    {
        var run = new SaveRun(new MemorySaveFileSystem()).Start();
        var added = new FurnitureDataInfo { chooseID = 1, unlockList = [1] };
        run.Data.AddInfoToFurnitureData(3, added);
        run.Data.AddInfoToFabaoData("2", new FabaoDataInfo());

        // Changes every object that crossed the boundary: the results of both single getters and
        // both dictionary copies, and last the instance that was passed in. If one were shared
        // with the save, a check below would see 99, 42, 7 or a flag set to true.
        run.Data.TryGetInfoByType(3)!.unlockList!.Add(99);
        run.Data.GetFurnitureDataInfoCopy()["3"].chooseID = 42;
        run.Data.GetFabaoDataInfoCopy()["2"].isUnlock = true;
        run.Data.TryGetFabaoInfoByID("2")!.isChoose = true;
        added.unlockList.Add(7);

        var stored = run.Data.TryGetInfoByType(3)!;
        Assert.Equal(1, stored.chooseID);
        Assert.Equal([1], stored.unlockList!);
        Assert.False(run.Data.GetFabaoUnlock("2"));
        Assert.False(run.Data.IsFabaoChoose("2"));
        Assert.Null(run.Data.TryGetInfoByType(8));
    }

    [Fact]
    public void Exchanging_to_a_missing_treasure_keeps_the_current_choice_and_does_not_save()
    {
        var disk = new MemorySaveFileSystem();
        var run = new SaveRun(disk).Start();
        run.Data.AddInfoToFabaoData("1", new FabaoDataInfo { isChoose = true, isUnlock = true });
        run.Data.AddInfoToFabaoData("2", new FabaoDataInfo());
        run.Data.SaveDataFunc();
        var writes = disk.TempWrites;

        run.Data.ExchangeChossFabao("1", "9");
        run.Data.SaveDataFunc();

        Assert.True(run.Data.IsFabaoChoose("1"));
        // The one additional write is the explicit SaveDataFunc call, so the refused exchange did
        // not save.
        Assert.Equal(writes + 1, disk.TempWrites);
        Assert.Contains("\"1\":{\"isChoose\":true", SaveRun.Decipher(disk[SavePath]));

        run.Data.ExchangeChossFabao("1", "2");
        Assert.True(run.Data.IsFabaoChoose("2"));
        Assert.False(run.Data.IsFabaoChoose("1"));
        // An exchange between two existing entries saves by itself, without a SaveDataFunc call.
        Assert.Equal(writes + 2, disk.TempWrites);
    }

    [Fact]
    public void The_save_request_event_writes_once_the_save_is_read()
    {
        var disk = new MemorySaveFileSystem();
        var run = new SaveRun(disk);
        // Before Start the save has not been read; writing now could replace a good file with data
        // that never came from it.
        run.Game.SendEvent(KEventName.E_SaveData);
        Assert.Equal(0, disk.TempWrites);

        run.Start();
        var writes = disk.TempWrites;
        run.Game.SendEvent(KEventName.E_SaveData);

        Assert.Equal(writes + 1, disk.TempWrites);
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("not json")]
    [InlineData("wrong type")]
    public void A_bad_save_is_moved_aside_and_the_backup_restored(string damage)
    {
        var disk = new MemorySaveFileSystem();
        var first = new SaveRun(disk).Start();
        first.Data.AddCoins(70);
        new SaveRun(disk).Start(); // the successful load leaves the backup holding 70 coins
        // This start loads 70, and the 5 coins added next reach only the main file. File and
        // backup then hold 75 and 70, so the 70 loaded later can only come from the backup.
        var second = new SaveRun(disk).Start();
        second.Data.AddCoins(5);
        byte[] bad = damage switch
        {
            "garbage" => [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12],
            "not json" => SaveRun.Encipher("{\"coinsCount\":"),
            _ => SaveRun.Encipher("""{"coinsCount":"75","curLvPath":"Level1","fabaoDataInfoDic":{}}"""),
        };
        disk[SavePath] = bad;

        var third = new SaveRun(disk).Start();

        Assert.Equal(70, third.Data.GetCoins());
        // The exact name can be expected only because the run's clock gives a fixed time; the
        // moved file keeps the bad bytes unchanged.
        Assert.Equal(bad, disk["/save/KGameData.Kelp.broken-20261224-083000"]);
        Assert.Equal(70, new SaveRun(disk).Start().Data.GetCoins());
        // One warning over both later starts shows that the restore was written back as the main
        // file, so the second of them loads it normally.
        Assert.Single(_log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("was restored", StringComparison.Ordinal));
        Assert.False(_log.Mentions("RondoBix"));
    }

    [Fact]
    public void A_bad_save_without_a_usable_backup_is_kept_aside_and_a_new_save_started()
    {
        var disk = new MemorySaveFileSystem();
        disk[SavePath] = [9, 9, 9, 9, 9, 9, 9, 9];
        // Takes the name the bad save would be moved to. The new file must then get the suffix -2,
        // and the older one keep its content.
        disk["/save/KGameData.Kelp.broken-20261224-083000"] = [1];

        var run = new SaveRun(disk).Start();

        Assert.Equal(FirstRunJson, SaveRun.Decipher(disk[SavePath]));
        Assert.Equal([9, 9, 9, 9, 9, 9, 9, 9], disk["/save/KGameData.Kelp.broken-20261224-083000-2"]);
        Assert.Equal([1], disk["/save/KGameData.Kelp.broken-20261224-083000"]);
        Assert.True(_log.Has(LogLevel.Warning, "could not be read", "no backup", "new save"));
        Assert.Equal(0, run.Data.GetCoins());
    }

    [Fact]
    public void A_failed_write_is_logged_and_keeps_the_previous_file()
    {
        var disk = new MemorySaveFileSystem();
        var run = new SaveRun(disk).Start();
        run.Data.AddCoins(10);
        // Keeping the array is enough, because the memory disk stores a new one for each write and
        // does not change this one in place.
        var before = disk[SavePath];
        disk.DiskFull = true;

        run.Data.AddCoins(10);

        // The coins in memory keep the change although the file still holds 10.
        Assert.Equal(20, run.Data.GetCoins());
        Assert.Equal(before, disk[SavePath]);
        Assert.True(_log.Has(LogLevel.Error, "Saving", "No space left on device", "previous save is kept"));
        Assert.DoesNotContain(disk.Paths, p => p.Contains(".tmp-", StringComparison.Ordinal));
    }

    [Fact]
    public void A_different_save_key_from_the_settings_is_used_for_the_file()
    {
        var disk = new MemorySaveFileSystem();
        var run = new SaveRun(disk);
        // Set after the run is built but before Start, so the test also requires that the key is
        // not fixed at construction.
        KelpSettings.Current = new KelpSettings(saveKey: "AnotherKey");
        run.Start();

        // Decrypting with the wrong key has to give null, not an exception.
        Assert.Null(KEncrypt.DecryptToString(disk[SavePath], "RondoBix"));
        Assert.Equal(FirstRunJson, KEncrypt.DecryptToString(disk[SavePath], "AnotherKey"));
        // The settings are static, so the defaults are put back for the tests that follow.
        KelpSettings.Current = new KelpSettings();
    }
}
