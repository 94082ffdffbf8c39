/*
 * Plays through three levels by queueing pairs of a condition and an action, which the per-frame
 * callback at the end works off one at a time. The capture therefore follows the state of the game
 * and not fixed frame numbers. The local functions inspect the live scene and panels for the
 * conditions and call the game's own click handlers for the actions. Queue order matters, since
 * each step relies on the state the earlier ones left behind, and steps wait while a dialog is
 * showing.
 */
using Kelp.Backend.Raylib;
using Kelp.Engine.Audio;
using Kelp.Engine.Core;
using Kelp.Engine.Platform;
using Kelp.Game.Effects;
using Kelp.Game.Framework;
using Kelp.Game.Level;
using Kelp.Game.UI;
using Kelp.Import;

// Boots the real start-up in a window with the repository's content, enters the levels and
// photographs parts before and after a choice, the lose panel's relive offer and the win panel.
// Usage: xvfb-run -a dotnet run --project docs/screenshots/level/capture [content folder] [output folder]
var repo = FindRepository();
var content = args.Length > 0 ? args[0] : Path.Combine(repo, "content");
var output = args.Length > 1 ? args[1] : Path.Combine(repo, "docs", "screenshots", "level");
Directory.CreateDirectory(output);
// A new empty folder for each run, so progress saved by an earlier run cannot change what is
// photographed.
var data = Directory.CreateTempSubdirectory("kelp-level-shots-").FullName;

using var host = new RaylibHost(new RaylibHostOptions { GameWidth = 1280, GameHeight = 720, ShaderDirectory = Path.Combine(content, "shaders") });
var platform = new DesktopPlatformServices(1280, 720, data, "en") { LaunchBrowser = false };
using var world = new World(new EngineDevices(host.Renderer, host.Input, platform, new SilentAudioDevice()));
KelpImporters.OpenContent(world, content);
Kelp.NativeSim.NativeSimulator.Install(world, new Kelp.NativeSim.NativeSimOptions { DataDirectory = data });
KGameInit.InitFunc();
var game = KelpGame.Instance;

// Gives null when the controller is missing or of another type, when its panel does not exist yet,
// and when the panel is inactive, so a null result means "not on screen".
T? View<T>(string name)
    where T : KUIPanelBase => game.KUIManager.GetCtrl(name) is KUIViewCtrlTemplate<T> { mPanel: { } view } && view.SceneObject.ActiveInHierarchy ? view : null;

KLevelProcess_Prop? Grown(int part)
{
    var groups = new List<KLevelProcess_Prop>();
    foreach (var root in world.Scenes.ActiveScene.RootObjects)
    {
        root.GetComponentsInChildren(groups, includeInactive: true);
    }

    // A group counts once it is active, has scaled up and the raycaster is not banned. The limit
    // of 0.999 allows for a scale that ends a rounding error short of 1.
    return groups.Find(g => g.propIndex == part && g.SceneObject.ActiveInHierarchy && g.Transform.LocalScale.X >= 0.999f && !game.KelpRacasterManager.IsBanned);
}

// A name that matches no item clicks nothing and reports nothing; the queue then waits at the next
// step that depends on the choice.
void Choose(KLevelProcess_Prop group, string name)
{
    foreach (var item in group.PropItems)
    {
        if (item.Name == name)
        {
            item.GetComponent<KSpriteScaleGray>()!.ResponseClick();
        }
    }
}

void NextButton() => ((PanelCtrl_GameWin)game.KUIManager.GetCtrl(KConst.U_GameWinUI)!).OnNextBtnClick();

bool MarkShown(KLevelProcess_Prop group, string name) =>
    group.PropItems.Any(p => p.Name == name && p.SceneObject.Find(PropItem.MarkChildName) is { ActiveSelf: true });

// Each step waits for its condition, then acts; a shot is taken a few frames after its condition.
var steps = new Queue<(Func<bool> Ready, Action Act)>();
// Only queues the step: both delegates run later, inside the frame callback, and ready may be
// called on many frames.
void When(Func<bool> ready, Action act) => steps.Enqueue((ready, act));
void Shot(Func<bool> ready, string name) => When(ready, () => host.Renderer.SaveScreenshot(Path.Combine(output, name + ".png")));

// Shared by the queued closures: the condition of each "_before" shot sets it, and the following
// choice and mark checks read it.
KLevelProcess_Prop? group = null;
// Start-up preloads and shows the loading panel: continue into the main scene, then start Level1 as the start button does.
When(() => View<Panel_Loading>(KConst.U_LoadingUI) is { } loading && loading.IsShow(), () => View<Panel_Loading>(KConst.U_LoadingUI)!.continueBtn!.onClick.Invoke());
When(() => world.Scenes.ActiveScene.Name == KConst.S_SceneMain, () =>
{
    game.SendEvent(KEventName.E_CloseNotGameUI);
    game.LoadLevelScene("Level1");
});
// Parts count from 0 but file names from 1, so ("Level2", 1) gives level2_choice2. The names are
// the items to choose for a lose and for a win.
foreach (var (level, part, lose, win) in new[] { ("Level1", 0, "Newspaper", "Umbrella"), ("Level1", 1, "Jump", "Boots"), ("Level2", 1, "Swim", "Boat"), ("Level3", 2, "Scream", "Joke") })
{
    var prefix = $"{level.ToLowerInvariant()}_choice{part + 1}";
    // Level1 is won by now: move on through its win panel, then get past the first part of Level2,
    // which is not photographed.
    if (part == 1 && level == "Level2")
    {
        When(() => View<Panel_GameWin>(KConst.U_GameWinUI) is not null, NextButton);
        When(() => world.Scenes.ActiveScene.Name == "Level2" && Grown(0) is not null, () => Choose(Grown(0)!, "Honey"));
    }

    // Finishes Level2 with its third part, then plays the first two parts of Level3 to reach the
    // one to photograph.
    if (level == "Level3")
    {
        When(() => Grown(2) is not null, () => Choose(Grown(2)!, "Balloon"));
        When(() => View<Panel_GameWin>(KConst.U_GameWinUI) is not null, NextButton);
        When(() => world.Scenes.ActiveScene.Name == "Level3" && Grown(0) is not null, () => Choose(Grown(0)!, "Torch"));
        When(() => Grown(1) is not null, () => Choose(Grown(1)!, "Tiptoe"));
    }

    Shot(() => world.Scenes.ActiveScene.Name == level && View<Panel_Dialog>(KConst.U_DialogUI) is null && (group = Grown(part)) is not null, prefix + "_before");
    // Has no condition of its own, yet the callback's settle count still keeps it a few frames
    // behind the screenshot. Part 0 takes the winning item at once; later parts lose first.
    When(() => true, () => Choose(group!, part == 0 ? win : lose));
    Shot(() => MarkShown(group!, part == 0 ? win : lose), prefix + "_after_" + (part == 0 ? "win" : "lose"));
    if (part > 0)
    {
        Shot(() => View<Panel_GameLose>(KConst.U_GameLoseUI) is { reliveRoot.ActiveSelf: true }, prefix + "_relive_offer");
        When(() => true, () =>
        {
            // Coins go in before the coin button's handler runs, so the relive does not depend on
            // what was earned so far.
            game.KGameDataManager.AddCoins(2000);
            ((PanelCtrl_GameLose)game.KUIManager.GetCtrl(KConst.U_GameLoseUI)!).OnUseCoinClick();
        });
        When(() => Grown(part) is not null, () => Choose(Grown(part)!, win));
        Shot(() => MarkShown(group!, win), prefix + "_after_win");
    }
}

When(() => Grown(3) is not null, () => Choose(Grown(3)!, "Key"));
Shot(() => View<Panel_GameWin>(KConst.U_GameWinUI) is not null, "level3_win_panel");
// An empty queue does not end the run, as the callback merely returns, so the last step has to ask
// for the close.
When(() => true, host.RequestClose);

// Dialogs are tapped through as they come (the first one is photographed once typed); each step
// waits a few frames after it is ready so the frame shows it.
var settle = 0;
// Counts over all dialogs and is not reset. The first 150 dialog frames pass untouched; from then
// on every frame with a dialog open taps it forward.
var dialogFrames = 0;
host.Run(world, 0, _ =>
{
    if (View<Panel_Dialog>(KConst.U_DialogUI) is not null)
    {
        if (++dialogFrames == 150)
        {
            host.Renderer.SaveScreenshot(Path.Combine(output, "level1_dialog.png"));
        }

        if (dialogFrames < 150)
        {
            return;
        }

        ((PanelCtrl_Dialog)game.KUIManager.GetCtrl(KConst.U_DialogUI)!).UpdateDialog();
        return;
    }

    // Peek leaves the step queued until it acts. One frame that is not ready restarts the count,
    // so the condition must hold on all the counted frames.
    if (steps.Count == 0 || !steps.Peek().Ready())
    {
        settle = 0;
        return;
    }

    // Seven ready frames pass and the eighth acts.
    if (++settle < 8)
    {
        return;
    }

    settle = 0;
    steps.Dequeue().Act();
});
Console.WriteLine($"Level screenshots written to {output}");
return 0;

// Walks up from the program's own folder to the first one holding Kelp.sln, and falls back to the
// current directory when there is none.
static string FindRepository()
{
    var directory = new DirectoryInfo(AppContext.BaseDirectory);
    while (directory is not null && !File.Exists(Path.Combine(directory.FullName, "Kelp.sln")))
    {
        directory = directory.Parent;
    }

    return directory?.FullName ?? Directory.GetCurrentDirectory();
}
