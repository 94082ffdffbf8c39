using System.Numerics;
using System.Text;
using Kelp.Composition;
using Kelp.Engine.Core;
using Kelp.Engine.Hosting;
using Kelp.Engine.Input;
using Kelp.Game.Data;
using Kelp.Game.Framework;
using Kelp.Game.UI;
using Xunit;

namespace Kelp.Testing;

/// <summary>
/// The real game on the shipped content, played as a player plays it: taps through the pointer path,
/// keys through the keyboard path, game time on the host's clock. The save lives in a data folder of
/// its own (kept when the test gives one, so a second run can find it), and the log is captured.
/// </summary>
public sealed class PlayerRun : IDisposable
{
    private readonly bool _ownsData;

    private PlayerRun(HeadlessGameRun run, string dataDirectory, bool ownsData, LogCapture log)
    {
        Run = run;
        DataDirectory = dataDirectory;
        _ownsData = ownsData;
        Log = log;
    }

    public HeadlessGameRun Run { get; }

    public HeadlessHost Host => Run.Host;

    public World World => Run.World;

    public KelpGame Game => Run.Game;

    /// <summary>Where this run keeps its save and settings.</summary>
    public string DataDirectory { get; }

    public LogCapture Log { get; }

    public string ActiveScene => Run.ActiveScene;

    /// <summary>The real start-up begun on the shipped content, or on <paramref name="options"/> when given.</summary>
    public static PlayerRun Start(string? dataDirectory = null, GameRunOptions? options = null, int width = 1280, int height = 720)
    {
        var log = new LogCapture();
        var ownsData = dataDirectory is null;
        var data = dataDirectory ?? Directory.CreateTempSubdirectory("kelp-player-").FullName;
        try
        {
            var run = HeadlessGameRun.Start(options ?? new GameRunOptions { ContentDirectory = Repository.Content, SimulatorSeed = 1 }, width, height, dataDirectory: data);
            return new PlayerRun(run, data, ownsData, log);
        }
        catch
        {
            log.Dispose();
            throw;
        }
    }

    /// <summary>Starts the game and plays it into the main scene by tapping the loading panel's Continue.</summary>
    public static PlayerRun BootToMain(string? dataDirectory = null, GameRunOptions? options = null)
    {
        var player = Start(dataDirectory, options);
        try
        {
            player.ContinueToMain();
            return player;
        }
        catch
        {
            player.Dispose();
            throw;
        }
    }

    /// <summary>From the loading panel into the main scene; fails with start-up's reasons when it does not get there.</summary>
    public void ContinueToMain() =>
        Assert.True(Run.ContinueToMain(), $"the game did not reach the main scene (now in {ActiveScene}): {string.Join("; ", Run.Run.StartUpFailures)}");

    /// <summary>Taps where the screen shows the object, wherever the tap then lands (a player's tap).</summary>
    public void Tap(string path) => Run.Tap(path);

    public void Tap(SceneObject target) => Run.Tap(target);

    public void Tap(Component target) => Run.Tap(target);

    public void TapAt(Vector2 screenPoint) => Run.TapAt(screenPoint);

    /// <summary>Taps the object, failing when something else would take the tap, and runs the frame its listeners answer in.</summary>
    public void TapOn(SceneObject target) => TapTarget.Tap(Host, target);

    public void TapOn(Component target) => TapTarget.Tap(Host, target.SceneObject);

    public void Press(Key key, bool shift = false) => Run.Press(key, shift);

    public void RunFrames(int count) => Run.RunFrames(count);

    public void RunSeconds(double seconds) => Run.RunSeconds(seconds);

    public bool RunUntil(Func<bool> condition, double maxSeconds = 30) => Run.RunUntil(condition, maxSeconds);

    /// <summary>Runs until the condition holds, failing with <paramref name="what"/> when the time passes first.</summary>
    public void WaitFor(Func<bool> condition, string what, double maxSeconds = 30) =>
        Assert.True(Run.RunUntil(condition, maxSeconds), $"after {maxSeconds} s of game time still waiting for {what}");

    public TView? Shown<TView>(string panelName)
        where TView : KUIPanelBase => Run.Shown<TView>(panelName);

    /// <summary>The view of a panel that must be showing.</summary>
    public TView Showing<TView>(string panelName)
        where TView : KUIPanelBase => Run.Shown<TView>(panelName) ?? throw new Xunit.Sdk.XunitException($"the panel {panelName} is not shown (top: {TopPanel ?? "none"})");

    public string? TopPanel => Run.TopPanel;

    public bool InputBanned => Run.InputBanned;

    public bool NativeViewCovers => Run.NativeViewCovers;

    public int Coins => Run.Coins;

    /// <summary>The save file as the disk holds it.</summary>
    public string SaveFile => Path.Combine(DataDirectory, KConst.O_DataFilePath);

    /// <summary>The save file deciphered with this run's key; null while none was written.</summary>
    public string? SavedJson =>
        File.Exists(SaveFile) ? KEncrypt.DecryptToString(File.ReadAllBytes(SaveFile), Encoding.UTF8.GetBytes(KelpSettings.Current.SaveKey)) : null;

    /// <summary>The errors logged so far.</summary>
    public List<string> Errors => Log.Lines.FindAll(static l => l.Level == LogLevel.Error).ConvertAll(static l => l.Message);

    public void Dispose()
    {
        Run.Dispose();
        Log.Dispose();
        if (_ownsData)
        {
            try
            {
                Directory.Delete(DataDirectory, recursive: true);
            }
            catch (IOException)
            {
                // A file still open by the simulator's thread: the temp folder is left for the system.
            }
        }
    }
}
