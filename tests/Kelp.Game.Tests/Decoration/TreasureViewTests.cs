/*
 * Tests the treasure box: how its list is built from icons that arrive late, how a choice moves
 * the mark and replaces the room object, and how choices survive a restart. The view is read
 * through `mFabaoList` and `mCurFabaoItem`, and the results are checked in the data manager and
 * under `FabaoRoot` in the room. The restart test covers furniture too, as both kinds of choice go
 * into one save, and it runs on a real directory that two `DecoRun` instances use one after the
 * other.
 */
using System.Globalization;
using Kelp.Game.Data;
using Kelp.Game.Decoration;
using Kelp.Game.Framework;
using Kelp.Game.Tests.Framework;

namespace Kelp.Game.Tests.Decoration;

[Collection(GameSingletonCollection.Name)]
public sealed class TreasureViewTests : IDisposable
{
    private readonly LogCapture _log = new();

    public void Dispose() => _log.Dispose();

    private static KDressItem_Fabao Item(KOperationView_Fabao view, int id) =>
        (KDressItem_Fabao)view.mFabaoList.Find(i => ((FabaoVo)i.mVo!).ID == id)!;

    [Fact]
    public void List_is_built_after_the_last_icon_in_ascending_id_with_the_default_current()
    {
        var run = new DecoRun().LoadRoom();
        run.Factory.HoldSprites = true;
        var view = run.Component<KOperationView_Fabao>(run.LoadBox("TreasureBox"));
        var count = FabaoVoCfgMgr.Instance.ItemTable.Count;

        run.Factory.HoldSprites = false;
        // Releases the icons from the last to the second, so the first in the table arrives last:
        // with four treasures the order is 3, 2, 1 and then 0. The list must stay empty until that
        // final one.
        run.Factory.Release([.. Enumerable.Range(1, count - 1).Reverse()]);
        Assert.Empty(view.mFabaoList);
        run.Factory.Release(0);

        Assert.Equal(FabaoVoCfgMgr.Instance.ItemTable.Keys, view.mFabaoList.Select(i => ((FabaoVo)i.mVo!).ID));
        var current = (KDressItem_Fabao)view.mCurFabaoItem!;
        Assert.True(((FabaoVo)current.mVo!).IsDefault);
        Assert.True(current.mChooseImg!.ActiveSelf);

        foreach (var item in view.mFabaoList.Cast<KDressItem_Fabao>())
        {
            var vo = (FabaoVo)item.mVo!;
            // An unlocked treasure shows neither marker. A locked one shows exactly one: the video
            // marker at price -1, otherwise the price.
            var locked = !run.Data.GetFabaoUnlock(vo.ID.ToString(CultureInfo.InvariantCulture));
            Assert.Equal(locked && vo.Price == -1, item.mAudioTrans!.ActiveSelf);
            Assert.Equal(locked && vo.Price != -1, item.mPriceTrans!.ActiveSelf);
            if (locked && vo.Price > 0)
            {
                Assert.Equal(vo.Price.ToString(CultureInfo.InvariantCulture), item.mPriceTxt!.Value);
            }
        }
    }

    [Fact]
    public void Choosing_another_treasure_moves_the_mark_stores_it_and_replaces_the_room_object_flashing()
    {
        var run = new DecoRun().LoadRoom();
        var view = run.Component<KOperationView_Fabao>(run.ShowBox(run.LoadBox("TreasureBox")));
        var first = (KDressItem_Fabao)view.mCurFabaoItem!;
        // A free treasure is unlocked from the first start, so the tap is a plain choice that
        // needs no coins.
        var free = view.mFabaoList.Cast<KDressItem_Fabao>().First(i => i != first && ((FabaoVo)i.mVo!).Price == 0);
        // Taken before the tap, because afterwards the root points to the new object and the old
        // one could not be checked.
        var before = run.Shown("FabaoRoot")!;

        run.Tap(free);
        run.Host.RunFrames(2);

        Assert.Same(free, view.mCurFabaoItem);
        Assert.False(first.mChooseImg!.ActiveSelf);
        Assert.True(free.mChooseImg!.ActiveSelf);
        Assert.True(run.Data.IsFabaoChoose(((FabaoVo)free.mVo!).ID.ToString(CultureInfo.InvariantCulture)));
        // Only one treasure is chosen at a time, so storing the new choice has to clear the old
        // one.
        Assert.False(run.Data.IsFabaoChoose(((FabaoVo)first.mVo!).ID.ToString(CultureInfo.InvariantCulture)));
        var shown = run.Shown("FabaoRoot")!;
        Assert.Equal(((FabaoVo)free.mVo!).FaBaoPrefPath, shown.Name);
        Assert.False(before.ActiveSelf);
        // A choice made by the player flashes, unlike the same kind of object when it is restored
        // at start.
        run.AssertFlashesWhite(shown);
    }

    [Fact]
    public void Choices_and_unlocks_come_back_from_the_save_file_after_a_restart()
    {
        // By default each `DecoRun` gets a new disk in memory, so a restart needs real files in a
        // directory that both runs are given.
        var directory = Directory.CreateTempSubdirectory("kelp-deco-save-").FullName;
        var run = new DecoRun(new SaveFileSystem(), directory).LoadRoom();
        var furnitureBox = run.ShowBox(run.LoadBox("FurnitureBox"));
        var furniture = run.Component<KOperationView_Furniture>(furnitureBox);
        // Covers both the window and the treasure bought below.
        run.Data.AddCoins(5000);
        run.Tap(furniture.mItemTypList.Find(i => ((FurnitureVo)i.mVo!).FurnitureTypeID == 6)!);
        run.Tap(furniture.mItemSpList[3]);

        // Closed by its own button, then the treasure box in its place.
        run.Tap(run.Component<KOperationBox_Furniture>(furnitureBox).mCloseBtn!);
        run.Host.AdvanceSeconds(1);
        var fabao = run.Component<KOperationView_Fabao>(run.ShowBox(run.LoadBox("TreasureBox")));
        var globe = fabao.mFabaoList.Cast<KDressItem_Fabao>().First(i => ((FabaoVo)i.mVo!).Price > 0);
        run.Tap(globe);
        run.Host.RunFrames(2);
        Assert.Equal("Window_Fancy", run.Shown("icon_window")!.Name);

        Assert.True(File.Exists(Path.Combine(directory, KConst.O_DataFilePath)));
        // Starts a new world on the same directory. `globe` comes from the first run and is used
        // below only for its table row.
        var again = new DecoRun(new SaveFileSystem(), directory).LoadRoom();

        // A first start saves defaults; zero here shows that the stored choices were found and
        // nothing was written over them.
        Assert.Equal(0, again.SaveEvents);
        Assert.Equal("Window_Fancy", again.Shown("icon_window")!.Name);
        Assert.Equal(((FabaoVo)globe.mVo!).FaBaoPrefPath, again.Shown("FabaoRoot")!.Name);
        again.AssertNotFlashed(again.Shown("icon_window")!, again.Shown("FabaoRoot")!);
        var view = again.Component<KOperationView_Furniture>(again.ShowBox(again.LoadBox("FurnitureBox")));
        // The box does not open on this type, so it is selected first; the stored option must then
        // be current and marked without being tapped.
        again.Tap(view.mItemTypList.Find(i => ((FurnitureVo)i.mVo!).FurnitureTypeID == 6)!);
        Assert.Same(view.mItemSpList[3], view.mCurSPItem);
        Assert.True(((KDressItem_FurnitureSp)view.mItemSpList[3]).mChooseImg!.ActiveSelf);
        Directory.Delete(directory, recursive: true);
        Assert.True(DecoRun.Errors(_log).Count == 0, string.Join("\n", DecoRun.Errors(_log)));
    }
}
