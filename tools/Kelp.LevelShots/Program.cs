using System.Globalization;
using Kelp.Game.Data;
using Kelp.Game.Effects;
using Kelp.Game.Framework;
using Kelp.Game.Level;
using Kelp.Game.UI;
using Kelp.LevelShots;
using Kelp.ShotKit;

// Boots the real start-up in a window and plays the named levels, photographing every part (a
// "stage" in the file names): its props grown in, a losing result (every one with --losers all) half-way and with its mark, then
// (after a relive) the winning result the same way, the first dialog line of the level, and the win panel.
// Usage: xvfb-run -a -s "-screen 0 1280x720x24" dotnet run --project tools/Kelp.LevelShots --
//        --level Level4 [--level Level5 ...] [--out folder] [--content folder] [--lang en] [--losers all]
var options = ShotOptions.Parse(args);
if (options is null)
{
    Console.Error.WriteLine(ShotOptions.Usage);
    return 2;
}

Directory.CreateDirectory(options.Output);
var data = Directory.CreateTempSubdirectory("kelp-level-shots-").FullName;

using var shot = new ShotGame(options.Content, data, options.Language);
var (host, world, simulator) = (shot.Host, shot.World, shot.Simulator);
var game = ShotGame.Game;
var steps = new ShotSteps(shot, options.Output);
var groups = new Kelp.Composition.Autoplay.PropGroupFinder();

T? View<T>(string name)
    where T : KUIPanelBase => game.KUIManager.ShownView<T>(name);

// The prop group of a part once it has fully grown in and input is on.
KLevelProcess_Prop? Grown(int part)
{
    if (game.KelpRacasterManager.IsBanned || View<Panel_Dialog>(KConst.U_DialogUI) is not null)
    {
        return null;
    }

    return groups.Grown(world.Scenes.ActiveScene, part);
}

Panel_GameLose? Relive() => View<Panel_GameLose>(KConst.U_GameLoseUI) is { reliveRoot.ActiveSelf: true } lose ? lose : null;

// The nth prop of that outcome in the part: those on their cards first, then items waiting their
// turn on a swapping card, which is swapped until the item is on it.
PropItem? Pick(int part, bool win, int nth)
{
    var group = Grown(part);
    var found = 0;
    foreach (var item in group?.PropItems ?? [])
    {
        if (item is PropItem { mKResultNode: ResultNode node } prop && node.isWin == win && prop.SceneObject.ActiveInHierarchy && found++ == nth)
        {
            return prop;
        }
    }

    foreach (var swap in group?.SceneObject.GetComponentsInChildren<KPropSwitch>(includeInactive: false) ?? [])
    {
        for (var i = 0; i < swap.items.Length; i++)
        {
            if (swap.items[i]?.GetComponent<PropItem>() is { mKResultNode: ResultNode node } prop && node.isWin == win
                && !prop.SceneObject.ActiveInHierarchy && found++ == nth)
            {
                while (!prop.SceneObject.ActiveInHierarchy)
                {
                    swap.Next();
                }

                return prop;
            }
        }
    }

    return null;
}

// A result is photographed half-way through its animation and once the prop shows its mark.
// Returns a test that holds when the part offered no prop of that outcome, so its steps are skipped.
Func<bool> Photograph(string level, int part, bool win, int nth = 0)
{
    var name = $"{level.ToLowerInvariant()}_stage{part}_{(win ? "win" : "lose")}{(nth > 0 ? (nth + 1).ToString(CultureInfo.InvariantCulture) : string.Empty)}";
    PropItem? chosen = null;
    var none = false;
    Func<bool> skip = () => none;
    steps.When(name, () => Grown(part) is not null, () =>
    {
        chosen = Pick(part, win, nth);
        none = chosen is null;
        chosen?.GetComponent<KSpriteScaleGray>()?.ResponseClick();
    });
    steps.ShotAfter(name + "_mid", 1.0, skip);
    Func<bool> marked = () => chosen?.SceneObject.Find(PropItem.MarkChildName) is { ActiveSelf: true };
    // A result with a dialog can show its mark and move on while the dialog's reading time held the
    // photographs back: once the part is played again, the next one is up or a panel shows, no mark comes.
    Func<bool> over = () => Grown(part) is not null || game.KGameManager.GetPartIndex() != part
        || Relive() is not null || View<Panel_GameWin>(KConst.U_GameWinUI) is not null;
    steps.Shot(name, marked, () => none || (!marked() && over() && NoteMissed(name)));
    return skip;
}

bool NoteMissed(string name)
{
    Console.WriteLine($"{name}: the part started again before its mark could be photographed");
    return true;
}

steps.Tap("loading panel", () => View<Panel_Loading>(KConst.U_LoadingUI)?.continueBtn);
// A level's steps are queued when it starts: the level table is read during the start-up.
void QueueLevel(int index)
{
    if (index == options.Levels.Count)
    {
        steps.When("close", () => world.Scenes.ActiveScene.Name == KConst.S_SceneMain, host.RequestClose);
        return;
    }

    var level = options.Levels[index];
    var prefix = level.ToLowerInvariant();
    steps.When("main scene", () => world.Scenes.ActiveScene.Name == KConst.S_SceneMain, () =>
    {
        var row = LevelVoCfgMgr.Instance.LevelVoLists?.Find(r => r.Path == level);
        if (row is null)
        {
            Console.Error.WriteLine($"{level}: no row in the level table has this path");
            QueueLevel(index + 1);
            return;
        }

        game.SendEvent(KEventName.E_CloseNotGameUI);
        steps.DialogShot = prefix + "_dialog";
        game.LoadLevelScene(level);
        for (var part = 0; part < row.PartAllNum; part++)
        {
            var p = part;
            steps.Shot($"{prefix}_stage{p}_props", () => world.Scenes.ActiveScene.Name == level && Grown(p) is not null);
            // A part has at most three losing props (four cards).
            for (var loser = 0; loser < (options.EveryLoser ? 3 : 1); loser++)
            {
                var noLoser = Photograph(level, p, win: false, loser);
                var offer = loser == 0 ? $"{prefix}_stage{p}_relive_offer" : null;

                // A later part offers a relive; losing the first part restarts the level by itself.
                steps.When("relive offer or restart", () => Relive() is not null || (View<Panel_GameLose>(KConst.U_GameLoseUI) is null && Grown(p) is not null), () =>
                {
                    if (Relive() is not null)
                    {
                        if (offer is not null)
                        {
                            steps.SaveNow(offer);
                        }

                        game.KGameDataManager.AddCoins(2000);
                        ((PanelCtrl_GameLose)game.KUIManager.GetCtrl(KConst.U_GameLoseUI)!).OnUseCoinClick();
                    }
                }, noLoser);
            }

            Photograph(level, p, win: true);
        }

        steps.Shot(prefix + "_win_panel", () => View<Panel_GameWin>(KConst.U_GameWinUI) is not null);
        steps.When("home", () => true, () =>
        {
            ((PanelCtrl_GameWin)game.KUIManager.GetCtrl(KConst.U_GameWinUI)!).OnHomeBtnClick();
            QueueLevel(index + 1);
        });
    });
}

QueueLevel(0);

var adShot = false;
host.Run(world, 0, _ =>
{
    // Ads are closed as a player would, so they never cover a photograph; the first is photographed itself.
    if (simulator.Overlay.FullScreenAd is not null)
    {
        if (!adShot && host.FramesRun % 4 == 0)
        {
            steps.SaveNow("interstitial");
            adShot = true;
        }

        if (adShot)
        {
            simulator.Overlay.CloseFullScreenAd();
        }

        return;
    }

    if (View<Panel_Dialog>(KConst.U_DialogUI) is not null)
    {
        steps.OnDialogFrame(() => ((PanelCtrl_Dialog)game.KUIManager.GetCtrl(KConst.U_DialogUI)!).UpdateDialog());
        return;
    }

    steps.OnFrame();
});
Console.WriteLine($"Level screenshots written to {options.Output}");
return steps.TimedOut ? 1 : 0;
