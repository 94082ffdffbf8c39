using Kelp.Engine.Core;
using Kelp.Engine.Input;
using Kelp.Engine.Platform;
using Kelp.Game.Assets;
using Kelp.Game.Data;
using Kelp.Game.Framework;
using Kelp.Game.Tests.Data;
using Kelp.Game.Tests.Framework;
using Kelp.Game.UI;

namespace Kelp.Game.Tests.Play.Save;

/// <summary>The real disk, with one chosen operation (counted from when it is armed) failing as a broken disk fails.</summary>
public sealed class FaultySaveFileSystem : ISaveFileSystem
{
    public const string Error = "Input/output error";

    private readonly SaveFileSystem _disk = new();

    /// <summary>Operations are counted only while armed.</summary>
    public bool Armed { get; set; }

    /// <summary>The operation (from 1) that fails.</summary>
    public int FailAt { get; set; } = int.MaxValue;

    /// <summary>When set, the failed operation fails again each time it is repeated on the same path.</summary>
    public bool Persistent { get; set; }

    public int Count { get; private set; }

    /// <summary>The operation that failed and its first path.</summary>
    public string? Failed { get; private set; }

    public string? FailedPath { get; private set; }

    public bool Exists(string path) => Step(nameof(Exists), path, () => _disk.Exists(path));

    public FileEntry Inspect(string path) => Step(nameof(Inspect), path, () => _disk.Inspect(path));

    public byte[] ReadAll(string path, int maxBytes) => Step(nameof(ReadAll), path, () => _disk.ReadAll(path, maxBytes));

    public string WriteTemp(string directory, string baseName, byte[] data) => Step(nameof(WriteTemp), Path.Combine(directory, baseName), () => _disk.WriteTemp(directory, baseName, data));

    public void FlushFile(string path) => Step(nameof(FlushFile), path, () => _disk.FlushFile(path));

    public void Rename(string from, string to) => Step(nameof(Rename), from, () => _disk.Rename(from, to));

    public void FlushDirectory(string directory) => Step(nameof(FlushDirectory), directory, () => _disk.FlushDirectory(directory));

    public void Copy(string from, string to) => Step(nameof(Copy), from, () => _disk.Copy(from, to));

    public void Move(string from, string to) => Step(nameof(Move), from, () => _disk.Move(from, to));

    public void DeleteTemp(string path) => Step(nameof(DeleteTemp), path, () => _disk.DeleteTemp(path));

    public IReadOnlyList<string> FilesStartingWith(string directory, string prefix) => Step(nameof(FilesStartingWith), directory, () => _disk.FilesStartingWith(directory, prefix));

    private void Step(string operation, string path, Action action) => Step(operation, path, () =>
    {
        action();
        return 0;
    });

    private T Step<T>(string operation, string path, Func<T> action)
    {
        if (Armed && ++Count == FailAt || (Persistent && operation == Failed && path == FailedPath))
        {
            Failed = operation;
            FailedPath = path;
            throw new IOException(Error);
        }

        return action();
    }
}

/// <summary>
/// Each file operation of one load and of one save fails in turn, once or for good, under the real game:
/// the previous save survives, the failure is logged with its file, and the player is told whenever
/// progress is not being kept.
/// </summary>
[Collection(GameSingletonCollection.Name)]
public sealed class SaveFaultInjectionTests
{
    /// <summary>The save holds 100 coins, its older backup 50: losing the newer file shows as 50 coins.</summary>
    private static string Save(int coins) =>
        """{"soundVolume":60,"musicVolume":40,"coinsCount":COINS,"curLvPath":"Level2","maxUnlockLv":1,"furnitureDataInfoDic":{},"fabaoDataInfoDic":{}}""".Replace("COINS", coins.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);

    private static string PrepareFolder()
    {
        var data = Directory.CreateTempSubdirectory("kelp-fault-").FullName;
        File.WriteAllBytes(Path.Combine(data, KConst.O_DataFilePath), SaveRun.Encipher(Save(100)));
        File.WriteAllBytes(Path.Combine(data, KConst.O_DataFilePath + KOperationGameData.BackupSuffix), SaveRun.Encipher(Save(50)));
        return data;
    }

    private static int SavedCoins(string data) => (int)SaveGame.Read(Path.Combine(data, KConst.O_DataFilePath))["coinsCount"]!;

    /// <summary>How many operations the phase makes on a sound disk.</summary>
    private static int CountOperations(bool load)
    {
        var data = PrepareFolder();
        try
        {
            var disk = new FaultySaveFileSystem { Armed = load };
            using var game = SaveGame.Boot(disk: disk, data: data);
            if (!load)
            {
                game.ShownButtons();
                disk.Armed = true;
                game.Run.Press(Key.Space);
            }

            return disk.Count;
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    [InlineData(false, true)]
    public void Every_failing_operation_of_a_load_or_a_save_keeps_the_previous_save_is_logged_and_told(bool load, bool persistent)
    {
        var operations = CountOperations(load);
        Assert.InRange(operations, 4, 60);
        var failures = new List<string>();
        for (var failAt = 1; failAt <= operations; failAt++)
        {
            var data = PrepareFolder();
            try
            {
                using var log = new LogCapture();
                var disk = new FaultySaveFileSystem { Armed = load, FailAt = failAt, Persistent = persistent };
                string? toldAtLoad = null;
                int coins;
                bool failing;
                string? toldAtSave = null;
                using (var game = SaveGame.Boot(disk: disk, data: data))
                {
                    // The notice's last text, shown now or earlier in the run (it fades after a few seconds).
                    toldAtLoad = KUIToast.Find()?.mText?.Value;
                    game.ShownButtons();
                    if (!load)
                    {
                        disk.Armed = true;
                        game.Run.Press(Key.Space);
                        toldAtSave = KUIToast.Find()?.mText?.Value;
                    }

                    coins = game.Run.Coins;
                    failing = game.Run.Game.KGameDataManager.IsSaveFailing;
                }

                var what = $"{disk.Failed} of '{disk.FailedPath}' (operation {failAt}{(persistent ? ", for good" : "")})";
                if (disk.Failed is null)
                {
                    failures.Add($"operation {failAt} was never made");
                    continue;
                }

                // The newer save is what play went on from, and it is still on the disk for the next start.
                var onDisk = SavedCoins(data);
                // Only a save the game may not write over (and says so) lets play go on from less.
                if (coins < 100 && !(failing && onDisk == 100))
                {
                    failures.Add($"{what}: play went on from {coins} coins, not the save's 100");
                }

                if (onDisk != 100 && onDisk != coins)
                {
                    failures.Add($"{what}: the disk holds {onDisk} coins, neither the previous save nor the game's {coins}");
                }

                if (!log.Lines.Exists(l => l.Level >= LogLevel.Warning && l.Message.Contains(FaultySaveFileSystem.Error, StringComparison.Ordinal) && l.Message.Contains(data, StringComparison.Ordinal)))
                {
                    failures.Add($"{what}: no warning names the file and the error");
                }

                // Whenever this run's progress is not reaching the disk, the player has been told.
                var told = load ? toldAtLoad : toldAtSave;

                if (failing && told is null)
                {
                    failures.Add($"{what}: progress is not being kept and the player was not told ({log.Lines.LastOrDefault(l => l.Level >= LogLevel.Warning).Message})");
                }

                if (failing && told is not null && told != Utils.GetLang("en", KGameDataManager.SaveFailedText) && told != Utils.GetLang("en", KGameDataManager.SaveUnreadableText))
                {
                    failures.Add($"{what}: the player was told '{told}'");
                }

                if (Directory.GetFiles(data).Any(f => f.Contains(".tmp-", StringComparison.Ordinal) || f.Contains(".broken", StringComparison.Ordinal)))
                {
                    failures.Add($"{what}: left {string.Join(", ", Directory.GetFiles(data).Select(Path.GetFileName))}");
                }
            }
            finally
            {
                Directory.Delete(data, recursive: true);
            }
        }

        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }
}
