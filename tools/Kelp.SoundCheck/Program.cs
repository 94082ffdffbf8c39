// Hears the game: in a real window with the real sound device, plays the start panel, the settings'
// music toggle and slider, and a prop's choice sound, while recording the sound server's monitor.
//   xvfb-run -a dotnet run --project tools/Kelp.SoundCheck -- --device kelp.monitor
// Needs a sound server with that source (a null sink's monitor does); exits 0 when every check holds,
// 1 when one fails, 3 when no sound device or recorder is there.
using System.Globalization;
using System.Numerics;
using Kelp.Backend.Raylib;
using Kelp.Backend.Raylib.Audio;
using Kelp.Composition;
using Kelp.Composition.Autoplay;
using Kelp.Engine.Audio;
using Kelp.Engine.Core;
using Kelp.Engine.Input;
using Kelp.Engine.Platform;
using Kelp.Engine.UI;
using Kelp.Game.Framework;
using Kelp.Game.Level;
using Kelp.Game.UI;
using Kelp.SoundCheck;

// Top-level statements build the window, sound device, recorder, scripted input, world and game
// run, then hand control to the frame loop, which calls SoundChecks.OnFrame after each frame until
// it returns true. SoundChecks queues its steps in the constructor. The steps tap the game through
// the scripted input and store recorder positions as paired marks around each phase. Once the
// queue is empty, Judge turns each pair into a level and fills Report and Passed, which decide the
// printed lines and the exit code.
var device = args.Length >= 2 && args[0] == "--device" ? args[1] : "kelp.monitor";
var content = Kelp.ShotKit.RepositoryFolder.Content;
// A new, empty folder for each run, so no sound settings saved by an earlier run can change the
// levels.
var data = Directory.CreateTempSubdirectory("kelp-soundcheck-").FullName;

using var host = new RaylibHost(new RaylibHostOptions { GameWidth = 1280, GameHeight = 720, ShaderDirectory = Path.Combine(content, "shaders") });
var audio = RaylibAudioDevice.CreateOrSilent();
if (audio is SilentAudioDevice)
{
    Console.Error.WriteLine("No sound device opened: nothing can be heard.");
    return 3;
}

// A null here is harmless to using. Disposal runs in reverse order at exit: recorder, sound
// device, then window.
using var sound = audio as IDisposable;
// Declared outside the try so that only a failed start of the recorder is turned into exit code 3.
Recorder recorder;
try
{
    recorder = new Recorder(device);
}
catch (System.ComponentModel.Win32Exception e)
{
    Console.Error.WriteLine("No recorder (parec): " + e.Message);
    return 3;
}

using var recording = recorder;
var input = new ScriptedInput();
var platform = new DesktopPlatformServices(1280, 720, data, "en") { LaunchBrowser = false };
var world = new World(new EngineDevices(host.Renderer, input, platform, audio));
var run = GameRun.Start(world, new GameRunOptions { ContentDirectory = content, SimulatorSeed = 7 });
var checks = new SoundChecks(world, input, recorder);
try
{
    // If the loop ends before the last step, Passed is still false and the program exits with 1.
    host.Run(world, afterFrame: _ =>
    {
        if (checks.OnFrame())
        {
            host.RequestClose();
        }
    });
}
finally
{
    // The world goes first because its objects still reach the game's managers while being torn
    // down; the data folder goes last, once nothing uses it.
    world.Dispose();
    run.Dispose();
    Directory.Delete(data, recursive: true);
}

foreach (var line in checks.Report)
{
    Console.WriteLine(line);
}

return checks.Passed ? 0 : 1;

namespace Kelp.SoundCheck
{
    /// <summary>The player's road through the sound settings, one step per ready frame, and what was heard on it.</summary>
    internal sealed class SoundChecks
    {
        private const double PhaseSeconds = 2.5;
        private const double TimeoutSeconds = 45;

        private readonly World _world;
        private readonly ScriptedInput _input;
        private readonly Recorder _recorder;
        private readonly Queue<(string Name, Func<bool> Ready, Action Act)> _steps = new();
        /// <summary>
        /// Recorder positions keyed by phase name plus "0" for its start or "1" for its end, such
        /// as "music0" and "music1".
        /// </summary>
        private readonly Dictionary<string, int> _marks = [];
        private readonly PropGroupFinder _groups = new();
        /// <summary>
        /// Where a press still awaits its release; null when the pointer is up.
        /// </summary>
        private Vector2? _release;
        /// <summary>
        /// Time of the last step's action or dialog tap; Waited and Calm count from it.
        /// </summary>
        private double _since;
        /// <summary>
        /// When the step at the head was first examined; 0 means not yet.
        /// </summary>
        private double _stepStart;
        private int _volumeBefore;
        private int _volumeAfter;

        public SoundChecks(World world, ScriptedInput input, Recorder recorder)
        {
            _world = world;
            _input = input;
            _recorder = recorder;
            Plan();
        }

        public List<string> Report { get; } = [];

        public bool Passed { get; private set; }

        private static KelpGame Game => KelpGame.Instance;

        private double Now => _world.Time.Seconds;

        /// <summary>Runs the next step when it is ready; true once the road is over (or stuck).</summary>
        public bool OnFrame()
        {
            // The release goes out one call after its press, and no step is examined in that call,
            // so a new tap cannot overwrite a pending release.
            if (_release is { } up)
            {
                _input.PointerUp(up);
                _release = null;
                return false;
            }

            if (_steps.Count == 0)
            {
                Judge();
                return true;
            }

            var (name, ready, act) = _steps.Peek();
            if (_stepStart == 0)
            {
                _stepStart = Now;
            }

            if (!ready())
            {
                if (Now - _stepStart > TimeoutSeconds)
                {
                    // Judge is skipped here because later marks do not exist yet and Rms would
                    // throw on them; Passed stays false.
                    Report.Add($"FAIL: stuck waiting for '{name}'");
                    return true;
                }

                return false;
            }

            _steps.Dequeue();
            _stepStart = 0;
            act();
            // Set after the action, so the next step's wait starts from here and a phase opened by
            // Mark lasts at least the time its successor waits for.
            _since = Now;
            return false;
        }

        private void Plan()
        {
            // The button is tested before Calm because Shown copes with a game that does not exist
            // yet, while Calm reads its instance directly.
            Step("loading panel", () => Shown<Panel_Loading>(KConst.U_LoadingUI)?.continueBtn is { } b && b.SceneObject.ActiveInHierarchy && Calm(1), () => TapUi(Shown<Panel_Loading>(KConst.U_LoadingUI)!.continueBtn!));
            Step("start panel", () => Shown<Panel_Start>(KConst.U_StartUI) is not null && Calm(1.5), () => Mark("music0"));
            Step("music on the start panel", () => Waited(PhaseSeconds), () =>
            {
                Mark("music1");
                TapUi(Shown<Panel_Start>(KConst.U_StartUI)!.setupBtn!);
            });
            Step("settings", () => Setup() is not null && Calm(0.8), () => TapUi(Setup()!.musicToggle!));
            // The short wait lets the tap's release land before the phase is marked, keeping the
            // toggle itself out of the measured stretch.
            Step("toggle applied", () => Waited(0.1), () => Mark("off0"));
            Step("music switched off", () => Waited(PhaseSeconds), () =>
            {
                Mark("off1");
                TapUi(Setup()!.musicToggle!);
            });
            Step("toggle applied again", () => Waited(0.1), () => Mark("on0"));
            Step("music switched on", () => Waited(PhaseSeconds), () =>
            {
                Mark("on1");
                _volumeBefore = Game.KGameDataManager.MusicVolume;
                var slider = (RectTransform)Setup()!.musicSlider!.Transform;
                var rect = UIScreen.ScreenRectOf(slider);
                // Taps a fifth of the way along the slider, at mid-height. The resulting volume is
                // read back in the next step, not assumed.
                Tap(new Vector2(rect.X + (rect.Width * 0.2f), rect.Y + (rect.Height * 0.5f)));
            });
            Step("slider applied", () => Waited(0.1), () =>
            {
                _volumeAfter = Game.KGameDataManager.MusicVolume;
                Mark("half0");
            });
            // Music is on at this point, so this tap turns it off; otherwise it would drown the
            // quiet and choice phases.
            Step("music at the slider's level", () => Waited(PhaseSeconds), () =>
            {
                Mark("half1");
                TapUi(Setup()!.musicToggle!);
            });
            Step("music off for the level", () => Waited(0.2), () => TapUi(Setup()!.closeBtn!));
            Step("back on the start panel", () => Setup() is null && Shown<Panel_Start>(KConst.U_StartUI) is not null && Calm(0.8), () => TapUi(Shown<Panel_Start>(KConst.U_StartUI)!.startBtn!));
            // PropsWaiting is more than a test: while it waits, it taps dialogs away.
            Step("props of the first part", PropsWaiting, () => Mark("quiet0"));
            Step("quiet before the choice", () => Waited(0.6), () =>
            {
                Mark("quiet1");
                var prop = FirstProp()!;
                if (prop.SceneObject.GetComponent<IScreenTarget>() is { } target && target.TryGetScreenPoint(out var point))
                {
                    Tap(point);
                }

                // Marked even when the prop gave no screen point, so Judge finds both ends of the
                // phase and the level decides.
                Mark("choice0");
            });
            Step("the choice sound", () => Waited(0.6), () => Mark("choice1"));
        }

        private void Judge()
        {
            var music = Rms("music");
            var off = Rms("off");
            var on = Rms("on");
            var half = Rms("half");
            var quiet = Rms("quiet");
            var choice = Rms("choice");
            // Going from 100 to 20 expects 0.20; levels of 1500 before and 300 after measure 0.20
            // too. A zero divisor gives 0 instead of infinity.
            var expected = _volumeBefore > 0 ? (double)_volumeAfter / _volumeBefore : 0;
            var measured = on > 0 ? half / on : 0;
            Check($"music on the start panel: rms {music:0}", music > 200);
            Check($"music switched off: rms {off:0}", off < music * 0.05);
            Check($"music switched on again: rms {on:0}", on > music * 0.5);
            // The expected ratio must lie between 0.1 and 0.9, so a slider that did not move fails
            // even if the levels agree. With 0.20 expected, 0.30 measured passes and 0.40 fails.
            Check(string.Create(CultureInfo.InvariantCulture, $"slider {_volumeBefore}% -> {_volumeAfter}%: level ratio {measured:0.00}, expected {expected:0.00}"), expected is > 0.1 and < 0.9 && Math.Abs(measured - expected) < 0.15);
            // Both limits count: with quiet at 40 the choice must exceed 150, with quiet at 100 it
            // must exceed 300.
            Check($"choice sound at the tap: rms {choice:0} after, {quiet:0} before", choice > 150 && choice > quiet * 3);
            Passed = !Report.Exists(l => l.StartsWith("FAIL", StringComparison.Ordinal));
        }

        /// <summary>
        /// Judge derives Passed from the "FAIL" prefix written here, so the two must change
        /// together.
        /// </summary>
        private void Check(string what, bool holds) => Report.Add((holds ? "ok   " : "FAIL ") + what);

        /// <summary>The phase's sound, leaving out its first half second (the sound server's latency, fades).</summary>
        private double Rms(string phase)
        {
            var from = _marks[phase + "0"];
            var to = _marks[phase + "1"];
            // The 0.6-second phases skip only a twentieth of a second; half a second would leave
            // almost nothing to measure.
            var skip = phase is "quiet" or "choice" ? Recorder.Rate / 20 : Recorder.Rate / 2;
            // The start is capped at the end mark, so a phase shorter than its skip gives an empty
            // range, not a reversed one.
            return _recorder.Rms(Math.Min(from + skip, to), to);
        }

        private void Step(string name, Func<bool> ready, Action act) => _steps.Enqueue((name, ready, act));

        private void Mark(string name) => _marks[name] = _recorder.Position;

        private bool Waited(double seconds) => Now - _since >= seconds;

        // A tap while the screen settles after a panel showed is swallowed on purpose: wait that out too.
        private bool Calm(double seconds) =>
            !Game.KelpRacasterManager.IsBanned && KUIKeyFocus.Current?.Settling != true && Waited(seconds);

        private static TView? Shown<TView>(string name)
            where TView : KUIPanelBase => KelpGame.Exists ? Game.KUIManager.ShownView<TView>(name) : null;

        private static Panel_Setup? Setup() => Shown<Panel_Setup>(KConst.U_SetupUI);

        private void TapUi(Component control) => Tap(UIScreen.ScreenCenterOf((RectTransform)control.Transform));

        /// <summary>
        /// Only presses; OnFrame sends the release on its next call. There is room for one pending
        /// release, so a step may tap only once.
        /// </summary>
        private void Tap(Vector2 point)
        {
            _input.PointerDown(point);
            _release = point;
        }

        private bool PropsWaiting()
        {
            if (Shown<Panel_Dialog>(KConst.U_DialogUI)?.responseImg is { } response && Calm(0.5))
            {
                TapUi(response);
                // Restarting the wait spaces dialog taps at least half a second apart and keeps
                // the props from counting as ready until a second after the last one. The step's
                // timeout is not restarted, so all dialogs share it.
                _since = Now;
                return false;
            }

            return FirstProp() is not null && Calm(1);
        }

        /// <summary>
        /// Finds the first active PropItem, in list order, of the group for the current part; null
        /// outside a level or before that group is found.
        /// </summary>
        private PropItem? FirstProp()
        {
            if (!KelpGame.Exists || _world.Scenes.ActiveScene.Name is KConst.S_SceneMain or KConst.S_SceneLoading)
            {
                return null;
            }

            var group = _groups.Grown(_world.Scenes.ActiveScene, Game.KGameManager.GetPartIndex());
            if (group is null)
            {
                return null;
            }

            foreach (var item in group.PropItems)
            {
                if (item is PropItem prop && prop.SceneObject.ActiveInHierarchy)
                {
                    return prop;
                }
            }

            return null;
        }
    }
}
