using Kelp.Composition;
using Kelp.Composition.Autoplay;
using Kelp.Engine.Core;
using Kelp.Game.Framework;
using Kelp.Game.UI;

namespace Kelp.Bench;

/// <summary>
/// The real game on the headless host, waiting in a level's first part for the player's tap (its idle
/// motion, bubbles, particles, the HUD and the ad banner all running): allocations and time per frame.
/// </summary>
internal static class LevelBench
{
    private const int MeasuredFrames = 1200;

    public static void Run(string level)
    {
        const int part = 0;
        Log.ToConsole = false;
        using var run = HeadlessGameRun.Start(new GameRunOptions { ContentDirectory = Kelp.ShotKit.RepositoryFolder.Content });
        run.Host.Renderer.Record = false;
        if (!run.ContinueToMain())
        {
            Console.WriteLine($"level {level}: start-up never reached the start panel");
            return;
        }

        var game = run.Game;
        game.LoadLevelScene(level);
        var groups = new PropGroupFinder();
        bool Waiting()
        {
            // Dialogs are read through as a player would, so the part can start.
            if (run.Shown<Panel_Dialog>(KConst.U_DialogUI)?.responseImg is { } response && !run.InputBanned)
            {
                run.Tap(response);
            }

            return game.KGameManager.GetPartIndex() == part && groups.Grown(run.World.Scenes.ActiveScene, part) is not null;
        }

        if (!run.RunUntil(Waiting, 60))
        {
            Console.WriteLine($"level {level}: part {part} never offered its props");
            return;
        }

        run.Host.FrameTime = 1f / 60f;
        run.RunFrames(120);
        Console.WriteLine($"headless {level} part {part} waiting for a tap: {SteadyFrames.Measure(run.Host, MeasuredFrames)}");
        Log.ToConsole = true;
    }
}
