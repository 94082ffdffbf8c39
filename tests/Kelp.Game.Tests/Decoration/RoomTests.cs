/*
 * Tests the room scene without opening a box. The first test starts on an empty in-memory disk and
 * compares the unlocks, choices and shown pieces with the furniture and treasure tables, then
 * enables the room again to see that nothing more is saved. The second drags with the pointer and
 * follows which movement object the camera's context holds: finger, none, then self-driven.
 */
using System.Globalization;
using System.Numerics;
using Kelp.Engine.Core;
using Kelp.Engine.Physics;
using Kelp.Game.Data;
using Kelp.Game.Decoration;
using Kelp.Game.Framework;
using Kelp.Game.Tests.Framework;

namespace Kelp.Game.Tests.Decoration;

[Collection(GameSingletonCollection.Name)]
public sealed class RoomTests : IDisposable
{
    private readonly LogCapture _log = new();

    public void Dispose() => _log.Dispose();

    [Fact]
    public void First_run_unlocks_defaults_and_free_options_shows_them_unflashed_and_saves_once()
    {
        var run = new DecoRun().LoadRoom();

        // Also the baseline for the end of the test, where the count must still be 2.
        Assert.Equal(2, run.SaveEvents);
        var restored = new List<SceneObject>();
        foreach (var row in FurnitureVoCfgMgr.Instance.ItemTable.Values)
        {
            var entry = run.Data.TryGetInfoByType(row.FurnitureTypeID)!;
            Assert.Equal(row.ChooseDefaultIndex, entry.chooseID);
            foreach (var option in row.Furniture!)
            {
                // An option starts unlocked if it is free or is the type's default; a 350 coin
                // option that is not the default starts locked.
                Assert.Equal(option.Price == 0 || option.ID == row.ChooseDefaultIndex, run.Data.GetDressSpUnlock(row.FurnitureTypeID, option.ID));
            }

            var shown = run.Shown(row.FurnitureStylePath!);
            Assert.True(shown is not null, string.Join("\n", _log.Lines));
            Assert.Equal(FurnitureVoCfgMgr.Instance.GetItemPreNameByID(row.FurnitureTypeID, row.ChooseDefaultIndex), shown!.Name);
            restored.Add(shown);
        }

        // Watches every restored piece for a second of frames, since a flash could also begin
        // late.
        run.AssertNotFlashed([.. restored, run.Shown("FabaoRoot")!]);

        var fabao = FabaoVoCfgMgr.Instance.ItemTable.Values;
        var chosen = Assert.Single(fabao, t => run.Data.IsFabaoChoose(t.ID.ToString(CultureInfo.InvariantCulture)));
        Assert.True(chosen.IsDefault);
        Assert.All(fabao, t => Assert.Equal(t.IsDefault || t.Price == 0, run.Data.GetFabaoUnlock(t.ID.ToString(CultureInfo.InvariantCulture))));
        Assert.Equal(chosen.FaBaoPrefPath, run.Shown("FabaoRoot")!.Name);
        Assert.Empty(DecoRun.Errors(_log));

        // Enabling the room again restores without writing new defaults.
        var side = run.Host.World.Scenes.Find("RoomSide")!;
        // Switching the object off and on runs the enable path again, this time with choices
        // already stored.
        side.SetActive(false);
        side.SetActive(true);
        Assert.Equal(2, run.SaveEvents);
    }

    [Fact]
    public void Dragging_the_room_left_moves_the_camera_right_and_letting_go_returns_it_to_the_drift()
    {
        var run = new DecoRun().LoadRoom();
        var camera = run.Host.World.Scenes.Find("Main Camera")!;
        // Lets pointer input hit 2D colliders, which the drag depends on.
        camera.AddComponent<PhysicsRaycaster2D>();
        var ctrl = camera.GetComponent<Kelp.Game.Level.KCameraCtrl>()!;
        Assert.Same(ctrl, Kelp.Game.Level.KCameraCtrl.Instance);
        Assert.Equal(0.8f, ctrl.mContext!.CameraRect.maxX, 3);
        var input = run.Host.Input;

        input.PointerDown(new Vector2(700f, 300f));
        run.Host.RunFrame();
        // Six moves of 10 pixels with a frame after each, 60 pixels in all, so the camera sees a
        // continuous drag and not one jump.
        for (var x = 690f; x >= 640f; x -= 10f)
        {
            input.PointerMove(new Vector2(x, 300f));
            run.Host.RunFrame();
        }

        Assert.IsType<Kelp.Game.Level.KCameraMove_Finger>(ctrl.mContext.mKCameraMove);
        // The upper bound stays below the limit of 0.8 checked above, so the drag is measured
        // without reaching the edge.
        Assert.InRange(ctrl.Transform.LocalPosition.X, 0.3f, 0.61f);

        input.PointerUp(new Vector2(640f, 300f));
        run.Host.RunFrame();
        // Letting go first leaves the camera with no movement; the drift takes over within the
        // next second.
        Assert.Null(ctrl.mContext.mKCameraMove);
        run.Host.AdvanceSeconds(1);
        Assert.IsType<Kelp.Game.Level.KCameraMove_Self>(ctrl.mContext.mKCameraMove);
    }
}
