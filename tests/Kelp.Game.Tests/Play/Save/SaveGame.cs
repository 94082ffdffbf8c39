using System.Text.Json.Nodes;
using Kelp.Composition;
using Kelp.Engine.Platform;
using Kelp.Engine.UI;
using Kelp.Game.Data;
using Kelp.Game.Decoration;
using Kelp.Game.Framework;
using Kelp.Game.Tests.Data;
using Kelp.Game.Tests.Level;
using Kelp.Game.UI;

namespace Kelp.Game.Tests.Play.Save;

/// <summary>
/// The real game on the headless host over a data folder of the test's own, optionally holding a save
/// (and settings) before the game starts, as a player's machine does after an earlier run.
/// </summary>
public sealed class SaveGame : IDisposable
{
    private readonly bool _ownsData;

    private SaveGame(string data, HeadlessGameRun run, bool ownsData)
    {
        Data = data;
        Run = run;
        _ownsData = ownsData;
    }

    public string Data { get; }

    public HeadlessGameRun Run { get; }

    public string SavePath => Path.Combine(Data, KConst.O_DataFilePath);

    public JsonObject Saved => Read(SavePath);

    public Panel_Start StartPanel => Run.Shown<Panel_Start>(KConst.U_StartUI) ?? throw new InvalidOperationException("The start panel is not shown.");

    /// <summary>
    /// Boots into the main scene. <paramref name="saveJson"/> is written (under <paramref name="saveKey"/>) before
    /// start-up; <paramref name="disk"/> stands in for the disk from the first write on. A folder given
    /// in <paramref name="data"/> stays the caller's (a later run of the game finds it); else the run's own is deleted with it.
    /// <paramref name="started"/> sees the run once start-up has begun, before the save is read.
    /// </summary>
    public static SaveGame Boot(
        string? saveJson = null,
        string saveKey = KelpSettings.BuiltInSaveKey,
        Func<string, string?>? environment = null,
        ISaveFileSystem? disk = null,
        string? data = null,
        Action<HeadlessGameRun>? started = null)
    {
        var ownsData = data is null;
        data ??= Directory.CreateTempSubdirectory("kelp-save-play-").FullName;
        if (saveJson is not null)
        {
            File.WriteAllBytes(Path.Combine(data, KConst.O_DataFilePath), SaveRun.Encipher(saveJson, saveKey));
        }

        var options = new GameRunOptions
        {
            ContentDirectory = Kelp.Testing.Repository.Content,
            SimulatorSeed = 1,
            Environment = environment ?? (static _ => null),
        };
        var run = HeadlessGameRun.Prepare(options, dataDirectory: data);
        var game = new SaveGame(data, run, ownsData);
        try
        {
            run.Run.Start();
            if (disk is not null)
            {
                // The save is read a few frames into start-up, after the managers exist.
                run.Game.KGameDataManager.SaveFileSystem = disk;
            }

            started?.Invoke(run);

            Assert.True(run.ContinueToMain(), "the game did not reach the main scene");
            return game;
        }
        catch
        {
            game.Dispose();
            throw;
        }
    }

    public static JsonObject Read(string path, string key = KelpSettings.BuiltInSaveKey) =>
        JsonNode.Parse(SaveRun.Decipher(File.ReadAllBytes(path), key))!.AsObject();

    /// <summary>Taps the start panel's furniture button and waits until the box's option row is built.</summary>
    public KOperationView_Furniture OpenFurniture()
    {
        Run.Tap(ShownButtons().dressSceneBtn!);
        var view = StartPanel.dressSceneBox!.GetComponent<KOperationView_Furniture>()!;
        Assert.True(Run.RunUntil(() => view.mIsInit && view.SceneObject.ActiveInHierarchy && !Run.InputBanned, 10), "the furniture box did not open");
        Run.RunSeconds(0.5);
        return view;
    }

    /// <summary>Taps the start panel's treasure button and waits until the list is built.</summary>
    public KOperationView_Fabao OpenTreasures()
    {
        Run.Tap(ShownButtons().dressHeroBtn!);
        var view = StartPanel.dressHeroBox!.GetComponent<KOperationView_Fabao>()!;
        Assert.True(Run.RunUntil(() => view.mFabaoList.Count > 0 && view.SceneObject.ActiveInHierarchy && !Run.InputBanned, 10), "the treasure box did not open");
        Run.RunSeconds(0.5);
        return view;
    }

    /// <summary>The start panel's main controls once they have grown in and take taps.</summary>
    public KOperationBox_Btns ShownButtons()
    {
        var buttons = StartPanel.btnsBox!.GetComponent<KOperationBox_Btns>()!;
        Assert.True(Run.RunUntil(() => buttons.mCanvasGroup?.BlocksRaycasts != false && buttons.Transform.LocalScale.X >= 0.999f && !Run.InputBanned, 5), "the start panel's buttons did not show");
        return buttons;
    }

    /// <summary>Taps a decoration item where the screen shows it and lets its choice play out.</summary>
    public void TapItem(KDressItem item)
    {
        Assert.True(Run.RunUntil(() => !Run.InputBanned, 5));
        Run.Tap(item);
        Run.RunSeconds(1);
    }

    public void Dispose()
    {
        Run.Dispose();
        if (_ownsData)
        {
            Directory.Delete(Data, recursive: true);
        }
    }
}

/// <summary>The real disk, remembering the text of every save written, and failing writes on request.</summary>
public sealed class RecordingSaveFileSystem : ISaveFileSystem
{
    private readonly SaveFileSystem _disk = new();

    /// <summary>Each write's record, deciphered, in order.</summary>
    public List<JsonObject> Writes { get; } = [];

    /// <summary>While set, every write fails as a full disk does.</summary>
    public bool Fail { get; set; }

    public bool Exists(string path) => _disk.Exists(path);

    public FileEntry Inspect(string path) => _disk.Inspect(path);

    public byte[] ReadAll(string path, int maxBytes) => _disk.ReadAll(path, maxBytes);

    public string WriteTemp(string directory, string baseName, byte[] data)
    {
        if (Fail)
        {
            throw new IOException("No space left on device");
        }

        if (baseName == KConst.O_DataFilePath)
        {
            Writes.Add(JsonNode.Parse(SaveRun.Decipher(data))!.AsObject());
        }

        return _disk.WriteTemp(directory, baseName, data);
    }

    public void FlushFile(string path) => _disk.FlushFile(path);

    public void Rename(string from, string to) => _disk.Rename(from, to);

    public void FlushDirectory(string directory) => _disk.FlushDirectory(directory);

    public void Copy(string from, string to) => _disk.Copy(from, to);

    public void Move(string from, string to) => _disk.Move(from, to);

    public void DeleteTemp(string path) => _disk.DeleteTemp(path);

    public IReadOnlyList<string> FilesStartingWith(string directory, string prefix) => _disk.FilesStartingWith(directory, prefix);
}
