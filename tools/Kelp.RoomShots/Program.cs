using Kelp.Game.Data;
using Kelp.Game.Decoration;
using Kelp.Game.Framework;
using Kelp.Game.UI;
using Kelp.ShotKit;

// Boots the real start-up in a window and walks through decoration as a player would: the room, the
// furniture box, the camera at the sofa, an option bought with coins (its flash and the coin counter),
// an option unlocked by a rewarded video from the simulator, then the same for treasures; then it
// boots a second time on the same save and photographs the room with every choice restored.
// Usage: xvfb-run -a -s "-screen 0 1280x720x24" dotnet run --project tools/Kelp.RoomShots -- [output folder]
// (the restart is this program run again by itself with --restored and the first run's data folder).
var restored = args.Length == 3 && args[0] == "--restored";
var repo = RepositoryFolder.Root;
var content = Path.Combine(repo, "content");
var output = restored ? args[2] : args.Length > 0 ? Path.GetFullPath(args[0]) : Path.Combine(repo, "docs", "screenshots", "decoration");
Directory.CreateDirectory(output);
var data = restored ? args[1] : Directory.CreateTempSubdirectory("kelp-room-shots-").FullName;

if (Walk(restart: restored))
{
    return 1;
}

if (!restored)
{
    // A new process, as a player restarting the game: nothing but the save file carries over.
    using var again = System.Diagnostics.Process.Start(Environment.ProcessPath!, ["--restored", data, output]);
    again.WaitForExit();
    if (again.ExitCode != 0)
    {
        return again.ExitCode;
    }

    Console.WriteLine($"Room screenshots written to {output}");
}

return 0;

bool Walk(bool restart)
{
    using var shot = new ShotGame(content, data, "en");
    var (host, world, simulator) = (shot.Host, shot.World, shot.Simulator);
    var game = ShotGame.Game;
    var steps = new ShotSteps(shot, output);

    Panel_Start Start() => ((KUIViewCtrlTemplate<Panel_Start>)game.KUIManager.GetCtrl(KConst.U_StartUI)!).mPanel!;
    bool InRoom() => world.Scenes.ActiveScene.Name == KConst.S_SceneMain && game.KUIManager.ShownView<Panel_Start>(KConst.U_StartUI) is not null;
    KOperationView_Furniture Furniture() => Start().dressSceneBox!.GetComponent<KOperationView_Furniture>()!;
    KOperationView_Fabao Treasures() => Start().dressHeroBox!.GetComponent<KOperationView_Fabao>()!;
    Action? askForVideo = null;
    var askedAt = 0.0;
    void Video(Action ask)
    {
        askForVideo = ask;
        askedAt = world.Time.Seconds;
        ask();
    }

    // A video does not always fill (the simulated network says no now and then): ask again, as a player would.
    bool VideoShowing()
    {
        if (simulator.Overlay.FullScreenAd is { Watched: false })
        {
            return true;
        }

        if (world.Time.Seconds - askedAt > 3 && game.KUIManager.GetCtrl(KConst.U_StartUI) is not null)
        {
            askedAt = world.Time.Seconds;
            askForVideo?.Invoke();
        }

        return false;
    }

    steps.Tap("loading panel", () => game.KUIManager.ShownView<Panel_Loading>(KConst.U_LoadingUI)?.continueBtn);
    steps.When("room", InRoom, () => { });
    if (restart)
    {
        steps.ShotAfter("room_restored", 1.0);
        steps.When("close", () => true, host.RequestClose);
    }
    else
    {
        steps.ShotAfter("room", 1.0);
        steps.When("coins", () => true, () => game.KGameDataManager.AddCoins(2000));
        steps.When("furniture box", () => true, () => Start().btnsBox!.GetComponent<KOperationBox_Btns>()!.OnDressSceneBtn());
        steps.ShotAfter("furniture_box", 1.5);
        steps.When("sofa", () => true, () => Furniture().ChooseFurnitureStyle(Furniture().mItemTypList.Find(i => ((FurnitureVo)i.mVo!).FurnitureTypeID == 1)!));
        steps.ShotAfter("furniture_sofa", 1.5);
        steps.When("buy a sofa", () => true, () => Option(Furniture(), price => price > 0)?.OnChoose());
        steps.ShotAfter("furniture_bought_flash", 0.12);
        steps.ShotAfter("furniture_bought", 1.0);
        steps.When("video sofa", () => true, () => Video(() => Option(Furniture(), price => price == -1)?.OnChoose()));
        steps.Shot("furniture_video", VideoShowing);
        steps.When("video watched", () => simulator.Overlay.FullScreenAd is null, () => { });
        steps.ShotAfter("furniture_video_unlocked_flash", 0.12);
        steps.ShotAfter("furniture_video_unlocked", 1.0);
        steps.When("close furniture", () => true, () => Start().dressSceneBox!.GetComponent<KOperationBox_Furniture>()!.OnDressSceneClose());
        steps.When("treasure box", () => InRoom() && Start().btnsBox!.GetComponent<KOperationBox_Btns>()!.mCanvasGroup is { BlocksRaycasts: true }, () => Start().btnsBox!.GetComponent<KOperationBox_Btns>()!.OnDressHeroBtn());
        steps.ShotAfter("treasure_box", 1.5);
        steps.When("buy a treasure", () => true, () => Treasure(Treasures(), price => price > 0)?.OnChooseBtnClick());
        steps.ShotAfter("treasure_bought", 1.0);
        steps.When("video treasure", () => true, () => Video(() => Treasure(Treasures(), price => price == -1)?.OnChooseBtnClick()));
        steps.Shot("treasure_video", VideoShowing);
        steps.When("video watched", () => simulator.Overlay.FullScreenAd is null, () => { });
        steps.ShotAfter("treasure_video_unlocked", 1.0);
        steps.When("close treasures", () => true, () => Start().dressHeroBox!.GetComponent<KOperationBox_Fabao>()!.OnFabaoPanelClose());
        steps.ShotAfter("room_decorated", 1.5);
        steps.When("save and close", () => true, () =>
        {
            game.SendEvent(KEventName.E_SaveData);
            host.RequestClose();
        });
    }

    host.Run(world, 0, _ =>
    {
        // A video is watched to its end, then closed; any other full-screen ad is closed at once.
        simulator.Overlay.CloseFullScreenAd();

        steps.OnFrame();
    });
    return steps.TimedOut;
}

// The first shown option whose price matches: a coin price, or -1 for a video unlock.
static KDressItem? Option(KOperationView_Furniture view, Func<int, bool> price) =>
    view.mItemSpList.Find(i => i.SceneObject.ActiveSelf && !i.IsUnLock() && price(((DressSceneItemInfo)i.mVo!).Price));

static KDressItem_Fabao? Treasure(KOperationView_Fabao view, Func<int, bool> price) =>
    view.mFabaoList.OfType<KDressItem_Fabao>().FirstOrDefault(i => !i.IsUnLock() && price(((FabaoVo)i.mVo!).Price));
