using Kelp.Engine.Core;
using Kelp.Engine.UI;
using Kelp.Game.Data;
using Kelp.Game.Decoration;
using Kelp.Game.Framework;
using Kelp.Game.Tests.Framework;

namespace Kelp.Game.Tests.Decoration;

[Collection(GameSingletonCollection.Name)]
public sealed class FurnitureViewTests : IDisposable
{
    private readonly LogCapture _log = new();

    public void Dispose() => _log.Dispose();

    /// <summary>The furniture box loaded and slid in, so its items are where a tap finds them.</summary>
    private static (DecoRun Run, KOperationView_Furniture View) Open()
    {
        var run = new DecoRun().LoadRoom();
        var box = run.ShowBox(run.LoadBox("FurnitureBox"));
        return (run, run.Component<KOperationView_Furniture>(box));
    }

    private static KDressItem_FurnitureSp Option(KOperationView_Furniture view, int index) => (KDressItem_FurnitureSp)view.mItemSpList[index];

    /// <summary>Taps the type's item in the type row.</summary>
    private static void SelectType(DecoRun run, KOperationView_Furniture view, int typeId) =>
        run.Tap(view.mItemTypList.Find(i => ((FurnitureVo)i.mVo!).FurnitureTypeID == typeId)!);

    [Fact]
    public void Type_row_waits_for_every_icon_and_lists_types_in_ascending_id_whatever_the_arrival_order()
    {
        var run = new DecoRun().LoadRoom();
        run.Factory.HoldSprites = true;
        var box = run.LoadBox("FurnitureBox");
        var view = run.Component<KOperationView_Furniture>(box);
        var rows = FurnitureVoCfgMgr.Instance.ItemTable.Count;
        Assert.Equal(rows, run.Factory.HeldCount);

        // All but the second icon, last first; then the second.
        run.Factory.HoldSprites = false;
        run.Factory.Release([.. Enumerable.Range(0, rows).Where(i => i != 1).Reverse()]);
        Assert.Empty(view.mItemTypList);
        run.Factory.Release(0);

        var ids = view.mItemTypList.Select(i => ((FurnitureVo)i.mVo!).FurnitureTypeID).ToList();
        Assert.Equal(FurnitureVoCfgMgr.Instance.ItemTable.Keys, ids);
        var row = view.furniturePrefBox!;
        for (var i = 0; i < row.ChildCount; i++)
        {
            Assert.Same(view.mItemTypList[i].SceneObject, row.GetChild(i).SceneObject);
        }

        Assert.Equal(4, view.mItemSpList.Count);
        Assert.Same(view.mItemTypList[0], view.mCurStyleItem);
    }

    [Fact]
    public void Options_show_price_video_marker_or_choice_and_a_short_type_hides_the_spare_items()
    {
        var (run, view) = Open();

        // The sofa: free (chosen), 300 coins, video, 800 coins.
        SelectType(run, view, 1);
        Assert.True(Option(view, 0).mChooseImg!.ActiveSelf);
        Assert.False(Option(view, 0).mPriceRoot!.ActiveSelf);
        Assert.True(Option(view, 1).mPriceRoot!.ActiveSelf);
        Assert.Equal("300", Option(view, 1).mPriceTxt!.Value);
        Assert.False(Option(view, 1).mVideoGo!.ActiveSelf);
        Assert.True(Option(view, 2).mVideoGo!.ActiveSelf);
        Assert.False(Option(view, 2).mPriceRoot!.ActiveSelf);
        Assert.Same(Option(view, 0), view.mCurSPItem);

        // The plant has two options: the other two items are hidden, none is destroyed.
        SelectType(run, view, 5);
        Assert.Equal([true, true, false, false], view.mItemSpList.Select(i => i.SceneObject.ActiveSelf));
        Assert.Equal(4, view.furnitureSpBox!.ChildCount);
        Assert.Empty(DecoRun.Errors(_log));
        _ = run;
    }

    [Fact]
    public void Choosing_the_current_type_again_changes_nothing()
    {
        var (run, view) = Open();
        var camera = Kelp.Game.Level.KCameraCtrl.Instance!;
        camera.CamerMove_Self2Process_Fixed([]);
        run.Host.AdvanceSeconds(1);
        var travel = (Kelp.Game.Level.KCameraMove_Process)camera.mContext!.mKCameraMove!;
        Assert.False(travel.mTweener.IsActive);
        var requests = run.Factory.SpriteRequests.Count;

        run.Tap(view.mCurStyleItem!);

        Assert.Equal(requests, run.Factory.SpriteRequests.Count);
        Assert.False(travel.mTweener.IsActive);
    }

    [Fact]
    public void Buying_with_exactly_the_price_leaves_no_coins_unlocks_chooses_and_shows_it_flashing()
    {
        var (run, view) = Open();
        SelectType(run, view, 1);
        run.Data.ReduceCoins(run.Data.GetCoins());
        run.Data.AddCoins(300);
        var modern = Option(view, 1);

        run.Tap(modern);
        run.Host.RunFrames(2);

        Assert.Equal(0, run.Data.GetCoins());
        Assert.True(run.Data.GetDressSpUnlock(1, 2));
        Assert.Equal(2, run.Data.TryGetInfoByType(1)!.chooseID);
        Assert.Same(modern, view.mCurSPItem);
        Assert.False(modern.mPriceRoot!.ActiveSelf);
        Assert.True(modern.mChooseImg!.ActiveSelf);
        Assert.False(Option(view, 0).mChooseImg!.ActiveSelf);
        var shown = run.Shown("icon_sofa")!;
        Assert.Equal("Sofa_Modern", shown.Name);
        Assert.True(shown.GetComponent<KDressFlash>()!.Enabled);
        var wooden = run.Host.World.Scenes.Find("Room/FurnitureRoots/icon_sofa")!.Transform.Find("Sofa_Wooden")!.SceneObject;
        Assert.False(wooden.ActiveSelf);

        // One coin short: nothing happens.
        var fancy = Option(view, 3);
        run.Data.AddCoins(799);
        run.Tap(fancy);
        Assert.Equal(799, run.Data.GetCoins());
        Assert.False(run.Data.GetDressSpUnlock(1, 4));
        Assert.Same(modern, view.mCurSPItem);

        // Back to the wooden sofa: the old object is shown again, nothing is loaded twice.
        run.Tap(Option(view, 0));
        run.Host.RunFrames(2);
        Assert.Same(wooden, run.Shown("icon_sofa"));
        Assert.False(shown.ActiveSelf);
        var root = run.Host.World.Scenes.Find("Room/FurnitureRoots/icon_sofa")!.Transform;
        Assert.Equal(2, root.ChildCount);
    }

    [Theory]
    [InlineData(VideoEnd.Watched, true)]
    [InlineData(VideoEnd.Skipped, false)]
    [InlineData(VideoEnd.NoFill, false)]
    public void A_video_option_unlocks_only_when_the_video_was_watched_to_the_end(VideoEnd end, bool unlocked)
    {
        var (run, view) = Open();
        SelectType(run, view, 1);
        var style = view.mCurStyleItem;
        using var ads = new SimLikeAds(run.Host) { Fill = end != VideoEnd.NoFill };

        run.Tap(Option(view, 2));

        // Nothing is unlocked before the video has played, and the box under it takes no taps.
        Assert.Equal([end == VideoEnd.NoFill ? "no video" : "video"], ads.Calls);
        Assert.False(run.Data.GetDressSpUnlock(1, 3));
        if (ads.Covers)
        {
            run.Host.Tap(TapTarget.PointOn(run.Host, view.mItemTypList.Find(i => ((FurnitureVo)i.mVo!).FurnitureTypeID == 5)!.SceneObject));
            Assert.Same(style, view.mCurStyleItem);
        }

        ads.Play(end);
        Assert.Equal(unlocked, run.Data.GetDressSpUnlock(1, 3));
        Assert.Equal(unlocked ? 3 : 1, run.Data.TryGetInfoByType(1)!.chooseID);
        Assert.Equal(!unlocked, Option(view, 2).mVideoGo!.ActiveSelf);
    }

    [Fact]
    public void Without_a_video_service_the_option_stays_locked()
    {
        var (run, view) = Open();
        SelectType(run, view, 1);

        run.Tap(Option(view, 2));

        Assert.False(run.Data.GetDressSpUnlock(1, 3));
        Assert.True(_log.Mentions("no video service"));
    }
}
