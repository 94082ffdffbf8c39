/*
 * Plays the start screen's button, furniture and treasure boxes on a headless host and checks how
 * they hand over to one another. Screen loads a room with the three boxes and has the game's own
 * panel controller connect them. Tests then tap buttons and advance the host's time to just before
 * and just after a step should end. A hand-over runs in sequence: the button box shrinks, the
 * other box slides in, and closing plays this backwards before input returns. The camera follows
 * the same events.
 */
using System.Numerics;
using Kelp.Engine.Core;
using Kelp.Engine.UI;
using Kelp.Game.Decoration;
using Kelp.Game.Framework;
using Kelp.Game.Level;
using Kelp.Game.Tests.Framework;
using Kelp.Game.UI;

namespace Kelp.Game.Tests.Decoration;

/// <summary>
/// Classes of one collection don't run in parallel, which these tests need because the camera
/// controller and the asset catalog are reached through static members.
/// </summary>
[Collection(GameSingletonCollection.Name)]
public sealed class BoxTests : IDisposable
{
    private readonly LogCapture _log = new();

    public void Dispose() => _log.Dispose();

    /// <summary>The three boxes with the routing the start panel does for them.</summary>
    private sealed class Screen
    {
        public Screen()
        {
            Run = new DecoRun().LoadRoom();
            Btns = Run.Component<KOperationBox_Btns>(Run.LoadBox("ButtonBox"));
            Furniture = Run.Component<KOperationBox_Furniture>(Run.LoadBox("FurnitureBox"));
            Fabao = Run.Component<KOperationBox_Fabao>(Run.LoadBox("TreasureBox"));
            // The start panel's own routing, so the events the boxes cause are the game's, not the test's.
            var panel = SceneObject.CreateIn(Run.Host.World.Scenes.ActiveScene, "UIPanel_Start").AddComponent<Panel_Start>();
            // The boxes are assigned before OnCreate runs, as that call sets up the routing
            // between them.
            panel.btnsBox = Btns;
            panel.dressSceneBox = Furniture;
            panel.dressHeroBox = Fabao;
            new PanelCtrl_Start { mPanel = panel }.OnCreate();
            Btns.ShowBox(null);
            // Long enough for the whole pop-in, 0.5 s for the box and 0.3 s for its sub-boxes, so
            // a test starts with the buttons open to input.
            Run.Host.AdvanceSeconds(1);
        }

        public DecoRun Run { get; }

        public KOperationBox_Btns Btns { get; }

        public KOperationBox_Furniture Furniture { get; }

        public KOperationBox_Fabao Fabao { get; }

        public void Advance(double seconds) => Run.Host.AdvanceSeconds(seconds);
    }

    [Fact]
    public void Boxes_start_hidden_with_their_origin_recorded_before_the_slide_down()
    {
        var run = new DecoRun().LoadRoom();
        var box = run.Component<KOperationBox_Furniture>(run.LoadBox("FurnitureBox"));

        Assert.False(box.SceneObject.ActiveSelf);
        Assert.Equal(new Vector2(0f, -50f), box.dressSceneBg!.AnchoredPosition);
        // The background already sits at its lowered place, while mOriginPos holds the place it
        // had before. Recorded after the move, the two would be equal and the slide in would have
        // nowhere to go.
        Assert.NotEqual(new Vector2(0f, -50f), new Vector2(box.mOriginPos.X, box.mOriginPos.Y));
        Assert.NotNull(box.mKOperationView);
        Assert.Empty(DecoRun.Errors(_log));

        // A copied asset keeps its children on their anchors: the choice mark sits on the item's top-left corner.
        var template = Kelp.Engine.Content.AssetCatalog.Current!.LoadNow<SceneObject>("UIPanels/Boxes/FabaoItem")!;
        var copy = SceneObject.Instantiate(template);
        var mark = (RectTransform)copy.Find("ChooseImg")!.Transform;
        var item = ((RectTransform)copy.Transform).Rect;
        Assert.Equal(new Vector2(-10f, 10f), mark.AnchoredPosition);
        _ = mark.LocalToWorld;
        // Takes the item's top-left corner and adds the offset (-10, 10), so the mark's position
        // ends up 10 to the left of the corner and 10 above it.
        Assert.Equal(new Vector2(item.X, item.YMax) + mark.AnchoredPosition, new Vector2(mark.LocalPosition.X, mark.LocalPosition.Y));
    }

    [Fact]
    public void Furniture_button_shrinks_the_button_box_first_then_slides_the_furniture_box_in()
    {
        var screen = new Screen();
        var bg = screen.Furniture.dressSceneBg!;
        var origin = new Vector2(screen.Furniture.mOriginPos.X, screen.Furniture.mOriginPos.Y);
        var cameraEvents = 0;
        screen.Run.Game.AddEvent(KEventName.E_Camera_FurnitureStyle, _ => cameraEvents++);

        screen.Run.Tap(screen.Btns.dressSceneBtn!);
        // Input is blocked by the tap itself, before any time passes, so a second tap can't start
        // another hand-over during the shrink.
        Assert.False(screen.Btns.mCanvasGroup!.BlocksRaycasts);
        // The shrink takes 0.5 s: at 0.45 s the other box must still be hidden, and at 0.55 s it
        // is active.
        screen.Advance(0.45);
        Assert.False(screen.Furniture.SceneObject.ActiveSelf);
        Assert.True(screen.Btns.Transform.LocalScale.X > 0f);

        screen.Advance(0.1);
        Assert.Equal(Vector3.Zero, screen.Btns.Transform.LocalScale);
        Assert.True(screen.Furniture.SceneObject.ActiveSelf);
        Assert.Equal(1, cameraEvents);
        // Only about 0.05 s into the slide, so the background has not reached its origin yet. The
        // next half second completes it.
        Assert.NotEqual(origin, bg.AnchoredPosition);

        screen.Advance(0.5);
        Assert.Equal(origin, bg.AnchoredPosition);
        Assert.IsType<KCameraMove_Process>(KCameraCtrl.Instance!.mContext!.mKCameraMove);
    }

    [Fact]
    public void Closing_returns_the_camera_at_once_slides_out_then_pops_the_buttons_in_with_input_only_at_the_end()
    {
        var screen = new Screen();
        screen.Run.Tap(screen.Btns.dressSceneBtn!);
        // Covers the shrink and the slide in, 0.5 s each, so closing starts from a box at rest.
        screen.Advance(1.1);
        var bg = screen.Furniture.dressSceneBg!;

        screen.Run.Tap(screen.Furniture.mCloseBtn!);

        // The camera was at its rest, so its return ends in the tap's own frame: it drifts from the middle again.
        var camera = KCameraCtrl.Instance!;
        Assert.Equal(camera.mMiddlePos, camera.Transform.LocalPosition);
        Assert.IsType<KCameraMove_Self>(camera.mContext!.mKCameraMove);
        screen.Advance(0.45);
        Assert.True(screen.Furniture.SceneObject.ActiveSelf);
        // The buttons must stay at scale zero until the furniture box is gone, or the two would
        // overlap.
        Assert.Equal(Vector3.Zero, screen.Btns.Transform.LocalScale);

        screen.Advance(0.1);
        Assert.False(screen.Furniture.SceneObject.ActiveSelf);
        Assert.Equal(new Vector2(0f, -50f), bg.AnchoredPosition);

        // 0.5 s for the box, then both sub-boxes together in 0.3 s; input only after that.
        screen.Advance(0.5);
        // It is now 1.05 s since the tap: the button box finished growing at 1.0 s and the
        // sub-boxes are 0.05 s into their 0.3 s.
        Assert.Equal(Vector3.One, screen.Btns.Transform.LocalScale);
        Assert.True(screen.Btns.lvBox!.LocalScale.X < 1f);
        Assert.Equal(screen.Btns.lvBox.LocalScale, screen.Btns.selectLvBox!.LocalScale);
        Assert.False(screen.Btns.mCanvasGroup!.BlocksRaycasts);
        // Reaches 1.4 s, past the end of the sub-boxes' growth at 1.3 s, when input is given back.
        screen.Advance(0.35);
        Assert.Equal(Vector3.One, screen.Btns.lvBox.LocalScale);
        Assert.True(screen.Btns.mCanvasGroup.BlocksRaycasts);
    }

    [Fact]
    public void Treasure_box_hands_over_the_same_way_and_each_treasure_box_event_moves_the_camera()
    {
        var screen = new Screen();
        var fabaoEvents = 0;
        screen.Run.Game.AddEvent(KEventName.E_Camera_Fabao, _ => fabaoEvents++);

        screen.Run.Tap(screen.Btns.dressHeroBtn!);
        screen.Advance(0.45);
        Assert.False(screen.Fabao.SceneObject.ActiveSelf);
        screen.Advance(0.1);
        Assert.True(screen.Fabao.SceneObject.ActiveSelf);
        screen.Advance(1);
        // Opening the treasure box sends the camera to its left bound, sinX.
        Assert.Equal(KCameraCtrl.Instance!.mContext!.CameraRect.sinX, KCameraCtrl.Instance.Transform.LocalPosition.X, 3);

        screen.Run.Tap(screen.Fabao.mCloseBtn!);
        screen.Advance(2);
        Assert.False(screen.Fabao.SceneObject.ActiveSelf);
        Assert.Equal(Vector3.One, screen.Btns.Transform.LocalScale);
        // One event comes from opening and one from closing, so a listener can't take the event
        // alone to mean that the box was opened.
        Assert.Equal(2, fabaoEvents);
    }

    [Fact]
    public void Showing_the_button_box_again_replays_the_pop_in_from_zero()
    {
        var screen = new Screen();
        Assert.Equal(Vector3.One, screen.Btns.Transform.LocalScale);

        // Called on a box that is already fully shown. The scale must drop to zero and input must
        // close within the call, before any frame runs.
        screen.Btns.ShowBox(null);

        Assert.Equal(Vector3.Zero, screen.Btns.Transform.LocalScale);
        Assert.False(screen.Btns.mCanvasGroup!.BlocksRaycasts);
        screen.Advance(1);
        Assert.Equal(Vector3.One, screen.Btns.Transform.LocalScale);
    }
}
