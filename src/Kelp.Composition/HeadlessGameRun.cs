using System.Numerics;
using Kelp.Engine.Core;
using Kelp.Engine.Hosting;
using Kelp.Engine.Input;
using Kelp.Engine.UI;
using Kelp.Game.Framework;
using Kelp.Game.UI;

namespace Kelp.Composition;

/// <summary>
/// The real game on the engine's headless host, driven as a player drives it: taps go through the
/// pointer path at the point the screen shows, keys through the keyboard path, pad buttons and the stick through the pad's, and time passes frame by
/// frame on the host's clock. Tests, the autoplay, the random player and the bench all start here.
/// </summary>
public sealed class HeadlessGameRun : IDisposable
{
    private HeadlessGameRun(HeadlessHost host, GameRun run)
    {
        Host = host;
        Run = run;
    }

    public HeadlessHost Host { get; }

    public GameRun Run { get; }

    public World World => Host.World;

    public KelpGame Game => KelpGame.Instance;

    /// <summary>Name of the active scene ("02_Loading", "03_Main", a level path).</summary>
    public string ActiveScene => World.Scenes.ActiveScene.Name;

    /// <summary>A headless host of the given size and a run on it, not yet started.</summary>
    public static HeadlessGameRun Prepare(GameRunOptions options, int width = 1280, int height = 720, float frameTime = 1f / 60f, string? dataDirectory = null, string language = "en")
    {
        var host = new HeadlessHost(width, height, frameTime, dataDirectory, language);
        try
        {
            return new HeadlessGameRun(host, GameRun.Prepare(host.World, options));
        }
        catch
        {
            host.Dispose();
            throw;
        }
    }

    /// <summary>As <see cref="Prepare"/>, with the game's start-up begun.</summary>
    public static HeadlessGameRun Start(GameRunOptions options, int width = 1280, int height = 720, float frameTime = 1f / 60f, string? dataDirectory = null, string language = "en")
    {
        var run = Prepare(options, width, height, frameTime, dataDirectory, language);
        run.Run.Start();
        return run;
    }

    /// <summary>Runs until the loading panel's continue button can be tapped; false when start-up does not get there.</summary>
    public bool RunToLoadingPanel(double maxSeconds = 60) => RunUntil(StartMarks.LoadingAcceptsTap, maxSeconds);

    /// <summary>From the loading panel into the main scene by tapping Continue, as a player does.</summary>
    public bool ContinueToMain(double maxSeconds = 30)
    {
        if (!RunToLoadingPanel() || Shown<Panel_Loading>(KConst.U_LoadingUI)?.continueBtn is not { } button)
        {
            return false;
        }

        Tap(button.SceneObject);
        return RunUntil(() => ActiveScene == KConst.S_SceneMain && Shown<Panel_Start>(KConst.U_StartUI) is not null, maxSeconds);
    }

    /// <summary>Taps the object at a path ("Canvas/Panel/CloseBtn") where the screen shows it.</summary>
    public void Tap(string path) => Host.Tap(path);

    /// <summary>Taps where the screen shows the object: its collider, else the centre of its rectangle.</summary>
    public void Tap(SceneObject target)
    {
        if (target.Transform is RectTransform rect)
        {
            Host.Tap(UIScreen.ScreenCenterOf(rect));
            return;
        }

        Host.Tap(target);
    }

    public void Tap(Component target) => Tap(target.SceneObject);

    /// <summary>
    /// Runs until the control stands still where the screen shows it (six frames in one place, as a
    /// button that slides in comes to rest) and taps reach the game; false if that does not happen in time.
    /// </summary>
    public bool RunUntilSettled(SceneObject target, double maxSeconds = 10)
    {
        var last = new Vector2(float.NaN);
        var still = 0;
        return RunUntil(() =>
        {
            var at = UIScreen.ScreenCenterOf((RectTransform)target.Transform);
            still = at == last ? still + 1 : 0;
            last = at;
            return still >= 6 && target.ActiveInHierarchy && !InputBanned && !NativeViewCovers;
        }, maxSeconds);
    }

    /// <summary>Presses and releases the pointer at a point of the game screen.</summary>
    public void TapAt(Vector2 screenPoint) => Host.Tap(screenPoint);

    /// <summary>Presses and releases a key (with Shift held around it when asked).</summary>
    public void Press(Key key, bool shift = false)
    {
        if (shift)
        {
            Host.Input.KeyDown(Key.LeftShift);
        }

        Host.PressKey(key);
        if (shift)
        {
            Host.Input.KeyUp(Key.LeftShift);
        }
    }

    /// <summary>Presses and releases a game-pad button, a frame each.</summary>
    public void PressPad(PadButton button) => Host.PressPad(button);

    /// <summary>Moves the pad's left stick to (x, y), y growing downward; it stays there until moved again (0, 0 lets go).</summary>
    public void MoveStick(float x, float y) => Host.MoveStick(x, y);

    public void RunFrames(int count) => Host.RunFrames(count);

    /// <summary>Lets <paramref name="seconds"/> of game time pass.</summary>
    public void RunSeconds(double seconds) => Host.AdvanceSeconds(seconds);

    /// <summary>Runs until the condition holds; false if <paramref name="maxSeconds"/> of game time pass first.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds = 30) => Host.RunUntil(condition, maxSeconds);

    /// <summary>The view of a panel while it shows; null while it is hidden or not made yet.</summary>
    public TView? Shown<TView>(string name)
        where TView : KUIPanelBase => KelpGame.Exists ? Game.KUIManager.ShownView<TView>(name) : null;

    /// <summary>The name of the shown panel on top of the others (the last in sibling order), or null.</summary>
    public string? TopPanel
    {
        get
        {
            if (!KelpGame.Exists)
            {
                return null;
            }

            string? top = null;
            var topIndex = int.MinValue;
            foreach (var (name, ctrl) in Game.KUIManager.mUICtrlMap)
            {
                if (ctrl.View is { } view && view.SceneObject.ActiveInHierarchy && view.Transform.GetSiblingIndex() > topIndex)
                {
                    top = name;
                    topIndex = view.Transform.GetSiblingIndex();
                }
            }

            return top;
        }
    }

    /// <summary>True while the game bans taps (a choice plays out, a panel grows in, the screen has just changed).</summary>
    public bool InputBanned => KelpGame.Exists && (Game.KelpRacasterManager.IsBanned || KUIKeyFocus.Current?.Settling == true);

    /// <summary>True while a native view of the simulator (a full-screen ad, a dialog) covers the game.</summary>
    public bool NativeViewCovers => Run.Simulator?.Overlay.IsModal == true;

    public int Coins => Game.KGameDataManager.GetCoins();

    public void Dispose()
    {
        // The world's objects say goodbye to the game's managers, so the game is reset after it.
        Host.Dispose();
        Run.Dispose();
    }
}
