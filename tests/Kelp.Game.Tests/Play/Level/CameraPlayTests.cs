using System.Numerics;
using Kelp.Game.Data;
using Kelp.Game.Decoration;
using Kelp.Game.Level;
using Kelp.Game.Tests.Framework;

namespace Kelp.Game.Tests.Play.Level;

/// <summary>The room's camera while the player decorates: boxes opened and closed, the background dragged.</summary>
[Collection(GameSingletonCollection.Name)]
public sealed class CameraPlayTests
{
    // A 4:3 screen hides more of the background than 16:9, so the camera has room to travel.
    private const int Width = 1024;
    private const int Height = 768;

    [Fact]
    public void Closing_the_treasure_box_after_a_drag_brings_the_camera_back_to_the_middle()
    {
        using var play = LevelPlay.ToMain(Width, Height);
        var bound = Bound(play);
        play.Run.RunSeconds(1);
        play.Run.Tap(ButtonBox(play).dressHeroBtn!);
        Assert.True(play.Wait(() => Box<KOperationBox_Fabao>(play).mCloseBtn is { SceneObject.ActiveInHierarchy: true } && !play.Run.InputBanned, 5));
        play.Run.RunSeconds(1);
        Assert.Equal(-bound, CameraX(play), 1);

        // A drag hands the camera to the finger; let go, it goes back to the middle.
        DragBackground(play, -300f);
        play.Run.RunSeconds(0.5);
        Assert.InRange(CameraX(play), -0.4f, 0.4f);

        play.Run.Tap(Box<KOperationBox_Fabao>(play).mCloseBtn!);
        play.Run.RunSeconds(1.5);
        Assert.InRange(CameraX(play), -0.4f, 0.4f);
    }

    [Fact]
    public void A_furniture_type_chosen_after_a_drag_still_brings_its_place_into_view()
    {
        using var play = LevelPlay.ToMain(Width, Height);
        var bound = Bound(play);
        play.Run.RunSeconds(1);
        play.Run.Tap(ButtonBox(play).dressSceneBtn!);
        var view = Box<KOperationBox_Furniture>(play).mKOperationView as KOperationView_Furniture;
        Assert.NotNull(view);
        Assert.True(play.Wait(() => view.mItemTypList.Count > 0 && !play.Run.InputBanned, 5));
        play.Run.RunSeconds(1);

        DragBackground(play, 200f);
        play.Run.RunSeconds(1);
        var right = view.mItemTypList.First(i => i.mVo is FurnitureVo { FurniturePrefProcess: 1.0 });
        play.Run.Tap(right);
        play.Run.RunSeconds(1.5);
        Assert.Equal(bound, CameraX(play), 1);
    }

    private static float Bound(LevelPlay play) => KCameraMoveContext.CalculateFunc(play.MainCamera).maxX;

    private static float CameraX(LevelPlay play) => play.MainCamera.Transform.LocalPosition.X;

    private static KOperationBox_Btns ButtonBox(LevelPlay play) => (KOperationBox_Btns)play.StartPanel.btnsBox!;

    private static T Box<T>(LevelPlay play)
        where T : KOperationBox => (T)(object)(typeof(T) == typeof(KOperationBox_Fabao) ? play.StartPanel.dressHeroBox! : play.StartPanel.dressSceneBox!);

    // A slow drag across the upper half of the screen, clear of the boxes at the bottom.
    private static void DragBackground(LevelPlay play, float dx)
    {
        var from = new Vector2((Width / 2f) - (dx / 2f), Height * 0.3f);
        play.Run.Host.Drag(from, from + new Vector2(dx, 0f), steps: 20);
        play.Run.RunFrames(2);
    }
}
