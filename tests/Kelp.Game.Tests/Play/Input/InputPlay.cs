using Kelp.Composition;
using Kelp.Engine.Core;
using Kelp.Game.Framework;
using Kelp.Game.Level;
using Kelp.Game.Tests.Level;
using Kelp.Game.UI;

namespace Kelp.Game.Tests.Play.Input;

/// <summary>The shipped game booted to the main scene, with the few looks a player takes at the screen.</summary>
internal static class InputPlay
{
    public static HeadlessGameRun Boot(int _seed = 1, string _language = "en", Action? _quit = null, string? _dataDirectory = null)
    {
        var run = HeadlessGameRun.Start(
            new GameRunOptions { ContentDirectory = AutoplayTests.ContentRoot(), SimulatorSeed = _seed, Quit = _quit },
            dataDirectory: _dataDirectory ?? Directory.CreateTempSubdirectory("kelp-input-").FullName,
            language: _language);
        try
        {
            Assert.True(run.ContinueToMain(), "the main scene did not load");
            return run;
        }
        catch
        {
            run.Dispose();
            throw;
        }
    }

    public static Panel_Start Start(HeadlessGameRun _run) =>
        _run.Shown<Panel_Start>(KConst.U_StartUI) ?? throw new InvalidOperationException("the start panel is not shown");

    /// <summary>Taps Play and waits for the level scene with its HUD.</summary>
    public static void PlayCurrentLevel(HeadlessGameRun _run)
    {
        _run.RunSeconds(1);
        _run.Tap(Start(_run).startBtn!);
        Assert.True(_run.RunUntil(() => _run.ActiveScene != KConst.S_SceneMain && _run.Shown<Panel_GameUI>(KConst.U_GameUI) is not null, 30), "no level");
    }

    /// <summary>The prop group of the part in play once it has grown in and taps reach it.</summary>
    public static KLevelProcess_Prop? GrownGroup(HeadlessGameRun _run)
    {
        var game = _run.Game;
        if (game.KelpRacasterManager.IsBanned || game.KGameFadeManager.IsFadeScene())
        {
            return null;
        }

        return new Kelp.Composition.Autoplay.PropGroupFinder().Grown(_run.World.Scenes.ActiveScene, game.KGameManager.GetPartIndex());
    }

    /// <summary>Taps the dialog on until the part's props have grown in.</summary>
    public static KLevelProcess_Prop WaitForProps(HeadlessGameRun _run, double _maxSeconds = 60)
    {
        KLevelProcess_Prop? group = null;
        var end = _run.World.Time.Seconds + _maxSeconds;
        while (_run.World.Time.Seconds < end)
        {
            if ((group = GrownGroup(_run)) is not null && _run.Shown<Panel_Dialog>(KConst.U_DialogUI) is null)
            {
                return group;
            }

            if (_run.Shown<Panel_Dialog>(KConst.U_DialogUI) is { responseImg: { } tap } && !_run.InputBanned)
            {
                _run.Tap(tap);
                _run.RunSeconds(0.3);
                continue;
            }

            _run.RunFrames(1);
        }

        throw new InvalidOperationException("the props did not grow in");
    }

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
}
