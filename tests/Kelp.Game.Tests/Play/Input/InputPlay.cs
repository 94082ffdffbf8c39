using Kelp.Composition;
using Kelp.Engine.Core;
using Kelp.Engine.Input;
using Kelp.Game.Data;
using Kelp.Game.Framework;
using Kelp.Game.Level;
using Kelp.Game.Tests.Level;
using Kelp.Game.UI;

namespace Kelp.Game.Tests.Play.Input;

/// <summary>The shipped game booted to the main scene, with the few looks a player takes at the screen and the moves they make.</summary>
internal static class InputPlay
{
    /// <summary>Boots the game; without <paramref name="_dataDirectory"/> the save goes to a folder of the host's own that goes with it.</summary>
    public static HeadlessGameRun Boot(int _seed = 1, string _language = "en", Action? _quit = null, string? _dataDirectory = null, float _frameTime = 1f / 60f)
    {
        var run = HeadlessGameRun.Start(
            new GameRunOptions { ContentDirectory = Kelp.Testing.Repository.Content, SimulatorSeed = _seed, Quit = _quit },
            frameTime: _frameTime,
            dataDirectory: _dataDirectory,
            language: _language);
        try
        {
            Assert.True(run.ContinueToMain(), "the main scene did not load");
            Settle(run);
            return run;
        }
        catch
        {
            run.Dispose();
            throw;
        }
    }

    /// <summary>Waits, as a player looks, until the screen has settled and taps act.</summary>
    public static void Settle(HeadlessGameRun _run) => Assert.True(_run.RunUntil(() => !_run.InputBanned, 10), "the screen did not settle");

    public static Panel_Start Start(HeadlessGameRun _run) =>
        _run.Shown<Panel_Start>(KConst.U_StartUI) ?? throw new InvalidOperationException("the start panel is not shown");

    /// <summary>Makes level <paramref name="_number"/> (1-based) the current and furthest unlocked one and returns to the start panel.</summary>
    public static void SelectLevel(HeadlessGameRun _run, int _number)
    {
        var levels = LevelVoCfgMgr.Instance.LevelVoLists!;
        _run.Game.KGameDataManager.MaxUnlockLv = _number - 1;
        _run.Game.KGameDataManager.SetCurLv(levels[_number - 1].Path!);
        _run.Game.SendEvent(KEventName.E_CloseNotGameUI);
        _run.Game.LoadScene(new KSceneState_Main());
        Assert.True(_run.RunUntil(() => _run.Shown<Panel_Start>(KConst.U_StartUI) is not null, 10));
        _run.RunSeconds(1);
        Settle(_run);
    }

    /// <summary>Taps Play and waits for the level scene with its HUD.</summary>
    public static void PlayCurrentLevel(HeadlessGameRun _run)
    {
        Settle(_run);

        // The button box pops in and lets taps through until it stands.
        Assert.True(_run.RunUntil(() => Start(_run).startBtn!.CanTakeFocus, 10), "Play cannot be tapped");
        _run.Tap(Start(_run).startBtn!);
        Assert.True(_run.RunUntil(() => _run.ActiveScene != KConst.S_SceneMain && _run.Shown<Panel_GameUI>(KConst.U_GameUI) is not null, 30), "no level");
    }

    /// <summary>The prop group of the part in play once it has grown in and taps reach it.</summary>
    public static KLevelProcess_Prop? GrownGroup(HeadlessGameRun _run)
    {
        var game = _run.Game;
        if (_run.InputBanned || game.KGameFadeManager.IsFadeScene())
        {
            return null;
        }

        return new Kelp.Composition.Autoplay.PropGroupFinder().Grown(_run.World.Scenes.ActiveScene, game.KGameManager.GetPartIndex());
    }

    /// <summary>Taps the dialog on until the part's props have grown in with no dialog over them.</summary>
    public static KLevelProcess_Prop WaitForProps(HeadlessGameRun _run, double _maxSeconds = 60)
    {
        var end = _run.World.Time.Seconds + _maxSeconds;
        while (_run.World.Time.Seconds < end)
        {
            var dialog = _run.Shown<Panel_Dialog>(KConst.U_DialogUI);
            if (dialog is null && GrownGroup(_run) is { } group)
            {
                return group;
            }

            if (dialog is { responseImg: { } tap } && !_run.InputBanned)
            {
                _run.Tap(tap);
                _run.RunSeconds(0.3);
                continue;
            }

            _run.RunFrames(1);
        }

        throw new InvalidOperationException("the props did not grow in");
    }

    /// <summary>The shown props of a group, in the group's order.</summary>
    public static List<PropItem> Props(KLevelProcess_Prop _group)
    {
        var props = new List<PropItem>();
        foreach (var item in _group.PropItems)
        {
            if (item is PropItem prop && prop.SceneObject.ActiveInHierarchy)
            {
                props.Add(prop);
            }
        }

        return props;
    }

    public static PropItem Prop(KLevelProcess_Prop _group, bool _wins) =>
        Props(_group).First(p => (p.mKResultNode is ResultNode { isWin: true }) == _wins);

    /// <summary>Plays the current level's parts by tapping a winning prop in each, until the win panel shows.</summary>
    public static Panel_GameWin WinLevel(HeadlessGameRun _run)
    {
        for (var i = 0; i < 10; i++)
        {
            if (_run.Shown<Panel_GameWin>(KConst.U_GameWinUI) is { } shown)
            {
                return shown;
            }

            var group = WaitForProps(_run);
            _run.Tap(Prop(group, _wins: true).SceneObject);
            _run.RunUntil(() => _run.Shown<Panel_GameWin>(KConst.U_GameWinUI) is not null || (!_run.InputBanned && GrownGroup(_run) is not null) || _run.Shown<Panel_Dialog>(KConst.U_DialogUI) is not null, 30);
        }

        var win = _run.Shown<Panel_GameWin>(KConst.U_GameWinUI);
        Assert.NotNull(win);
        return win;
    }

    /// <summary>Wins the first part of the current level and loses the second, then waits for the relive offer.</summary>
    public static Panel_GameLose LoseSecondPart(HeadlessGameRun _run)
    {
        var first = WaitForProps(_run);
        _run.Tap(Prop(first, _wins: true).SceneObject);
        Assert.True(_run.RunUntil(() => _run.Game.KGameManager.GetPartIndex() == 1, 30), "the first part did not end");
        var second = WaitForProps(_run);
        _run.Tap(Prop(second, _wins: false).SceneObject);
        Assert.True(_run.RunUntil(() => _run.Shown<Panel_GameLose>(KConst.U_GameLoseUI) is { reliveRoot.ActiveSelf: true }, 30), "no relive offer");
        var lose = _run.Shown<Panel_GameLose>(KConst.U_GameLoseUI)!;
        Settle(_run);
        return lose;
    }

    /// <summary>Closes an interstitial over the game, as a player does, and lets the screen settle.</summary>
    public static void CloseInterstitial(HeadlessGameRun _run)
    {
        var overlay = _run.Run.Simulator!.Overlay;
        for (var i = 0; i < 5 && overlay.FullScreenAd is { Kind: Kelp.NativeSim.SimAdKind.Interstitial }; i++)
        {
            _run.TapAt(overlay.CloseButtonRect.Center);
            _run.RunFrames(2);
        }

        Settle(_run);
    }

    /// <summary>Waits until the rewarded video can be asked for (the simulated SDK has loaded one).</summary>
    public static void WaitForVideo(HeadlessGameRun _run) =>
        Assert.True(_run.RunUntil(() => Kelp.Game.Sdk.BRADSManager.AdsIsReady(Kelp.Game.Sdk.BRADSManager.RewardedvideoAdsID), 60), "no rewarded video loaded");

    /// <summary>Lets the video play to its end, closes it as a player does, and waits for the result to come back.</summary>
    public static void WatchVideoToItsEnd(HeadlessGameRun _run)
    {
        var overlay = _run.Run.Simulator!.Overlay;
        Assert.True(_run.RunUntil(() => overlay.FullScreenAd is { Watched: true }, 40), "the video did not end");
        _run.TapAt(overlay.CloseButtonRect.Center);
        Assert.False(_run.NativeViewCovers);
        _run.Run.Simulator.WaitForCallbacks(TimeSpan.FromSeconds(5));
        _run.RunFrames(5);
    }

    /// <summary>Presses Tab until the control has the focus; false when a whole round passes without it.</summary>
    public static bool TabTo(HeadlessGameRun _run, Component _target)
    {
        for (var i = 0; i < 20 && KUIKeyFocus.Current!.Focused != _target; i++)
        {
            _run.Press(Key.Tab);
        }

        return KUIKeyFocus.Current!.Focused == _target;
    }
}
