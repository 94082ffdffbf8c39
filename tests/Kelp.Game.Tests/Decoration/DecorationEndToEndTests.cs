/*
 * Boots the game through `PlayerRun` and plays it by taps, then boots it again on the same data
 * directory to see what was kept. The first run sits in a `using` block, so it is disposed before
 * the second boot, and the directory on disk is the only link the test sets up between the two.
 * One test buys a window and a treasure with coins; the other ends a rewarded video early or late
 * and follows the unlock. After the restart nothing is tapped, so what the room shows or the data
 * manager reports must come from the save.
 */
using Kelp.Game.Data;
using Kelp.Game.Decoration;
using Kelp.Game.Framework;
using Kelp.Game.Tests.Framework;
using Kelp.Game.UI;
using Kelp.NativeSim;

namespace Kelp.Game.Tests.Decoration;

/// <summary>The real game, booted headless and played by taps: a furniture option and a treasure bought, then found again after a restart.</summary>
[Collection(GameSingletonCollection.Name)]
public sealed class DecorationEndToEndTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each theory row gets an empty directory
    /// and cannot inherit the unlocks of the other.
    /// </summary>
    private readonly string _data = Directory.CreateTempSubdirectory("kelp-deco-e2e-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [Fact]
    public void Bought_furniture_and_treasure_are_restored_after_restarting_the_game()
    {
        // Declared outside the first run, because the names must outlive it to be compared after
        // the restart.
        string? window;
        string? treasure;
        using (var player = PlayerRun.BootToMain(_data))
        {
            player.RunSeconds(1.5);
            var start = player.Showing<Panel_Start>(KConst.U_StartUI);
            // Enough for both purchases; the check for a balance below 5000 further down proves
            // that coins were really taken.
            player.Game.KGameDataManager.AddCoins(5000);
            var buttons = start.btnsBox!.GetComponent<KOperationBox_Btns>()!;

            player.TapOn(buttons.dressSceneBtn!);
            player.RunSeconds(2);
            var furniture = start.dressSceneBox!.GetComponent<KOperationView_Furniture>()!;
            Assert.True(start.dressSceneBox.SceneObject.ActiveSelf);
            player.TapOn(furniture.mItemTypList.Find(i => ((FurnitureVo)i.mVo!).FurnitureTypeID == 6)!);
            player.RunSeconds(1);
            // A type with few options hides its spare items instead of destroying them, so the
            // active check comes before the price. A price above 0 leaves out free options (0) and
            // video options (-1).
            var option = furniture.mItemSpList.Find(i => i.SceneObject.ActiveSelf && ((DressSceneItemInfo)i.mVo!).Price > 0)!;
            player.TapOn(option);
            player.RunSeconds(1);
            window = ((DressSceneItemInfo)option.mVo!).FurniturePrefName;
            Assert.Equal(window, Shown(player, "icon_window"));

            // Out of the furniture box by its close button, into the treasure box by its own.
            player.TapOn(start.dressSceneBox.GetComponent<KOperationBox_Furniture>()!.mCloseBtn!);
            player.RunSeconds(2);
            player.TapOn(buttons.dressHeroBtn!);
            player.RunSeconds(2);
            var fabao = start.dressHeroBox!.GetComponent<KOperationView_Fabao>()!;
            var bought = fabao.mFabaoList.Cast<KDressItem_Fabao>().First(i => ((FabaoVo)i.mVo!).Price > 0);
            player.TapOn(bought);
            player.RunSeconds(1);
            treasure = ((FabaoVo)bought.mVo!).FaBaoPrefPath;
            Assert.Equal(treasure, Shown(player, "FabaoRoot"));
            Assert.True(player.Coins < 5000);
            Assert.Empty(player.Errors);
        }

        // Second start on the same directory: no option is tapped here, so both pieces have to be
        // restored from what the first run saved.
        using (var again = PlayerRun.BootToMain(_data))
        {
            again.RunSeconds(1);
            Assert.Equal(window, Shown(again, "icon_window"));
            Assert.Equal(treasure, Shown(again, "FabaoRoot"));
        }
    }

    [Theory]
    [InlineData(VideoEnd.Watched, true)]
    [InlineData(VideoEnd.Skipped, false)]
    public void A_video_option_is_unlocked_and_kept_only_when_the_simulated_video_was_watched(VideoEnd end, bool unlocked)
    {
        int id;
        using (var player = PlayerRun.BootToMain(_data))
        {
            player.RunSeconds(1.5);
            var sim = player.Run.Run.Simulator!;
            var start = player.Showing<Panel_Start>(KConst.U_StartUI);
            player.TapOn(start.btnsBox!.GetComponent<KOperationBox_Btns>()!.dressSceneBtn!);
            player.RunSeconds(2);
            var furniture = start.dressSceneBox!.GetComponent<KOperationView_Furniture>()!;
            // Looks the item up by type at each call; its parameter hides the outer `id`, which
            // holds the option's ID.
            KDressItem Type(int id) => furniture.mItemTypList.Find(i => ((FurnitureVo)i.mVo!).FurnitureTypeID == id)!;
            player.TapOn(Type(1));
            player.RunSeconds(1);
            var video = (KDressItem_FurnitureSp)furniture.mItemSpList.Find(i => ((DressSceneItemInfo)i.mVo!).Price == -1)!;
            id = ((DressSceneItemInfo)video.mVo!).ID;
            player.TapOn(video);

            // The video covers the room: a tap on another type does not reach the box beneath.
            player.WaitFor(() => sim.Overlay.FullScreenAd is { Kind: SimAdKind.RewardedVideo }, "the rewarded video", 2);
            Assert.True(player.NativeViewCovers);
            // Taps the raw screen point where type 5 lies, so whatever is on top there takes the
            // tap. Type 1 staying current shows that the video took it.
            player.TapAt(TapTarget.PointOn(player.Host, Type(5).SceneObject));
            player.RunFrames(1);
            Assert.Same(Type(1), furniture.mCurStyleItem);
            Assert.False(player.Game.KGameDataManager.GetDressSpUnlock(1, id));

            var ad = sim.Overlay.FullScreenAd!;
            if (end == VideoEnd.Watched)
            {
                player.WaitFor(() => ad.Watched, "the end of the video");
            }
            else
            {
                // Only a third of the remaining time passes, so the video cannot have ended: with
                // 15 seconds left, 5 run and 10 remain.
                player.RunSeconds(ad.VideoLeft / 3);
            }

            // Both cases close the video with the same button, so the only difference between them
            // is whether it had been watched to the end.
            player.TapAt(sim.Overlay.CloseButtonRect.Center);
            SimTime.Settle(player.Host, sim);
            player.RunSeconds(0.5);
            Assert.False(player.NativeViewCovers);
            Assert.Equal(unlocked, player.Game.KGameDataManager.GetDressSpUnlock(1, id));
            // The video marker is the reverse of the unlock: gone once the option is owned, still
            // there after a skip.
            Assert.Equal(!unlocked, video.mVideoGo!.ActiveSelf);
            Assert.Empty(player.Errors);
        }

        using var again = PlayerRun.BootToMain(_data);
        Assert.Equal(unlocked, again.Game.KGameDataManager.GetDressSpUnlock(1, id));
    }

    /// <summary>
    /// Tries the root under `FurnitureRoots` first and then directly under `Room`, so one helper
    /// serves both furniture and the treasure. Gives null when the root, its component or the shown
    /// object is absent.
    /// </summary>
    private static string? Shown(PlayerRun player, string rootName) =>
        (player.World.Scenes.Find("Room/FurnitureRoots/" + rootName) ?? player.World.Scenes.Find("Room/" + rootName))
            ?.GetComponent<KOperationPrefab_FlashWhite>()?.mCurGo?.Name;
}
