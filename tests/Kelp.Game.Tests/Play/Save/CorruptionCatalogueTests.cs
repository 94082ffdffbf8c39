/*
 * Boots the game once for each entry of a table of save files, most of them damaged, and checks
 * what became of the progress and the files. An entry writes the main save and the backup into a
 * fresh folder, then Play starts the game, goes on to the main scene and compares coins, message,
 * log and kept-aside files with the entry. It ends by earning coins and reading the new save back.
 * Each case runs on its own thread under a time limit, because some inputs could block a read for
 * ever.
 */
using System.Diagnostics;
using System.Runtime.ExceptionServices;
using System.Text.Json.Nodes;
using Kelp.Composition;
using Kelp.Engine.Core;
using Kelp.Engine.Input;
using Kelp.Engine.Platform;
using Kelp.Game.Assets;
using Kelp.Game.Data;
using Kelp.Game.Framework;
using Kelp.Game.Tests.Data;
using Kelp.Game.Tests.Framework;
using Kelp.Game.Tests.Level;
using Kelp.Game.UI;

namespace Kelp.Game.Tests.Play.Save;

/// <summary>
/// Every kind of damaged save a player's disk can hold, each booted through the real start-up into the
/// main scene: it is loaded, restored from the backup, or reset with the damaged file kept aside (a
/// device, pipe or link is left alone). None crashes or hangs, the player is told of any lost
/// progress, and the game goes on saving.
/// </summary>
[Collection(GameSingletonCollection.Name)]
public sealed class CorruptionCatalogueTests
{
    /// <summary>
    /// Selects the checks in Play: Reset expects the first-run coins and the reset message, and
    /// both Restored and Reset expect a logged warning.
    /// </summary>
    public enum Outcome
    {
        Loaded,
        Restored,
        Reset,
    }

    /// <summary>
    /// Must be the coin count written in the good save below. The backup is made by replacing this
    /// text, so if the two part, main and backup hold the same coins and a restore can't be told
    /// from a load.
    /// </summary>
    private const string MainCoins = "777";
    private const string Good =
        """{"soundVolume":60,"musicVolume":40,"coinsCount":777,"curLvPath":"Level2","maxUnlockLv":1,"furnitureDataInfoDic":{"1":{"chooseID":1,"unlockList":[1],"FurnitureStylePath":"icon_sofa"}},"fabaoDataInfoDic":{"1":{"isChoose":true,"isUnlock":true}}}""";

    /// <summary>
    /// Wall-clock time, since a blocked read stops the game's own clock as well.
    /// </summary>
    private static readonly TimeSpan Watchdog = TimeSpan.FromSeconds(90);

    private static byte[] Enciphered(string json) => SaveRun.Encipher(json);

    /// <summary>
    /// The text to replace must match the good save exactly, spacing included. Where it is not
    /// found the save comes back unchanged, and the case would boot an undamaged file.
    /// </summary>
    private static string Shaped(string from, string to) => Good.Replace(from, to, StringComparison.Ordinal);

    /// <summary>
    /// Runs the system's mkfifo command, which has to be on the path. The exit code is checked so
    /// that a case never goes on without its pipe.
    /// </summary>
    private static void Mkfifo(string path)
    {
        using var process = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        process.WaitForExit();
        Assert.Equal(0, process.ExitCode);
    }

    /// <summary>
    /// The target need not exist, which the case of a link to nothing relies on.
    /// </summary>
    private static void Link(string path, string target) => File.CreateSymbolicLink(path, target);

    /// <summary>
    /// The file inside is read back later, to show that a folder moved aside keeps its contents.
    /// </summary>
    private static void Folder(string path)
    {
        Directory.CreateDirectory(path);
        File.WriteAllText(Path.Combine(path, "keep.txt"), "a player's file");
    }

    /// <summary>What the main save and the backup are; the bytes of a kept-aside file are checked against what was written.</summary>
    private sealed record Case(Action<string>? Main, Action<string>? Backup, Outcome Outcome, int Coins, bool MainKeptAside = false, bool BackupKeptAside = false, int Dropped = 0);

    private static Action<string> Bytes(byte[] bytes) => path => File.WriteAllBytes(path, bytes);

    /// <summary>
    /// Holds 555 coins against the main save's 777, so the balance alone shows which of the two was
    /// used.
    /// </summary>
    private static readonly Action<string> GoodBackup = Bytes(Enciphered(Good.Replace(MainCoins, "555", StringComparison.Ordinal)));
    /// <summary>
    /// The same 64 bytes on every run. The cast keeps the low eight bits: for i = 7, 259 becomes 3.
    /// </summary>
    private static readonly Action<string> Garbage = Bytes([.. Enumerable.Range(0, 64).Select(i => (byte)(i * 37))]);

    /// <summary>
    /// A null writer means that file is not written. This table must stay below the writers it
    /// uses: static fields are set in the order they stand, so one declared further down would be
    /// read as null and its file silently left out. Dropped counts the map entries to be refused:
    /// the null entries case adds one to each map, giving 2, and the case of keys that are not
    /// numbers adds two to each, giving 4.
    /// </summary>
    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["good save"] = new(Bytes(Enciphered(Good)), null, Outcome.Loaded, 777),
        ["empty file"] = new(Bytes([]), null, Outcome.Reset, 0, MainKeptAside: true),
        ["one byte"] = new(Bytes([7]), null, Outcome.Reset, 0, MainKeptAside: true),
        ["2 MiB file"] = new(Bytes(new byte[2 << 20]), null, Outcome.Reset, 0, MainKeptAside: true),
        ["link to /dev/zero"] = new(p => Link(p, "/dev/zero"), null, Outcome.Reset, 0),
        ["link to /dev/urandom"] = new(p => Link(p, "/dev/urandom"), null, Outcome.Reset, 0),
        ["links to /dev/zero as save and backup"] = new(p => Link(p, "/dev/zero"), p => Link(p, "/dev/urandom"), Outcome.Reset, 0),
        ["link to nothing"] = new(p => Link(p, "/nonexistent/save"), null, Outcome.Reset, 0),
        ["link to a good save"] = new(p => { File.WriteAllBytes(p + ".real", Enciphered(Good)); Link(p, p + ".real"); }, null, Outcome.Loaded, 777),
        ["named pipe"] = new(Mkfifo, null, Outcome.Reset, 0),
        ["named pipe beside a good backup"] = new(Mkfifo, GoodBackup, Outcome.Restored, 555),
        ["directory"] = new(Folder, null, Outcome.Reset, 0, MainKeptAside: true),
        ["directories as save and backup"] = new(Folder, Folder, Outcome.Reset, 0, MainKeptAside: true, BackupKeptAside: true),
        ["directory as backup"] = new(Bytes(Enciphered(Good)), Folder, Outcome.Loaded, 777, BackupKeptAside: true),
        ["JSON array"] = new(Bytes(Enciphered("[1,2,3]")), null, Outcome.Reset, 0, MainKeptAside: true),
        ["wrong types"] = new(Bytes(Enciphered(Shaped("\"coinsCount\":777", "\"coinsCount\":\"lots\""))), null, Outcome.Reset, 0, MainKeptAside: true),
        ["map as a list"] = new(Bytes(Enciphered(Shaped("\"fabaoDataInfoDic\":{", "\"fabaoDataInfoDic\":[{"))), null, Outcome.Reset, 0, MainKeptAside: true),
        ["null entries"] = new(Bytes(Enciphered(Shaped("\"furnitureDataInfoDic\":{", "\"furnitureDataInfoDic\":{\"2\":null,").Replace("\"fabaoDataInfoDic\":{", "\"fabaoDataInfoDic\":{\"3\":null,", StringComparison.Ordinal))), null, Outcome.Loaded, 777, Dropped: 2),
        ["keys that are not numbers"] = new(Bytes(Enciphered(Shaped("\"furnitureDataInfoDic\":{", "\"furnitureDataInfoDic\":{\"abc\":{\"chooseID\":1},\"99999999999\":{\"chooseID\":1},").Replace("\"fabaoDataInfoDic\":{", "\"fabaoDataInfoDic\":{\"abc\":{\"isChoose\":true},\"-0\":{\"isChoose\":true},", StringComparison.Ordinal))), null, Outcome.Loaded, 777, Dropped: 4),
        ["values out of range"] = new(Bytes(Enciphered("""{"soundVolume":1000000,"musicVolume":-100,"coinsCount":-5,"curLvPath":"../../../../etc/passwd","maxUnlockLv":2147483647,"furnitureDataInfoDic":{},"fabaoDataInfoDic":{}}""")), null, Outcome.Loaded, 0),
        ["wrong key"] = new(Bytes(SaveRun.Encipher(Good, "SomeoneElsesKey")), null, Outcome.Reset, 0, MainKeptAside: true),
        ["damaged main beside a good backup"] = new(Garbage, GoodBackup, Outcome.Restored, 555, MainKeptAside: true),
        ["link to /dev/zero beside a good backup"] = new(p => Link(p, "/dev/zero"), GoodBackup, Outcome.Restored, 555),
        ["both damaged"] = new(Garbage, Bytes([1, 2, 3]), Outcome.Reset, 0, MainKeptAside: true, BackupKeptAside: true),
        ["no main, damaged backup"] = new(null, Garbage, Outcome.Reset, 0, BackupKeptAside: true),
    };

    public static TheoryData<string> CaseNames => [.. Cases.Keys];

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void Every_damaged_save_is_loaded_restored_or_reset_and_kept_aside(string name)
    {
        // A hang must fail the case, not the whole test run: the case plays on a thread of its own.
        ExceptionDispatchInfo? failure = null;
        // A background thread does not keep the process alive, so a case that hangs can be left
        // behind once the wait runs out.
        var play = new Thread(() =>
        {
            try
            {
                Play(Cases[name]);
            }
            catch (Exception e)
            {
                // An exception that escaped this thread would end the whole test process. It is
                // captured here and thrown again on the test's thread with its stack trace kept.
                failure = ExceptionDispatchInfo.Capture(e);
            }
        })
        { IsBackground = true };
        play.Start();
        // The failure is read only after the thread has ended, so no lock is needed around it.
        Assert.True(play.Join(Watchdog), $"'{name}' did not reach the main scene within {Watchdog.TotalSeconds} s of wall-clock time");
        failure?.Throw();
    }

    private static void Play(Case c)
    {
        var data = Directory.CreateTempSubdirectory("kelp-catalogue-").FullName;
        var main = Path.Combine(data, KConst.O_DataFilePath);
        var backup = main + KOperationGameData.BackupSuffix;
        using var log = new LogCapture();
        try
        {
            // Both files must be in place before the run is prepared and started, as the save is
            // read during start-up.
            c.Main?.Invoke(main);
            c.Backup?.Invoke(backup);
            // Only regular files are read here: a pipe would hold the test as it held the game.
            var originalMain = FileEntry.Of(main).Kind == FileEntryKind.Regular ? File.ReadAllBytes(main) : null;
            var originalBackup = FileEntry.Of(backup).Kind == FileEntryKind.Regular ? File.ReadAllBytes(backup) : null;

            using var run = HeadlessGameRun.Prepare(new GameRunOptions { ContentDirectory = Kelp.Testing.Repository.Content, SimulatorSeed = 1, Environment = static _ => null }, dataDirectory: data);
            run.Run.Start();
            string? told = null;
            // The toast's text is taken at the moment the save is ready, so it does not matter
            // whether the toast is still up in the main scene. The handler has to be added before
            // ContinueToMain; with no toast the value stays null.
            run.Game.SaveDataReady += () => told = KUIToast.Find()?.ShownText;
            Assert.True(run.ContinueToMain(), "the game did not reach the main scene");

            var firstRunCoins = KGameInit.Instance.KGameConfig!.DefaultCoin;
            // For a reset the coins come from the game's configuration, so the 0 in those table
            // rows is not the expected balance.
            Assert.Equal(c.Outcome == Outcome.Reset ? firstRunCoins : c.Coins, run.Coins);
            // Only a reset shows this message. After a load or a restore from the backup there
            // must be no toast at that moment.
            Assert.Equal(c.Outcome == Outcome.Reset ? Utils.GetLang("en", KGameDataManager.SaveResetText) : null, told);
            if (c.Outcome != Outcome.Loaded)
            {
                Assert.True(log.Has(LogLevel.Warning, main), "the damage was not logged with the file's name");
            }

            // Refused entries are counted by this phrase in the warnings, so rewording the log
            // message means changing it here too.
            var dropped = log.Lines.Where(l => l.Level == LogLevel.Warning && l.Message.Contains("cannot be used", StringComparison.Ordinal)).Select(l => l.Message).ToList();
            Assert.True(c.Dropped == dropped.Count, string.Join("\n", dropped));

            // Entries rather than files are listed, because a folder can be kept aside as well.
            // The backup's suffix stands before the marker in its name, which keeps the two
            // patterns apart.
            var aside = Directory.GetFileSystemEntries(data, KConst.O_DataFilePath + ".broken-*");
            var backupAside = Directory.GetFileSystemEntries(data, KConst.O_DataFilePath + KOperationGameData.BackupSuffix + ".broken-*");
            Assert.Equal(c.MainKeptAside ? 1 : 0, aside.Length);
            Assert.Equal(c.BackupKeptAside ? 1 : 0, backupAside.Length);
            foreach (var kept in aside.Concat(backupAside))
            {
                if (Directory.Exists(kept))
                {
                    Assert.Equal("a player's file", File.ReadAllText(Path.Combine(kept, "keep.txt")));
                }
                else
                {
                    var bytes = File.ReadAllBytes(kept);
                    // A kept file may equal either original; which of the two slots it came from
                    // is checked by the counts above.
                    Assert.True(bytes.SequenceEqual(originalMain ?? []) || bytes.SequenceEqual(originalBackup ?? []), $"'{kept}' does not hold what was damaged");
                }
            }

            // The game goes on saving: a change reaches the file, and the backup slot takes the next start's copy.
            var start = run.Shown<Panel_Start>(KConst.U_StartUI);
            Assert.True(start is not null && run.RunUntil(() => KUIKeyFocus.KeysReach(start), 5), "the start panel never took keys");
            // This press has to earn coins: a good save's balance must rise above 777 and a
            // restored one's above 555.
            run.Press(Key.Space);
            Assert.True(run.Coins > c.Coins);
            // The file is read straight after the press, so the change must already have been
            // written, and under the usual key.
            var saved = JsonNode.Parse(SaveRun.Decipher(File.ReadAllBytes(main)))!.AsObject();
            Assert.Equal(run.Coins, (int)saved["coinsCount"]!);
            // These ranges matter most for the case of values out of range, whose volumes of
            // 1000000 and -100 and highest level number must have been brought within bounds, and
            // its path replaced by a level name.
            Assert.InRange((int)saved["soundVolume"]!, 0, 100);
            Assert.InRange((int)saved["musicVolume"]!, 0, 100);
            Assert.InRange((int)saved["maxUnlockLv"]!, 0, LevelVoCfgMgr.Instance.ItemTable.Count - 1);
            Assert.Matches("^Level[0-9]+$", (string)saved["curLvPath"]!);
            foreach (var map in new[] { "furnitureDataInfoDic", "fabaoDataInfoDic" })
            {
                // Refused entries must be gone from the file as well, or they would be met again
                // at the next start.
                Assert.All(saved[map]!.AsObject(), e => Assert.True(KGameDataManager.IsTableKey(e.Key) && e.Value is not null, $"{map} kept '{e.Key}'"));
            }

            // Saving must leave no temporary file behind in the folder.
            Assert.DoesNotContain(Directory.GetFiles(data), f => f.Contains(".tmp-", StringComparison.Ordinal));
            Assert.False(run.Game.KGameDataManager.IsSaveFailing);
        }
        finally
        {
            // The run is declared inside the try block, so it is disposed before its folder is
            // deleted, also when a check fails.
            Directory.Delete(data, recursive: true);
        }
    }
}
