using System.Numerics;
using Kelp.Composition;
using Kelp.Composition.Autoplay;
using Kelp.Engine.Core;
using Kelp.Engine.UI;
using Kelp.Game.Framework;
using Kelp.Game.Level;
using Kelp.Game.Tests.Level;
using Kelp.Game.UI;
using Kelp.NativeSim;

namespace Kelp.Game.Tests.Play.Ads;

/// <summary>
/// The real game with the simulated SDK, played as a player plays it: Continue, Play, taps on dialog
/// lines and props. Every tap goes through the pointer path; the SDK answers on its own thread.
/// </summary>
public sealed class AdsPlay : IDisposable
{
    private readonly PropGroupFinder mGroups = new();

    private AdsPlay(HeadlessGameRun run) => Run = run;

    public HeadlessGameRun Run { get; }

    public NativeSimulator Sim => Run.Run.Simulator!;

    /// <summary>From a fresh save to the main scene, in the given device language.</summary>
    public static AdsPlay ToMain(string language = "en", int width = 1280, int height = 720)
    {
        var data = Directory.CreateTempSubdirectory("kelp-ads-play-").FullName;
        var run = HeadlessGameRun.Start(new GameRunOptions { ContentDirectory = Kelp.Testing.Repository.Content, SimulatorSeed = 1 }, width, height, dataDirectory: data, language: language);
        var play = new AdsPlay(run);
        Assert.True(run.ContinueToMain(), "the game did not reach the main scene");
        return play;
    }

    /// <summary>The simulator's placement of a unit name, once the game created it.</summary>
    public SimAd? Ad(string id) => Sim.Ads?.Find(id);

    /// <summary>Taps Play on the start panel and waits for the level's first choice to be offered.</summary>
    public void PlayCurrentLevel()
    {
        Panel_Start? start = null;
        Assert.True(Run.RunUntil(() => (start = Run.Shown<Panel_Start>(KConst.U_StartUI)) is { startBtn: { } }, 30), "the start panel did not show");
        TapWhenSettled(start!.startBtn!);
        Assert.True(Run.RunUntil(() => Run.ActiveScene != KConst.S_SceneMain, 30), "Play did not leave the main scene");
        WaitForChoice();
    }

    /// <summary>Taps through dialog lines until the part's props are offered.</summary>
    public KLevelProcess_Prop WaitForChoice(double maxSeconds = 60)
    {
        KLevelProcess_Prop? group = null;
        var next = 0d;
        var found = Run.RunUntil(() =>
        {
            if (Run.World.Time.Seconds >= next && Run.Shown<Panel_Dialog>(KConst.U_DialogUI) is { responseImg: { } line } && !Run.InputBanned)
            {
                Run.Tap(line);
                next = Run.World.Time.Seconds + 0.3;
                return false;
            }

            group = Offered();
            return group is not null;
        }, maxSeconds);
        Assert.True(found, "no choice was offered");
        return group!;
    }

    /// <summary>Taps the first prop of the offered part that wins (or loses).</summary>
    public void Choose(bool win)
    {
        var group = WaitForChoice();
        foreach (var item in group.PropItems)
        {
            if (item is PropItem prop && prop.SceneObject.ActiveInHierarchy && (prop.mKResultNode is ResultNode { isWin: true }) == win)
            {
                Run.Tap(prop);

                // The choice plays out with taps banned; the next choice is offered after it.
                Assert.True(Run.RunUntil(() => Run.InputBanned, 2), "the tap on the prop was not taken");
                return;
            }
        }

        Assert.Fail($"part {group.propIndex} has no {(win ? "winning" : "losing")} prop");
    }

    /// <summary>Taps a control once it has come to rest where the screen shows it and taps are allowed, as a player waits for a button that slides in.</summary>
    public void TapWhenSettled(Component target, double maxSeconds = 10)
    {
        Assert.True(Run.RunUntilSettled(target.SceneObject, maxSeconds), $"{target.SceneObject.Name} did not come to rest for a tap");
        Run.Tap(target);
    }

    /// <summary>Taps the close button of a full-screen ad as a player does, once it shows.</summary>
    public void CloseFullScreenAd() => Run.TapAt(Sim.Overlay.CloseButtonRect.Center);

    public void Dispose() => Run.Dispose();

    private KLevelProcess_Prop? Offered()
    {
        var game = KelpGame.Instance;
        if (game.KelpRacasterManager.IsBanned || game.KGameFadeManager.IsFadeScene() || Run.NativeViewCovers || Run.Shown<Panel_Dialog>(KConst.U_DialogUI) is not null)
        {
            return null;
        }

        return mGroups.Grown(Run.World.Scenes.ActiveScene, game.KGameManager.GetPartIndex());
    }
}
