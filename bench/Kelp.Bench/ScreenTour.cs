using Kelp.Composition;
using Kelp.Composition.Autoplay;
using Kelp.Game.Decoration;
using Kelp.Game.Framework;
using Kelp.Game.UI;

namespace Kelp.Bench;

/// <summary>
/// Walks the real screens a player sees, by taps: the loading panel, the start panel after Continue,
/// level select, settings, the room's furniture box, and a part of two levels waiting for the
/// player's tap. At each screen, once it has settled, it hands the screen's name to the caller.
/// </summary>
internal static class ScreenTour
{
    public static readonly string[] Levels = ["Level2", "Level11"];

    /// <summary>Runs the tour; false (with the step that failed written) when a screen never came.</summary>
    public static bool Walk(GameDriver game, Action<string> atScreen, Action<string>? mark = null)
    {
        T? View<T>(string name)
            where T : KUIPanelBase => KelpGame.Exists ? KelpGame.Instance.KUIManager.ShownView<T>(name) : null;
        Panel_Start? Start() => View<Panel_Start>(KConst.U_StartUI);
        KOperationBox_Btns? Buttons() => Start()?.btnsBox?.GetComponent<KOperationBox_Btns>();
        bool InRoom() => game.World.Scenes.ActiveScene.Name == KConst.S_SceneMain && Buttons()?.mCanvasGroup is { BlocksRaycasts: true } && game.TapsAllowed;

        bool Fail(string step)
        {
            Console.WriteLine($"screen tour: {step} never happened");
            return false;
        }

        if (!game.RunUntil(() => StartMarks.LoadingAcceptsTap() && game.TapsAllowed))
        {
            return Fail("the loading panel taking taps");
        }

        mark?.Invoke("loading-accepts-tap");
        game.RunSeconds(1);
        atScreen("loading");
        mark?.Invoke("continue-tapped");
        game.ResetLongestFrame();
        game.Tap(View<Panel_Loading>(KConst.U_LoadingUI)!.continueBtn!);
        if (!game.RunUntil(InRoom))
        {
            return Fail("the start panel after Continue");
        }

        mark?.Invoke("start-accepts-tap");
        mark?.Invoke(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"longest-frame-ms={game.LongestFrameMs:0.00}"));

        game.RunSeconds(1);
        atScreen("start panel");

        game.Tap(Start()!.levelBtn!);
        if (!game.RunUntil(() => View<Panel_SelectLv>(KConst.U_SelectLvUI) is not null && game.TapsAllowed))
        {
            return Fail("level select");
        }

        game.RunSeconds(0.5);
        atScreen("level select");
        game.Tap(View<Panel_SelectLv>(KConst.U_SelectLvUI)!.closeBtn!);
        if (!game.RunUntil(() => View<Panel_SelectLv>(KConst.U_SelectLvUI) is null && InRoom()))
        {
            return Fail("level select closing");
        }

        game.Tap(Start()!.setupBtn!);
        if (!game.RunUntil(() => View<Panel_Setup>(KConst.U_SetupUI) is not null && game.TapsAllowed))
        {
            return Fail("settings");
        }

        game.RunSeconds(0.5);
        atScreen("settings");
        game.Tap(View<Panel_Setup>(KConst.U_SetupUI)!.closeBtn!);
        if (!game.RunUntil(() => View<Panel_Setup>(KConst.U_SetupUI) is null && InRoom()))
        {
            return Fail("settings closing");
        }

        game.Tap(Buttons()!.dressSceneBtn!);
        game.RunSeconds(2);
        atScreen("room");

        foreach (var level in Levels)
        {
            if (!WaitInLevel(game, level))
            {
                return Fail($"{level} part 0 waiting for a tap");
            }

            game.RunSeconds(2);
            atScreen(level + " waiting");
        }

        return true;
    }

    /// <summary>Into the level and through its dialog, until the first part offers its props.</summary>
    public static bool WaitInLevel(GameDriver game, string level)
    {
        const int part = 0;
        var kelp = KelpGame.Instance;
        kelp.LoadLevelScene(level);
        var groups = new PropGroupFinder();
        return game.RunUntil(() =>
        {
            // Dialogs are read through as a player would, so the part can start.
            if (kelp.KUIManager.ShownView<Panel_Dialog>(KConst.U_DialogUI)?.responseImg is { } response && game.TapsAllowed)
            {
                game.Tap(response);
            }

            return game.World.Scenes.ActiveScene.Name.EndsWith(level, StringComparison.Ordinal)
                && kelp.KGameManager.GetPartIndex() == part && groups.Grown(game.World.Scenes.ActiveScene, part) is not null;
        });
    }
}
