/*
 * Tests the furniture box against the shipped tables and room scene: the row of types, the options
 * of the chosen type, and the room piece that a choice replaces. `Open` loads the room, then the
 * box, and slides it in, because taps go through the pointer path and need the items on screen.
 * Tests then tap items and read the view's lists, the data manager and the room. The game is
 * reached through singletons, so the class belongs to a shared xUnit collection, whose tests do
 * not run in parallel.
 */
using System.Numerics;
using Kelp.Engine.Core;
using Kelp.Engine.UI;
using Kelp.Game.Data;
using Kelp.Game.Decoration;
using Kelp.Game.Effects;
using Kelp.Game.Framework;
using Kelp.Game.Tests.Framework;

namespace Kelp.Game.Tests.Decoration;

[Collection(GameSingletonCollection.Name)]
public sealed class FurnitureViewTests : IDisposable
{
    /// <summary>
    /// Created with the test instance, before any `DecoRun`, so it also catches what is logged
    /// while the world starts.
    /// </summary>
    private readonly LogCapture _log = new();

    public void Dispose() => _log.Dispose();

    /// <summary>The furniture box loaded and slid in, so its items are where a tap finds them.</summary>
    private static (DecoRun Run, KOperationView_Furniture View) Open()
    {
        var run = new DecoRun().LoadRoom();
        var box = run.ShowBox(run.LoadBox("FurnitureBox"));
        return (run, run.Component<KOperationView_Furniture>(box));
    }

    /// <summary>
    /// The index is a position in the list, not an option ID: for type 1, index 2 is the option
    /// with ID 3.
    /// </summary>
    private static KDressItem_FurnitureSp Option(KOperationView_Furniture view, int index) => (KDressItem_FurnitureSp)view.mItemSpList[index];

    /// <summary>Taps the type's item in the type row.</summary>
    private static void SelectType(DecoRun run, KOperationView_Furniture view, int typeId) =>
        run.Tap(view.mItemTypList.Find(i => ((FurnitureVo)i.mVo!).FurnitureTypeID == typeId)!);

    [Fact]
    public void Type_row_waits_for_every_icon_and_lists_types_in_ascending_id_whatever_the_arrival_order()
    {
        var run = new DecoRun().LoadRoom();
        // Held only after the room has loaded and before the box is requested, so the held count
        // covers the box's icons and none of the room's sprites.
        run.Factory.HoldSprites = true;
        var box = run.LoadBox("FurnitureBox");
        var view = run.Component<KOperationView_Furniture>(box);
        var rows = FurnitureVoCfgMgr.Instance.ItemTable.Count;
        Assert.Equal(rows, run.Factory.HeldCount);

        // All but the second icon, last first; then the second.
        run.Factory.HoldSprites = false;
        // Holding is switched off first, because the finished type row goes on to fill the
        // options, and their icons must arrive at once. With six types this releases 5, 4, 3, 2, 0
        // and leaves only the second icon held.
        run.Factory.Release([.. Enumerable.Range(0, rows).Where(i => i != 1).Reverse()]);
        Assert.Empty(view.mItemTypList);
        // Positions count within what is still held, so the second icon, the only one left, is now
        // at 0.
        run.Factory.Release(0);

        var ids = view.mItemTypList.Select(i => ((FurnitureVo)i.mVo!).FurnitureTypeID).ToList();
        Assert.Equal(FurnitureVoCfgMgr.Instance.ItemTable.Keys, ids);
        var row = view.furniturePrefBox!;
        // The order in the hierarchy has to match the list as well, since it is built separately
        // from `mItemTypList`.
        for (var i = 0; i < row.ChildCount; i++)
        {
            Assert.Same(view.mItemTypList[i].SceneObject, row.GetChild(i).SceneObject);
        }

        // Completing the row also selects its first type, which has four options.
        Assert.Equal(4, view.mItemSpList.Count);
        Assert.Same(view.mItemTypList[0], view.mCurStyleItem);
    }

    [Fact]
    public void Options_show_price_video_marker_or_choice_and_a_short_type_hides_the_spare_items()
    {
        var (run, view) = Open();

        // The sofa: free (chosen), 350 coins, video, 600 coins.
        SelectType(run, view, 1);
        Assert.True(Option(view, 0).mChooseImg!.ActiveSelf);
        Assert.False(Option(view, 0).mPriceRoot!.ActiveSelf);
        Assert.True(Option(view, 1).mPriceRoot!.ActiveSelf);
        Assert.Equal("350", Option(view, 1).mPriceTxt!.Value);
        Assert.False(Option(view, 1).mVideoGo!.ActiveSelf);
        Assert.True(Option(view, 2).mVideoGo!.ActiveSelf);
        Assert.False(Option(view, 2).mPriceRoot!.ActiveSelf);
        Assert.Same(Option(view, 0), view.mCurSPItem);

        // The plant has two options: the other two items are hidden, none is destroyed.
        SelectType(run, view, 5);
        // Items are reused between types: going from four options to two switches the last two
        // off, and the box still has its four children.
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
        // Puts the camera in its process move and lets that travel finish. The tween is then known
        // to be idle, so one found active after the tap could only have been started by the tap.
        camera.CamerMove_Self2Process_Fixed([]);
        run.Host.AdvanceSeconds(1);
        var travel = (Kelp.Game.Level.KCameraMove_Process)camera.mContext!.mKCameraMove!;
        Assert.False(travel.mTweener.IsActive);
        var requests = run.Factory.SpriteRequests.Count;

        // A repeated choice must neither ask for sprites nor move the camera; both are compared
        // with the state just before the tap.
        run.Tap(view.mCurStyleItem!);

        Assert.Equal(requests, run.Factory.SpriteRequests.Count);
        Assert.False(travel.mTweener.IsActive);
    }

    [Fact]
    public void Tapping_a_type_highlights_its_frame_with_a_pop_and_takes_the_highlight_off_the_last_one()
    {
        var (run, view) = Open();
        var sofa = (KDressItem_FurnitureStyle)view.mCurStyleItem!;
        var rug = (KDressItem_FurnitureStyle)view.mItemTypList.Find(i => ((FurnitureVo)i.mVo!).FurnitureTypeID == 2)!;
        var frame = rug.mKReplaceColor!.GetComponent<Image>()!;
        Assert.Equal("SelectImg", frame.Name);
        Assert.Equal(rug.SceneObject, frame.Transform.Parent!.SceneObject);
        // An unselected frame carries no material at all, while the selected sofa already has the
        // colour-replacing one.
        Assert.Null(frame.Material);
        Assert.Equal(KShaderNames.ReplaceColor, sofa.mKReplaceColor!.GetComponent<Image>()!.Material?.ShaderName);

        run.Tap(rug);

        Assert.Same(rug, view.mCurStyleItem);
        Assert.True(rug.mKReplaceColor.Enabled);
        Assert.Equal(KShaderNames.ReplaceColor, frame.Material?.ShaderName);
        Assert.Equal(((KReplaceColor_Img)rug.mKReplaceColor).color, frame.Material!.GetColor(KShaderNames.Color));
        // The two colours have to differ, or the highlight could not be seen even with the
        // material in place.
        Assert.NotEqual(frame.Color, frame.Material.GetColor(KShaderNames.Color));
        // Looks in the renderer's last frame, which proves that the material is drawn and not
        // merely assigned.
        Assert.Contains(run.Host.Renderer.LastFrame, d => ReferenceEquals(d.Material, frame.Material));
        // Taking the highlight off undoes three things: the component is disabled, the material
        // removed and the scale put back to one.
        Assert.False(sofa.mKReplaceColor.Enabled);
        Assert.Null(sofa.mKReplaceColor.GetComponent<Image>()!.Material);
        Assert.Equal(Vector3.One, sofa.mKReplaceColor.Transform.LocalScale);

        // The frame swells to 1.1 in a tenth of a second and settles back in the next.
        var scales = new List<float>();
        // Samples the scale before each frame for 0.4 seconds, twice the length of the 0.2 second
        // pop, so both the peak and the return to rest fall inside.
        for (var t = 0f; t < 0.4f; t += run.Host.FrameTime)
        {
            scales.Add(frame.Transform.LocalScale.X);
            run.Host.RunFrame();
        }

        Assert.Equal(1.1f, scales.Max(), 2);
        // The lower bound shows that the frame does not shrink below its resting size on the way
        // back.
        Assert.True(scales.Max() > 1.05f && scales.Min() >= 0.999f);
        Assert.Equal(1f, frame.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void A_chosen_option_replaces_the_room_piece_flashing_white_and_the_old_piece_comes_back_without_a_load()
    {
        var (run, view) = Open();
        SelectType(run, view, 1);
        // Matches the price of the modern sofa, the option at index 1.
        run.Data.AddCoins(350);
        var wooden = run.Shown("icon_sofa")!;
        Assert.Equal("Sofa_Wooden", wooden.Name);

        run.Tap(Option(view, 1));
        run.Host.RunFrames(2);

        var modern = run.Shown("icon_sofa")!;
        Assert.Equal("Sofa_Modern", modern.Name);
        // The old piece is switched off but kept, which is what lets it return later as the same
        // object.
        Assert.False(wooden.ActiveSelf);
        run.AssertFlashesWhite(modern);

        // Back to the wooden sofa: the same object is shown again and flashes again; nothing is loaded twice.
        run.Tap(Option(view, 0));
        run.Host.RunFrames(2);
        Assert.Same(wooden, run.Shown("icon_sofa"));
        Assert.False(modern.ActiveSelf);
        // Two children after three pieces have been shown: the wooden sofa was reused, not loaded
        // a second time.
        Assert.Equal(2, run.Host.World.Scenes.Find("Room/FurnitureRoots/icon_sofa")!.Transform.ChildCount);
        run.AssertFlashesWhite(wooden);
    }

    [Fact]
    public void Without_a_video_service_the_option_stays_locked()
    {
        var (run, view) = Open();
        SelectType(run, view, 1);

        run.Tap(Option(view, 2));

        // Option ID 3 is the item at index 2 that was tapped; the log line shows that the tap did
        // reach the video request.
        Assert.False(run.Data.GetDressSpUnlock(1, 3));
        Assert.True(_log.Mentions("no video service"));
    }
}
