using Kelp.Backend.Raylib;
using Kelp.Engine.Audio;
using Kelp.Engine.Core;
using Kelp.Engine.Platform;
using Kelp.Game.Framework;
using Kelp.Game.UI;
using Kelp.Import;

// Boots the real start-up in a window with the repository's content and photographs each panel of
// the main flow: loading, start, level select, settings, and the start panel's furniture box.
// Usage: xvfb-run -a dotnet run --project docs/screenshots/panels/capture [content folder] [output folder]
var repo = Kelp.LevelShots.RepositoryFolder.Root;
var content = args.Length > 0 ? args[0] : Path.Combine(repo, "content");
var output = args.Length > 1 ? args[1] : Path.Combine(repo, "docs", "screenshots", "panels");
Directory.CreateDirectory(output);
var data = Directory.CreateTempSubdirectory("kelp-panel-shots-").FullName;

using var host = new RaylibHost(new RaylibHostOptions { GameWidth = 1280, GameHeight = 720, ShaderDirectory = Path.Combine(content, "shaders") });
var platform = new DesktopPlatformServices(1280, 720, data, "en") { LaunchBrowser = false };
using var world = new World(new EngineDevices(host.Renderer, host.Input, platform, new SilentAudioDevice()));
KelpImporters.OpenContent(world, content);
KGameInit.InitFunc();
var game = KelpGame.Instance;

var steps = new List<(long Frame, Action Step)>();
long frame = 20;
void At(int wait, Action step)
{
    frame += wait;
    steps.Add((frame, step));
}

void Shot(string name) => At(2, () => host.Renderer.SaveScreenshot(Path.Combine(output, name + ".png")));
T Panel<T>(string name)
    where T : KUIPanelBase => ((KUIViewCtrlTemplate<T>)game.KUIManager.GetCtrl(name)!).mPanel!;

// The SDK side shows the loading panel once the preload is done; it is not part of this picture.
At(40, () => KelpGameFactory.GetAssetFactory().PreloadAssetByLable("PreLoad", () => game.SendEvent(KEventName.E_UIShow, KConst.U_LoadingUI)));
At(60, () => { });
Shot("loading");
At(5, () =>
{
    var save = game.KGameDataManager;
    save.AddCoins(1250 - save.GetCoins());
    // Level 3 still locked, so the level select shows a grey item.
    save.MaxUnlockLv = 1;
    save.SetCurLv("Level2");
    Panel<Panel_Loading>(KConst.U_LoadingUI).continueBtn!.onClick.Invoke();
});
At(60, () => { });
Shot("start");
At(5, () => game.SendEvent(KEventName.E_UIShow, KConst.U_SelectLvUI));
At(10, () => { });
Shot("selectlv");
At(2, () =>
{
    var focus = KUIKeyFocus.Current!;
    var panel = Panel<Panel_SelectLv>(KConst.U_SelectLvUI);
    focus.MoveFocus(panel, 1);
    focus.MoveFocus(panel, 1);
});
Shot("selectlv_keyboard_focus");
At(5, () => game.SendEvent(KEventName.E_UIHide, KConst.U_SelectLvUI));
At(5, () => game.SendEvent(KEventName.E_UIShow, KConst.U_SetupUI));
At(10, () => { });
Shot("setup");
At(2, () =>
{
    var panel = Panel<Panel_Setup>(KConst.U_SetupUI);
    panel.musicToggle!.PressByKey();
    KUIKeyFocus.Current!.MoveFocus(panel, 1);
    KUIKeyFocus.Current.MoveFocus(panel, 1);
});
Shot("setup_music_muted_keyboard_focus");
At(5, () => game.SendEvent(KEventName.E_UIHide, KConst.U_SetupUI));
// The room button, as a tap would: the button box shrinks away, then the furniture strip slides in.
At(5, () => Panel<Panel_Start>(KConst.U_StartUI).btnsBox!.GetComponent<Kelp.Game.Decoration.KOperationBox_Btns>()!.OnDressSceneBtn());
At(120, () => { });
Shot("start_furniture_box");
At(5, host.RequestClose);

host.Run(world, 0, ran =>
{
    foreach (var (at, step) in steps)
    {
        if (at == ran)
        {
            step();
        }
    }
});
Console.WriteLine($"Panel screenshots written to {output}");
return 0;
