/*
 * Plays the unlocking of furniture options and treasures by taps in a loaded room, then checks
 * ownership, choice, coins, markers, the room and the save. The table test gets its item from
 * Furniture.Open or Treasure.Open, which pick one that suits the case and wrap it in a Tapped
 * record, so one test body can serve both lists. The second test sets the rewarded video hook
 * itself and holds the callback back, so that the furniture box can change before the reward
 * arrives. That hook is static and has to be cleared when the test ends.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Kelp.Engine.Core;
using Kelp.Engine.UI;
using Kelp.Game.Data;
using Kelp.Game.Decoration;
using Kelp.Game.Tests.Framework;
using Kelp.Game.UI;

namespace Kelp.Game.Tests.Decoration;

/// <summary>Which list an item is in.</summary>
public enum DressSide
{
    /// <summary>
    /// Known by a type and an option id together; the save keeps a list of unlocked ids and one
    /// chosen id per type.
    /// </summary>
    Furniture,
    /// <summary>
    /// Known by one id; the save keeps an unlocked flag and a chosen flag per treasure.
    /// </summary>
    Treasure,
}

/// <summary>What the player taps and how it goes.</summary>
public enum UnlockCase
{
    /// <summary>A free item, already the player's, not the chosen one.</summary>
    Free,

    /// <summary>A coin price, with exactly that many coins.</summary>
    CoinsExact,

    /// <summary>A coin price, one coin short.</summary>
    CoinsShort,

    /// <summary>
    /// The video plays to its end, the one video outcome that gives the item.
    /// </summary>
    VideoWatched,
    /// <summary>
    /// The video starts but is broken off, so the item stays locked and goes on offering its video.
    /// </summary>
    VideoSkipped,
    /// <summary>
    /// There is no video to show; the request is recorded as "no video" and the item stays locked.
    /// </summary>
    VideoNoFill,
}

/// <summary>The price-or-video unlock of furniture options and treasures, one table for both, played by taps.</summary>
[Collection(GameSingletonCollection.Name)]
public sealed class UnlockTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each case, so the capture begins before the room loads, and
    /// errors logged while loading count too.
    /// </summary>
    private readonly LogCapture _log = new();

    public void Dispose() => _log.Dispose();

    /// <summary>
    /// Checks the state before the tap, sets the coins, taps, ends the video if there is one, and
    /// then compares screen, data and save with what the case should give.
    /// </summary>
    [Theory]
    [InlineData(DressSide.Furniture, UnlockCase.Free)]
    [InlineData(DressSide.Furniture, UnlockCase.CoinsExact)]
    [InlineData(DressSide.Furniture, UnlockCase.CoinsShort)]
    [InlineData(DressSide.Furniture, UnlockCase.VideoWatched)]
    [InlineData(DressSide.Furniture, UnlockCase.VideoSkipped)]
    [InlineData(DressSide.Furniture, UnlockCase.VideoNoFill)]
    [InlineData(DressSide.Treasure, UnlockCase.Free)]
    [InlineData(DressSide.Treasure, UnlockCase.CoinsExact)]
    [InlineData(DressSide.Treasure, UnlockCase.CoinsShort)]
    [InlineData(DressSide.Treasure, UnlockCase.VideoWatched)]
    [InlineData(DressSide.Treasure, UnlockCase.VideoSkipped)]
    [InlineData(DressSide.Treasure, UnlockCase.VideoNoFill)]
    public void A_tap_on_an_item_gives_it_to_the_player_only_for_its_price_or_a_watched_video(DressSide side, UnlockCase @case)
    {
        var run = new DecoRun().LoadRoom();
        var item = side == DressSide.Furniture ? Furniture.Open(run, @case) : Treasure.Open(run, @case);
        var video = @case is UnlockCase.VideoWatched or UnlockCase.VideoSkipped or UnlockCase.VideoNoFill;
        // The three cases that end with the item owned and chosen; the later checks lean on this
        // flag.
        var gets = @case is UnlockCase.Free or UnlockCase.CoinsExact or UnlockCase.VideoWatched;
        // Only the free item is owned at the start. The next two checks show that a locked item
        // carries either the video marker or the price marker, not both.
        Assert.Equal(@case == UnlockCase.Free, item.Unlocked());
        Assert.Equal(video, item.VideoMarker.ActiveSelf);
        Assert.Equal(@case is UnlockCase.CoinsExact or UnlockCase.CoinsShort, item.PriceMarker.ActiveSelf);

        // The exact case must end at 0 coins and the short case must keep Price - 1. The free and
        // video cases hold 50, which has to be left untouched.
        var coins = @case switch
        {
            UnlockCase.CoinsExact => item.Price,
            UnlockCase.CoinsShort => item.Price - 1,
            _ => 50,
        };
        // Taking away the whole balance first makes the new one exactly the chosen number,
        // whatever the room was loaded with.
        run.Data.ReduceCoins(run.Data.GetCoins());
        run.Data.AddCoins(coins);
        // Both are read before the tap, because the cases that give nothing must end with this
        // same item chosen and this same object in the room.
        var before = item.Current();
        var shownBefore = run.Shown(item.RoomRoot);
        // Fill has to be set before the tap, since the tap is what asks for the video.
        using var ads = new SimLikeAds(run.Host) { Fill = @case != UnlockCase.VideoNoFill };

        run.Tap(item.Item);
        if (video)
        {
            Assert.Equal([@case == UnlockCase.VideoNoFill ? "no video" : "video"], ads.Calls);

            // Nothing is the player's before the video has played, and the box under it takes no taps.
            Assert.False(item.Unlocked());
            // The tap goes to the screen point of the chosen item, and a frame runs so that any
            // effect would show before the check.
            if (ads.Covers)
            {
                run.Host.Tap(TapTarget.PointOn(run.Host, before!.SceneObject));
                run.Host.RunFrame();
                Assert.Same(before, item.Current());
            }

            // Ends the video in the way the case names. Only video cases get here, so the last arm
            // stands for VideoNoFill alone.
            ads.Play(@case switch
            {
                UnlockCase.VideoWatched => VideoEnd.Watched,
                UnlockCase.VideoSkipped => VideoEnd.Skipped,
                _ => VideoEnd.NoFill,
            });
        }
        else
        {
            Assert.Empty(ads.Calls);
        }

        run.Host.RunFrames(2);

        Assert.Equal(gets, item.Unlocked());
        // Assert.Same compares instances: a refused tap must leave the very item that was chosen
        // before.
        Assert.Same(gets ? item.Item : before, item.Current());
        Assert.Equal(gets, item.ChooseMark.ActiveSelf);
        // Coins are spent in the exact case alone, where price minus price leaves 0.
        Assert.Equal(@case == UnlockCase.CoinsExact ? 0 : coins, run.Data.GetCoins());
        Assert.Equal(gets ? item.Prefab : shownBefore!.Name, run.Shown(item.RoomRoot)!.Name);
        // A refused item keeps the marker it had, and an item the player got shows neither.
        Assert.Equal(!gets && video, item.VideoMarker.ActiveSelf);
        Assert.Equal(!gets && !video, item.PriceMarker.ActiveSelf);

        // What the next start reads: the coins, the unlock and the choice, stored together.
        var saved = run.Saved();
        Assert.Equal(run.Data.GetCoins(), (int)saved["coinsCount"]!);
        Assert.Equal(gets, item.UnlockedIn(saved));
        Assert.Equal(gets, item.ChosenIn(saved));

        // "Not now" is said only where the coins do not reach the price.
        var deny = item.PriceMarker.GetComponent<KUIDeny>();
        // The pattern is false for a missing KUIDeny as well, so a marker without one passes in
        // every case but CoinsShort.
        Assert.Equal(@case == UnlockCase.CoinsShort, deny is { IsPlaying: true });
        if (@case == UnlockCase.CoinsShort)
        {
            Assert.Equal(KUIDeny.ShortRed, item.PriceText.Color);
        }

        Assert.True(DecoRun.Errors(_log).Count == 0, string.Join("\n", DecoRun.Errors(_log)));
    }

    /// <summary>
    /// The box reuses its option slots when another type is picked. The reward must therefore go to
    /// the type and option that were tapped, not to what the slot shows when the callback runs.
    /// </summary>
    [Fact]
    public void A_video_watched_for_an_option_unlocks_that_option_even_when_its_slot_shows_another_type_by_then()
    {
        var run = new DecoRun().LoadRoom();
        var view = run.Component<KOperationView_Furniture>(run.ShowBox(run.LoadBox("FurnitureBox")));
        KDressItem Type(int _id) => view.mItemTypList.Find(i => ((FurnitureVo)i.mVo!).FurnitureTypeID == _id)!;

        // A video service that leaves the box under it tappable, so the slot can change while it plays.
        Action<object[]>? result = null;
        // Keeps the callback instead of answering, which lets the test choose when the video ends.
        KDressHooks.RewardedVideo = handler => result = handler;
        try
        {
            run.Tap(Type(1));
            // Index 2 is the third slot. It holds option 3 of type 1 now and option 3 of type 2
            // after the switch below.
            var slot = (KDressItem_FurnitureSp)view.mItemSpList[2];
            Assert.Equal("Sofa_Retro", ((DressSceneItemInfo)slot.mVo!).FurniturePrefName);
            run.Tap(slot);
            Assert.NotNull(result);
            run.Tap(Type(2));
            Assert.Equal("Rug_Retro", ((DressSceneItemInfo)slot.mVo!).FurniturePrefName);

            // Reports a watched video while the box shows type 2.
            result!([true]);
            run.Host.RunFrames(2);

            Assert.True(run.Data.GetDressSpUnlock(1, 3));
            Assert.Equal(3, run.Data.TryGetInfoByType(1)!.chooseID);
            Assert.Equal("Sofa_Retro", run.Shown("icon_sofa")!.Name);
            // Type 2 must be untouched: its option 3 stays locked, its choice stays 1, and the
            // slot still shows a price and no choice mark.
            Assert.False(run.Data.GetDressSpUnlock(2, 3));
            Assert.Equal(1, run.Data.TryGetInfoByType(2)!.chooseID);
            Assert.True(slot.mPriceRoot!.ActiveSelf);
            Assert.False(slot.mChooseImg!.ActiveSelf);
            Assert.NotSame(slot, view.mCurSPItem);
        }
        finally
        {
            // The hook outlives the test, so leaving it set would catch the video requests of
            // later tests.
            KDressHooks.RewardedVideo = null;
        }
    }

    /// <summary>One item of either list, told apart from the others the same way.</summary>
    private sealed record Tapped(
        KDressItem Item,
        int Price,
        Func<KDressItem?> Current,
        Func<bool> Unlocked,
        Func<JsonObject, bool> UnlockedIn,
        Func<JsonObject, bool> ChosenIn,
        SceneObject PriceMarker,
        Text PriceText,
        SceneObject VideoMarker,
        SceneObject ChooseMark,
        string RoomRoot,
        string Prefab);

    /// <summary>
    /// Writes an id in the form of the keys in the saved dictionaries, whatever the culture of the
    /// machine.
    /// </summary>
    private static string Key(int _id) => _id.ToString(CultureInfo.InvariantCulture);

    private static class Furniture
    {
        // The rug's second option is free; the sofa costs coins for its second, a video for its third.
        public static Tapped Open(DecoRun _run, UnlockCase _case)
        {
            var (type, id) = _case switch
            {
                UnlockCase.Free => (2, 2),
                UnlockCase.CoinsExact or UnlockCase.CoinsShort => (1, 2),
                _ => (1, 3),
            };
            var view = _run.Component<KOperationView_Furniture>(_run.ShowBox(_run.LoadBox("FurnitureBox")));
            // The type has to be tapped first, because the option slots show the options of the
            // picked type.
            _run.Tap(view.mItemTypList.Find(i => ((FurnitureVo)i.mVo!).FurnitureTypeID == type)!);
            // Inactive slots are passed over, and Single throws unless exactly one slot matches,
            // so wrong content fails here.
            var item = view.mItemSpList.Cast<KDressItem_FurnitureSp>().Single(i => i.SceneObject.ActiveSelf && ((DressSceneItemInfo)i.mVo!).ID == id);
            var info = (DressSceneItemInfo)item.mVo!;
            var data = _run.Data;
            JsonNode Entry(JsonObject _saved) => _saved["furnitureDataInfoDic"]![Key(type)]!;
            // The functions read the view, the data or the save again at each call, so they serve
            // before and after the tap; the price and prefab name are fixed now.
            return new Tapped(
                item,
                info.Price,
                () => view.mCurSPItem,
                () => data.GetDressSpUnlock(type, id),
                saved => Entry(saved)["unlockList"]!.AsArray().Any(n => (int)n! == id),
                saved => (int)Entry(saved)["chooseID"]! == id,
                item.mPriceRoot!,
                item.mPriceTxt!,
                item.mVideoGo!,
                item.mChooseImg!,
                FurnitureVoCfgMgr.Instance.GetItemStyleNameByID(type),
                info.FurniturePrefName!);
        }
    }

    private static class Treasure
    {
        // The shell is free, the trophy costs coins, the globe a video.
        public static Tapped Open(DecoRun _run, UnlockCase _case)
        {
            var id = _case switch
            {
                UnlockCase.Free => 2,
                UnlockCase.CoinsExact or UnlockCase.CoinsShort => 3,
                _ => 4,
            };
            var view = _run.Component<KOperationView_Fabao>(_run.ShowBox(_run.LoadBox("TreasureBox")));
            // Treasures have no type to pick first, so the id alone finds the item in the list.
            var item = view.mFabaoList.Cast<KDressItem_Fabao>().Single(i => ((FabaoVo)i.mVo!).ID == id);
            var vo = (FabaoVo)item.mVo!;
            var data = _run.Data;
            JsonNode Entry(JsonObject _saved) => _saved["fabaoDataInfoDic"]![Key(id)]!;
            return new Tapped(
                item,
                vo.Price,
                () => view.mCurFabaoItem,
                () => data.GetFabaoUnlock(Key(id)),
                saved => (bool)Entry(saved)["isUnlock"]!,
                saved => (bool)Entry(saved)["isChoose"]!,
                item.mPriceTrans!,
                item.mPriceTxt!,
                item.mAudioTrans!,
                item.mChooseImg!,
                "FabaoRoot",
                vo.FaBaoPrefPath!);
        }
    }
}
