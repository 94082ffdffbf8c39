using Kelp.Engine.Core;
using Kelp.Engine.Hosting;
using Kelp.Game.Framework;
using Kelp.Game.Level;
using Kelp.Game.UI;
using Kelp.Import;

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
        var data = Directory.CreateTempSubdirectory("kelp-level-bench-").FullName;
        using var host = new HeadlessHost(1280, 720, dataDirectory: data);
        host.Renderer.Record = false;
        KelpImporters.OpenContent(host.World, Kelp.LevelShots.RepositoryFolder.Content);
        using var simulator = Kelp.NativeSim.NativeSimulator.Install(host.World, new Kelp.NativeSim.NativeSimOptions { DataDirectory = data });
        KGameInit.InitFunc();
        var game = KelpGame.Instance;
        if (!host.RunUntil(() => game.KUIManager.ShownView<Panel_Loading>(KConst.U_LoadingUI) is not null, 60))
        {
            Console.WriteLine($"level {level}: the loading panel never showed");
            return;
        }

        ((PanelCtrl_Loading)game.KUIManager.GetCtrl(KConst.U_LoadingUI)!).OnClickContinue();
        host.RunUntil(() => host.World.Scenes.ActiveScene.Name == KConst.S_SceneMain, 30);
        game.LoadLevelScene(level);
        var groups = new KPropGroupFinder();
        bool Waiting()
        {
            // Dialogs are read through as a player would, so the part can start.
            if (game.KUIManager.ShownView<Panel_Dialog>(KConst.U_DialogUI) is not null)
            {
                ((PanelCtrl_Dialog)game.KUIManager.GetCtrl(KConst.U_DialogUI)!).UpdateDialog();
            }

            return game.KGameManager.GetPartIndex() == part && groups.Grown(host.World.Scenes.ActiveScene, part) is not null;
        }

        if (!host.RunUntil(Waiting, 60))
        {
            Console.WriteLine($"level {level}: part {part} never offered its props");
            return;
        }

        host.FrameTime = 1f / 60f;
        host.RunFrames(120);
        Console.WriteLine($"headless {level} part {part} waiting for a tap: {SteadyFrames.Measure(host, MeasuredFrames)}");
        Log.ToConsole = true;
    }
}
