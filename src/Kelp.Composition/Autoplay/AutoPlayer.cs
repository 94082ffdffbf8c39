using System.Diagnostics;
using System.Globalization;
using System.Text;
using Kelp.Engine.Core;
using Kelp.Game.Data;
using Kelp.Game.Framework;
using Kelp.Game.Level;
using Kelp.Game.UI;

namespace Kelp.Composition.Autoplay;

/// <summary>One level as the autoplayer played it.</summary>
public sealed record AutoPlayLevel(string Path, int Parts, IReadOnlyList<string> Choices, bool Won, double GameSeconds, string? Failure);

/// <summary>What a whole autoplay run did.</summary>
public sealed record AutoPlayResult(IReadOnlyList<AutoPlayLevel> Levels, double GameSeconds, double WallSeconds)
{
    public bool Succeeded => Levels.Count > 0 && Levels.All(l => l.Won);

    /// <summary>How many levels could not be won.</summary>
    public int Failed => Levels.Count(l => !l.Won);

    public double Ratio => WallSeconds > 0 ? GameSeconds / WallSeconds : double.PositiveInfinity;
}

/// <summary>
/// Plays every level of the level table on a headless world at full speed, the way a player would:
/// from the main scene into the level, through its dialog, in each part every losing prop first (each time the lose
/// panel, then a restart on the first part or a relive for coins on a later one) and then a winning
/// prop, and home from the win panel. A level that cannot be won, or a flow in which no event
/// arrives for <see cref="StallSeconds"/> game seconds, fails the run.
/// </summary>
public sealed class AutoPlayer
{
    public const double StallSeconds = 60;

    private readonly HeadlessGameRun mRun;
    private readonly TextWriter mOutput;
    private readonly Queue<string> mRecentEvents = new();
    private readonly PropGroupFinder mGroups = new();
    private double mLastEventTime;
    private int mEventCount;

    /// <summary>Game seconds per simulated frame; well below every wait and tween of level play, so the flow is the same as at 60 frames a second.</summary>
    public float FrameTime { get; set; } = 0.05f;

    /// <summary>
    /// Closes what covers the game from outside it (the SDK's full-screen ads) as a player would; true
    /// while something still covers it. Taps meant for the game would not reach it meanwhile.
    /// </summary>
    public Func<bool>? CloseCoveringView { get; set; }

    /// <summary>Called after every frame of a level's play, for checks that watch what the player sees.</summary>
    public Action? AfterFrame { get; set; }

    /// <summary>Called at each moment of choice (the part's props grown in, input open), before the tap.</summary>
    public Action<KLevelProcess_Prop>? ChoiceOpen { get; set; }

    public AutoPlayer(HeadlessGameRun run, TextWriter output)
    {
        mRun = run;
        mOutput = output;
        CloseCoveringView = () => run.Run.Simulator?.Overlay.CloseFullScreenAd() == true;
    }

    private double Now => mRun.World.Time.Seconds;

    /// <summary>
    /// The whole autoplay on a prepared headless run: start-up, every level, the summary.
    /// Returns the process exit code: 0 when every level was won, 1 otherwise.
    /// </summary>
    public static int Play(HeadlessGameRun run, TextWriter output)
    {
        var player = new AutoPlayer(run, output);
        if (!player.Boot(out var failure))
        {
            output.WriteLine("Autoplay: " + failure);
            return 1;
        }

        // The exit code counts the levels that failed (a shell keeps codes below 126 for programs).
        var result = player.Run();
        return result.Levels.Count == 0 ? 1 : Math.Min(result.Failed, 125);
    }

    /// <summary>Starts the game as the program does and goes to the main scene by tapping Continue; false with a message when start-up does not get there.</summary>
    public bool Boot(out string failure)
    {
        var saveReady = false;
        KelpGame.Instance.SaveDataReady += () => saveReady = true;
        mRun.Run.Start();
        if (!mRun.RunUntil(() => saveReady, 60))
        {
            failure = "start-up did not reach the save data" + (mRun.Run.StartUpFailures.Count > 0 ? ": " + mRun.Run.StartUpFailures[0] : string.Empty);
            return false;
        }

        if (!mRun.RunToLoadingPanel())
        {
            failure = "the loading panel with its continue button did not appear";
            return false;
        }

        if (!mRun.ContinueToMain())
        {
            failure = "the main scene did not load";
            return false;
        }

        failure = string.Empty;
        return true;
    }

    public AutoPlayResult Run()
    {
        var wall = Stopwatch.StartNew();
        mRun.Host.FrameTime = FrameTime;

        var start = Now;
        var levels = new List<AutoPlayLevel>();
        var game = KelpGame.Instance;
        var handlers = new KEventCallBack[(int)KEventName.End];
        for (var name = (KEventName)0; name < KEventName.End; name++)
        {
            var captured = name;
            handlers[(int)name] = payload => OnEvent(captured, payload);
            game.AddEvent(name, handlers[(int)name]);
        }

        try
        {
            var rows = LevelVoCfgMgr.Instance.LevelVoLists ?? [];
            foreach (var row in rows)
            {
                var level = PlayLevelOrFail(row);
                levels.Add(level);
                mOutput.WriteLine(Describe(level));
                if (!level.Won)
                {
                    // A level that cannot be played must not hide the others: home, and on to the next.
                    GoHome();
                }
            }
        }
        finally
        {
            for (var name = (KEventName)0; name < KEventName.End; name++)
            {
                game.RemoveEvent(name, handlers[(int)name]);
            }
        }

        var result = new AutoPlayResult(levels, Now - start, wall.Elapsed.TotalSeconds);
        mOutput.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Autoplay: {levels.Count(l => l.Won)}/{levels.Count} levels won, {result.GameSeconds:0.0} game s in {result.WallSeconds:0.000} wall s, {result.Ratio:0}x real time"));
        return result;
    }

    private static string Describe(AutoPlayLevel _level) => string.Create(CultureInfo.InvariantCulture,
        $"{_level.Path}: parts {_level.Parts}, choices [{string.Join(", ", _level.Choices)}], {(_level.Won ? "won" : "FAILED: " + _level.Failure)}, {_level.GameSeconds:0.0} game s");

    private string ActiveScene => mRun.ActiveScene;

    /// <summary>A level whose content breaks the player's road (nothing to tap) is reported as failed, with the reason.</summary>
    private AutoPlayLevel PlayLevelOrFail(LevelVo _row)
    {
        var start = Now;
        try
        {
            return PlayLevel(_row);
        }
        catch (InvalidOperationException e)
        {
            return new AutoPlayLevel(_row.Path ?? string.Empty, _row.PartAllNum, [], false, Now - start, e.Message);
        }
    }

    private void GoHome()
    {
        var game = KelpGame.Instance;
        game.SendEvent(KEventName.E_CloseInGameUI);
        game.LoadScene(new KSceneState_Main());
        mRun.RunUntil(() => ActiveScene == KConst.S_SceneMain && !game.KGameFadeManager.IsFadeScene(), 30);
    }

    private AutoPlayLevel PlayLevel(LevelVo _row)
    {
        var start = Now;
        var path = _row.Path ?? string.Empty;
        var choices = new List<string>();
        var tried = new HashSet<(int Part, string Prop)>();
        var game = KelpGame.Instance;
        AutoPlayLevel Fail(string _why) => new(path, _row.PartAllNum, choices, false, Now - start, _why);

        if (!mRun.RunUntil(() => ActiveScene == KConst.S_SceneMain, 30))
        {
            return Fail("not in the main scene");
        }

        game.LoadLevelScene(path);
        mLastEventTime = Now;
        var won = false;
        var nextTap = 0.0;
        while (!won)
        {
            if (Now - mLastEventTime > StallSeconds)
            {
                return Fail(string.Create(CultureInfo.InvariantCulture, $"stalled: no event for {StallSeconds} game s after {string.Join(", ", mRecentEvents)}"));
            }

            mRun.Host.RunFrame();
            AfterFrame?.Invoke();
            if (Now < nextTap)
            {
                continue;
            }

            if (CloseCoveringView?.Invoke() == true)
            {
                nextTap = Now + 0.3;
                continue;
            }

            // A screen that has just changed does not take taps yet.
            if (mRun.InputBanned)
            {
                continue;
            }

            if (Panel<Panel_Dialog>(KConst.U_DialogUI) is { } dialog)
            {
                Press(dialog.responseImg?.SceneObject);
                nextTap = Now + 0.3;
                continue;
            }

            if (Panel<Panel_GameWin>(KConst.U_GameWinUI) is { } win)
            {
                Press(win.homeBtn?.SceneObject);
                won = true;
                break;
            }

            if (Panel<Panel_GameLose>(KConst.U_GameLoseUI) is { } lose)
            {
                if (lose.reliveRoot is { ActiveSelf: true })
                {
                    TopUpCoins();
                    Press(lose.useCoinBtn?.SceneObject);
                    nextTap = Now + 0.5;
                }

                // Otherwise the plain lose panel restarts the level by itself.
                continue;
            }

            if (ActiveScene != path || CurrentGroup() is not { } group)
            {
                continue;
            }

            ChoiceOpen?.Invoke(group);
            var part = group.propIndex;
            var prop = Choose(group, part, tried);

            // Items that take turns on one card are swapped onto it until each loser has been tried.
            if (SwitchToTry(group, part, tried, prop) is { } swap)
            {
                Press(swap.SceneObject);
                nextTap = Now + 0.3;
                continue;
            }

            if (prop is null)
            {
                return Fail(string.Create(CultureInfo.InvariantCulture, $"part {part} has no winning prop"));
            }

            var isWin = prop.mKResultNode is ResultNode { isWin: true };
            tried.Add((part, prop.Name));

            choices.Add(string.Create(CultureInfo.InvariantCulture, $"{part}:{prop.Name}{(isWin ? "+" : "-")}"));
            Press(prop.SceneObject);
            nextTap = Now + 0.5;
        }

        // Home pays the reward and goes back to the main scene.
        if (!mRun.RunUntil(() => ActiveScene == KConst.S_SceneMain, 30))
        {
            return Fail("the win panel did not lead home");
        }

        return new AutoPlayLevel(path, _row.PartAllNum, choices, true, Now - start, null);
    }

    private void OnEvent(KEventName _name, object[] _payload)
    {
        mLastEventTime = Now;
        mEventCount++;
        mRecentEvents.Enqueue(_payload.Length > 0 ? $"{_name}({_payload[0]})" : _name.ToString());
        if (mRecentEvents.Count > 8)
        {
            mRecentEvents.Dequeue();
        }
    }

    private void TopUpCoins()
    {
        var data = KelpGame.Instance.KGameDataManager;
        var price = (KGameInit.Instance.KGameConfig ?? new KGameConfig()).ReliveCoins;
        if (data.GetCoins() < price)
        {
            data.AddCoins(price - data.GetCoins());
        }
    }

    private void Press(SceneObject? _target)
    {
        if (_target is not { ActiveInHierarchy: true })
        {
            return;
        }

        mRun.Tap(_target);
    }

    /// <summary>The view of a panel while it shows.</summary>
    private static TView? Panel<TView>(string _name)
        where TView : KUIPanelBase => KelpGame.Instance.KUIManager.ShownView<TView>(_name);

    /// <summary>The prop group of the part in play once it has fully grown in and input is on.</summary>
    private KLevelProcess_Prop? CurrentGroup()
    {
        var game = KelpGame.Instance;
        if (game.KelpRacasterManager.IsBanned || game.KGameFadeManager.IsFadeScene())
        {
            return null;
        }

        return mGroups.Grown(mRun.World.Scenes.ActiveScene, game.KGameManager.GetPartIndex());
    }

    /// <summary>
    /// The swap arrow to tap when the card it serves hides a loser not yet tried, or hides the winner
    /// while nothing else is left to try; null when the props on show will do.
    /// </summary>
    private static KPropSwitch? SwitchToTry(KLevelProcess_Prop _group, int _part, HashSet<(int Part, string Prop)> _tried, PropItem? _next)
    {
        var nextLoses = _next is { mKResultNode: ResultNode { isWin: false } };
        if (nextLoses)
        {
            return null;
        }

        foreach (var swap in _group.SceneObject.GetComponentsInChildren<KPropSwitch>(includeInactive: false))
        {
            foreach (var item in swap.items)
            {
                if (item is null || item.ActiveSelf || item.GetComponent<PropItem>() is not { } prop)
                {
                    continue;
                }

                var wins = prop.mKResultNode is ResultNode { isWin: true };
                if ((!wins && !_tried.Contains((_part, prop.Name))) || (wins && _next is null))
                {
                    return swap;
                }
            }
        }

        return null;
    }

    /// <summary>Each losing prop of a part once, in order, then its winning one; null when it has none.</summary>
    private static PropItem? Choose(KLevelProcess_Prop _group, int _part, HashSet<(int Part, string Prop)> _tried)
    {
        PropItem? winner = null;
        foreach (var item in _group.PropItems)
        {
            if (item is not PropItem prop || !prop.SceneObject.ActiveInHierarchy)
            {
                continue;
            }

            if (prop.mKResultNode is ResultNode { isWin: true })
            {
                winner ??= prop;
            }
            else if (!_tried.Contains((_part, prop.Name)))
            {
                return prop;
            }
        }

        return winner;
    }
}
