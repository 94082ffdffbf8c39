using Kelp.Engine.Input;
using Kelp.Game.Decoration;
using Kelp.Game.Framework;
using Kelp.Game.UI;
using Kelp.ShotKit;

// Boots the real start-up in a window and photographs each panel of the main flow as a player reaches
// it: loading, start, level select (and its last page), settings, the HUD's hint (its mark and its
// offer), the ending and the start panel's furniture box. Panels are opened and closed by taps on
// their buttons, the keyboard focus is moved with Tab and the music muted by a tap.
// In a language other than English only the panels with texts of their own are photographed, into a
// folder of that language.
// Usage: xvfb-run -a -s "-screen 0 1280x720x24" dotnet run --project tools/Kelp.PanelShots -- [content folder] [output folder] [language]
var repo = RepositoryFolder.Root;
var content = args.Length > 0 && args[0] != "-" ? Path.GetFullPath(args[0]) : RepositoryFolder.Content;
var language = args.Length > 2 ? args[2] : "en";
var english = language == "en";
var output = args.Length > 1 && args[1] != "-" ? Path.GetFullPath(args[1])
    : Path.Combine(repo, "docs", "screenshots", "panels", english ? string.Empty : language);
Directory.CreateDirectory(output);
var data = Directory.CreateTempSubdirectory("kelp-panel-shots-").FullName;
Func<bool> englishOnly = () => !english;

using var shot = new ShotGame(content, data, language);
var (host, world, simulator) = (shot.Host, shot.World, shot.Simulator);
var game = ShotGame.Game;
var steps = new ShotSteps(shot, output);

T? View<T>(string name)
    where T : KUIPanelBase => game.KUIManager.ShownView<T>(name);
Panel_Start? Start() => View<Panel_Start>(KConst.U_StartUI);
KOperationBox_Btns? Buttons() => Start()?.btnsBox?.GetComponent<KOperationBox_Btns>();
bool InRoom() => world.Scenes.ActiveScene.Name == KConst.S_SceneMain && Buttons()?.mCanvasGroup is { BlocksRaycasts: true };

// The SDK side shows the loading panel once its preload is done.
steps.When("loading panel", () => View<Panel_Loading>(KConst.U_LoadingUI)?.continueBtn is { SceneObject.ActiveInHierarchy: true } && shot.TapsAllowed, () => { });
steps.ShotAfter("loading", 1.0, englishOnly);
steps.When("a save at level 2", () => true, () =>
{
    var save = game.KGameDataManager;
    save.AddCoins(1250 - save.GetCoins());
    // Level 3 still locked, so the level select shows a grey item.
    save.MaxUnlockLv = 1;
    save.SetCurLv("Level2");
});
steps.Tap("continue", () => View<Panel_Loading>(KConst.U_LoadingUI)?.continueBtn);
steps.When("room", InRoom, () => { });
steps.ShotAfter("start", 1.0, englishOnly);

steps.Tap("levels button", () => Start()?.levelBtn);
steps.When("level select", () => View<Panel_SelectLv>(KConst.U_SelectLvUI) is not null && shot.TapsAllowed, () => { });
steps.ShotAfter("selectlv", 0.5);
steps.Press("focus on", Key.Tab);
steps.Press("focus on the first level", Key.Tab);
steps.ShotAfter("selectlv_keyboard_focus", 0.2, englishOnly);

// With more levels than a page holds, the arrows lead to the last page.
PanelCtrl_SelectLv? Pages() => game.KUIManager.GetCtrl(KConst.U_SelectLvUI) as PanelCtrl_SelectLv;
bool OnePage() => Pages() is not { PageCount: > 1 };
for (var page = 1; page < 10; page++)
{
    var turn = page;
    steps.When("next page " + turn, () => shot.TapsAllowed, () =>
    {
        if (View<Panel_SelectLv>(KConst.U_SelectLvUI)?.nextBtn is { SceneObject.ActiveInHierarchy: true } next)
        {
            shot.Tap(next);
        }
    }, () => OnePage() || Pages()!.mPage >= Pages()!.PageCount - 1);
}

steps.ShotAfter("selectlv_last_page", 0.5, OnePage);
steps.Tap("close level select", () => View<Panel_SelectLv>(KConst.U_SelectLvUI)?.closeBtn);

steps.Tap("settings button", () => Start()?.setupBtn, () => View<Panel_SelectLv>(KConst.U_SelectLvUI) is null);
steps.When("settings", () => View<Panel_Setup>(KConst.U_SetupUI) is not null && shot.TapsAllowed, () => { });
steps.ShotAfter("setup", 0.5, englishOnly);
steps.Tap("mute music", () => View<Panel_Setup>(KConst.U_SetupUI)?.musicToggle);
steps.Press("focus on", Key.Tab);
steps.Press("focus on the music", Key.Tab);
steps.ShotAfter("setup_music_muted_keyboard_focus", 0.2, englishOnly);
steps.Tap("close settings", () => View<Panel_Setup>(KConst.U_SetupUI)?.closeBtn);

// Into the level: the first hint is free and marks the winning choice; the next one is offered.
Panel_GameUI? Hud() => View<Panel_GameUI>(KConst.U_GameUI);
steps.Tap("play", () => Start()?.startBtn, () => View<Panel_Setup>(KConst.U_SetupUI) is null && InRoom());
steps.Tap("free hint", () => Hud()?.hintBtn);
steps.ShotAfter("hud_hint_mark", 0.8);
steps.Tap("hint again", () => Hud()?.hintBtn);
steps.ShotAfter("hud_hint_offer", 0.6);
steps.Tap("close the offer", () => Hud()?.hintCloseBtn);
steps.Tap("home", () => Hud()?.homeBtn, () => Hud()?.hintOffer is { ActiveSelf: false });

// The ending, shown over the room as after the last level.
steps.When("ending", InRoom, () => game.SendEvent(KEventName.E_UIShow, KConst.U_EndingUI));
steps.ShotAfter("ending", 1.5);
steps.Tap("ending home", () => View<Panel_Ending>(KConst.U_EndingUI)?.homeBtn);

// The room button: the button box shrinks away, then the furniture strip slides in.
steps.Tap("room button", () => Buttons()?.dressSceneBtn, () => View<Panel_Ending>(KConst.U_EndingUI) is null && InRoom());
steps.ShotAfter("start_furniture_box", 2.0, englishOnly);
steps.When("close", () => true, host.RequestClose);

host.Run(world, 0, _ =>
{
    // Ads are closed as a player would, so they never cover a photograph.
    simulator.Overlay.CloseFullScreenAd();

    // The level's dialog is read and tapped on.
    if (View<Panel_Dialog>(KConst.U_DialogUI)?.responseImg is { SceneObject.ActiveInHierarchy: true } line && shot.TapsAllowed)
    {
        steps.OnDialogFrame(() => shot.Tap(line));
    }

    steps.OnFrame();
});
Console.WriteLine($"Panel screenshots written to {output}");
return steps.TimedOut ? 1 : 0;
