using System.Numerics;
using Kelp.Composition.Autoplay;
using Kelp.Composition.Monkey.Invariants;
using Kelp.Engine.Core;
using Kelp.Engine.Input;
using Kelp.Engine.UI;
using Kelp.Game.Framework;
using Kelp.Game.Level;
using Kelp.Game.UI;

namespace Kelp.Composition.Monkey;

/// <summary>
/// A seeded random player on the headless game: taps anywhere, keys of the game's key set, presses
/// during transitions and under ads, and now and then the way on (Continue, Play, a prop, a panel's
/// button, an ad's close) so it gets deep into levels, the room and the panels. After every frame it
/// checks the invariants and stops at the first that breaks. Every choice comes from one
/// <see cref="Random"/> of the seed, and the SDK simulator has the same seed; the simulator's
/// callbacks are waited for after each frame, so a seed plays the same game again.
/// </summary>
public sealed class MonkeyPlayer
{
    public const float FrameTime = 1f / 60f;

    /// <summary>Shares of deliberate taps (more in a level, where the props are the way on) and blind taps among the inputs; the rest are keys.</summary>
    private const double DeliberateShare = 0.3;
    private const double LevelDeliberateShare = 0.45;
    private const double BlindTapShare = 0.3;

    private static readonly (Key Key, bool Shift, int Weight)[] Keys =
    [
        (Key.Tab, false, 4), (Key.Tab, true, 2), (Key.Enter, false, 4), (Key.Space, false, 4), (Key.Escape, false, 1),
        (Key.Left, false, 1), (Key.Right, false, 1), (Key.Up, false, 1), (Key.Down, false, 1),
    ];

    private readonly HeadlessGameRun _run;
    private readonly Random _random;
    private readonly MonkeyObserver _observer;
    private readonly IReadOnlyList<IMonkeyInvariant> _invariants;
    private readonly PropGroupFinder _groups = new();
    private readonly List<(Vector2 Point, string Aim, double Weight)> _targets = [];
    private readonly List<IKeyFocusTarget> _focusTargets = [];
    private readonly List<Selectable> _selectables = [];
    private readonly Queue<Step> _steps = new();
    private readonly List<MonkeyInput> _inputs = [];
    private readonly MonkeyStats _stats = new();
    private bool _wasModal;
    private bool _wasWin;
    private bool _wasRelive;

    private MonkeyPlayer(HeadlessGameRun run, Random random, MonkeyObserver observer, IReadOnlyList<IMonkeyInvariant> invariants)
    {
        _run = run;
        _random = random;
        _observer = observer;
        _invariants = invariants;
    }

    /// <summary>Every rule the random player checks, new for one run.</summary>
    public static IReadOnlyList<IMonkeyInvariant> DefaultInvariants() =>
    [
        new NoErrorLogged(),
        new CoinLedger(),
        new SaveMatchesRecord(),
        new OneSceneLoadPerInput(),
        new InputBanIsShort(),
        new NotStuck(),
        new NativeViewOwnsInput(),
        new HudNeedsFocus(),
        new QuitAsksFirst(),
    ];

    /// <summary>Starts a fresh game and plays it for the options' seconds, or until an invariant breaks.</summary>
    public static MonkeyResult Play(MonkeyOptions options)
    {
        var forward = KLogEvent.ForwardToPlatformLog;
        var toConsole = Log.ToConsole;
        var draw = KCameraCtrl.RandomDraw;
        var random = new Random(options.Seed);
        MonkeyObserver? observer = null;
        try
        {
            // The game's own error reports reach the log, where the observer hears them; the report is the output.
            KLogEvent.ForwardToPlatformLog = true;
            Log.ToConsole = false;
            using var run = HeadlessGameRun.Prepare(
                new GameRunOptions { ContentDirectory = options.ContentDirectory, SimulatorSeed = options.Seed, Quit = () => observer?.NoteQuit() },
                options.ScreenWidth, options.ScreenHeight, FrameTime, options.DataDirectory, options.Language);
            run.World.DrawsFrames = false;
            using var watch = observer = new MonkeyObserver(run);
            KCameraCtrl.RandomDraw = () => random.Next(2);
            run.Run.Start();
            watch.Attach();
            options.Started?.Invoke(run);
            return new MonkeyPlayer(run, random, watch, options.Invariants()).PlayFor(options.Seed, options.Seconds);
        }
        finally
        {
            KCameraCtrl.RandomDraw = draw;
            Log.ToConsole = toConsole;
            KLogEvent.ForwardToPlatformLog = forward;
        }
    }

    private MonkeyResult PlayFor(int seed, double seconds)
    {
        var frames = (long)Math.Ceiling((seconds / FrameTime) - 1e-6);
        long nextInput = 1;
        for (long frame = 1; frame <= frames; frame++)
        {
            if (_steps.Count == 0 && frame >= nextInput)
            {
                var input = Choose(frame);
                Plan(input);
                _inputs.Add(input);
                nextInput = frame + input.HoldFrames + 1 + Gap();
            }

            var key = Key.None;
            MonkeyInput? begun = null;
            if (_steps.TryDequeue(out var step))
            {
                _run.Host.Input.Enqueue(step.Apply);
                key = step.KeyDown;
                begun = step.Begins;
            }

            _run.Host.RunFrame();

            // What the SDK's thread was handed in this frame is back on the game's queue before the next.
            _run.Run.Simulator?.WaitForCallbacks(TimeSpan.FromSeconds(5));
            var observed = _observer.Observe(frame, begun, key);
            Count(observed);
            foreach (var invariant in _invariants)
            {
                if (invariant.Check(observed) is { } detail)
                {
                    var violation = new MonkeyViolation(invariant.Name, detail, frame, observed.Time, observed.Situation);
                    return new MonkeyResult(seed, frame, observed.Time, _inputs, violation, _stats);
                }
            }
        }

        return new MonkeyResult(seed, frames, _run.World.Time.Seconds, _inputs, null, _stats);
    }

    private int Gap()
    {
        var roll = _random.NextDouble();
        return roll < 0.4 ? _random.Next(0, 4) : roll < 0.8 ? _random.Next(4, 21) : _random.Next(21, 61);
    }

    private MonkeyInput Choose(long frame)
    {
        var time = _run.World.Time.Seconds + FrameTime;
        var roll = _random.NextDouble();
        var hold = 1 + _random.Next(3);
        var scene = _run.ActiveScene;
        var deliberate = scene is KConst.S_SceneMain or KConst.S_SceneLoading ? DeliberateShare : LevelDeliberateShare;
        if (roll < deliberate && PickTarget() is { } target)
        {
            return MonkeyInput.Tap(frame, time, target.Point, hold, target.Aim);
        }

        if (roll < deliberate + BlindTapShare)
        {
            var point = new Vector2(_random.NextSingle() * _run.World.Renderer.Width, _random.NextSingle() * _run.World.Renderer.Height);
            return MonkeyInput.Tap(frame, time, point, hold, "anywhere");
        }

        var total = 0;
        foreach (var choice in Keys)
        {
            total += choice.Weight;
        }

        var pick = _random.Next(total);
        foreach (var (key, shift, weight) in Keys)
        {
            if (pick < weight)
            {
                return MonkeyInput.Press(frame, time, key, shift);
            }

            pick -= weight;
        }

        return MonkeyInput.Press(frame, time, Key.Enter, false);
    }

    /// <summary>One frame's step per input step: a tap presses, is held, and lets go; a key goes down and up.</summary>
    private void Plan(MonkeyInput input)
    {
        if (input.Kind == MonkeyInputKind.Tap)
        {
            var point = input.Point;
            _steps.Enqueue(new Step(s =>
            {
                s.PointerPosition = point;
                s.PointerInside = true;
                s.SetPrimary(true);
            }, Key.None, input));
            for (var i = 1; i < input.HoldFrames; i++)
            {
                _steps.Enqueue(new Step(static _ => { }, Key.None, null));
            }

            _steps.Enqueue(new Step(s =>
            {
                s.PointerPosition = point;
                s.SetPrimary(false);
            }, Key.None, null));
            return;
        }

        var key = input.Key;
        var shift = input.Shift;
        _steps.Enqueue(new Step(s =>
        {
            if (shift)
            {
                s.SetKey(Key.LeftShift, true);
            }

            s.SetKey(key, true);
        }, key, input));
        _steps.Enqueue(new Step(s =>
        {
            s.SetKey(key, false);
            if (shift)
            {
                s.SetKey(Key.LeftShift, false);
            }
        }, Key.None, null));
    }

    /// <summary>A way on from where the game is, weighted towards the one that goes deepest; null when none shows.</summary>
    private (Vector2 Point, string Aim)? PickTarget()
    {
        _targets.Clear();
        var sim = _run.Run.Simulator;
        if (sim is not null && sim.Dialogs.Open.Count > 0)
        {
            var dialog = sim.Dialogs.Open[^1];
            if (dialog.OkLabel is not null)
            {
                _targets.Add((sim.Overlay.DialogButtonRect(dialog, submit: true).Center, $"dialog \"{dialog.Title}\": {dialog.OkLabel}", 1));
            }

            if (dialog.CloseLabel is not null)
            {
                _targets.Add((sim.Overlay.DialogButtonRect(dialog, submit: false).Center, $"dialog \"{dialog.Title}\": {dialog.CloseLabel}", 1));
            }
        }
        else if (sim?.Overlay.FullScreenAd is { } ad)
        {
            // Mostly after the reward; now and then a player gives up on the video early.
            if (ad.Watched || ad.Kind != Kelp.NativeSim.SimAdKind.RewardedVideo || _random.NextDouble() < 0.2)
            {
                _targets.Add((sim.Overlay.CloseButtonRect.Center, $"close the {ad.Kind} ad", 1));
            }
        }
        else if (KelpGame.Exists)
        {
            AddGameTargets();
        }

        if (_targets.Count == 0)
        {
            return null;
        }

        var total = 0.0;
        foreach (var target in _targets)
        {
            total += target.Weight;
        }

        var pick = _random.NextDouble() * total;
        foreach (var (point, aim, weight) in _targets)
        {
            if (pick < weight)
            {
                return (point, aim);
            }

            pick -= weight;
        }

        return (_targets[^1].Point, _targets[^1].Aim);
    }

    private void AddGameTargets()
    {
        if (_run.Shown<Panel_Loading>(KConst.U_LoadingUI)?.continueBtn is { } continueBtn)
        {
            AddTarget(continueBtn.SceneObject, "Continue", 6);
        }

        if (_run.Shown<Panel_Dialog>(KConst.U_DialogUI)?.responseImg is { } response)
        {
            AddTarget(response.SceneObject, "the dialog's line", 6);
        }

        if (_run.TopPanel == KConst.U_StartUI && _run.Shown<Panel_Start>(KConst.U_StartUI)?.startBtn is { } play)
        {
            AddTarget(play.SceneObject, "Play", 4);
        }

        var game = KelpGame.Instance;
        if (_groups.Grown(_run.World.Scenes.ActiveScene, game.KGameManager.GetPartIndex()) is { } group)
        {
            foreach (var item in group.PropItems)
            {
                if (item is PropItem prop)
                {
                    AddTarget(prop.SceneObject, $"prop {prop.Name}", 3);
                }
            }
        }

        // The HUD's one button leaves the level: blind taps find it often enough.
        if (KUIKeyFocus.Current?.TopPanel() is not { } panel || panel is Panel_GameUI)
        {
            return;
        }

        // Any control of the panel on top: the room's boxes and items, the win and lose panels' buttons, settings.
        _focusTargets.Clear();
        panel.SceneObject.GetComponentsInChildren(_focusTargets);
        foreach (var target in _focusTargets)
        {
            if (target.CanTakeFocus && target.FocusRect is { } rect)
            {
                AddPoint(UIScreen.ScreenCenterOf(rect), rect.SceneObject.Name, 1);
            }
        }

        _selectables.Clear();
        panel.SceneObject.GetComponentsInChildren(_selectables);
        foreach (var selectable in _selectables)
        {
            if (selectable is not IKeyFocusTarget && selectable.IsInteractable() && selectable.Transform is RectTransform rect)
            {
                AddPoint(UIScreen.ScreenCenterOf(rect), selectable.SceneObject.Name, 1);
            }
        }
    }

    private void AddTarget(SceneObject target, string aim, double weight)
    {
        if (!target.ActiveInHierarchy)
        {
            return;
        }

        Vector2 point;
        if (target.Transform is RectTransform rect)
        {
            point = UIScreen.ScreenCenterOf(rect);
        }
        else
        {
            try
            {
                point = _run.Host.ScreenPointOf(target);
            }
            catch (InvalidOperationException)
            {
                return;
            }
        }

        AddPoint(point, aim, weight);
    }

    private void AddPoint(Vector2 point, string aim, double weight)
    {
        if (point.X >= 0 && point.Y >= 0 && point.X < _run.World.Renderer.Width && point.Y < _run.World.Renderer.Height)
        {
            _targets.Add((point, aim, weight));
        }
    }

    private void Count(MonkeyFrame frame)
    {
        _stats.Scenes.Add(frame.ActiveScene);
        if (frame.TopPanel is { } top)
        {
            _stats.Panels.Add(top);
        }

        if (frame.WinPanelShown && !_wasWin)
        {
            _stats.WinPanels++;
        }

        if (frame.ReliveOffered && !_wasRelive)
        {
            _stats.ReliveOffers++;
        }

        if (frame.ModalAfter && !_wasModal)
        {
            _stats.NativeViews++;
        }

        _stats.Purchases += frame.Unlocks.Count;
        _wasWin = frame.WinPanelShown;
        _wasRelive = frame.ReliveOffered;
        _wasModal = frame.ModalAfter;
    }

    /// <summary>One frame's change of the scripted input, the key that goes down in it, and the input it begins.</summary>
    private readonly record struct Step(Action<InputState> Apply, Key KeyDown, MonkeyInput? Begins);
}
