/*
 * Checks where UI lands on five screen shapes each for the loading screen and for Level 1's speech
 * bubble. Both tests run a headless game at the given size, find live objects in the scene and
 * compare geometry. The first works in screen pixels. The second turns the bubble's screen centre
 * back into world units, so one expected place holds for every shape.
 */
using System.Numerics;
using Kelp.Composition;
using Kelp.Engine.Core;
using Kelp.Engine.UI;
using Kelp.Game.Framework;
using Kelp.Game.Tests.Framework;
using Kelp.Game.Tests.Level;
using Kelp.Game.UI;

namespace Kelp.Game.Tests.Play.Level;

/// <summary>The loading screen and a level's speech bubble on screens of other shapes than 16:9.</summary>
[Collection(GameSingletonCollection.Name)]
public sealed class ScreenShapePlayTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(960, 720)]
    [InlineData(1280, 800)]
    [InlineData(1680, 720)]
    [InlineData(720, 1280)]
    public void The_continue_button_sits_above_the_loading_bar_with_a_gap(int width, int height)
    {
        var data = Directory.CreateTempSubdirectory("kelp-loading-").FullName;
        using (var run = HeadlessGameRun.Start(new GameRunOptions { ContentDirectory = Kelp.Testing.Repository.Content, SimulatorSeed = 1 }, width, height, dataDirectory: data))
        {
            Assert.True(run.RunToLoadingPanel());
            var button = UIScreen.ScreenRectOf((RectTransform)run.Shown<Panel_Loading>(KConst.U_LoadingUI)!.continueBtn!.Transform);
            var bar = UIScreen.ScreenRectOf((RectTransform)run.World.Scenes.ActiveScene.Find("LoadingCanvas/BarBack")!.Transform);

            // Screen y grows downwards: the button ends above the bar's top edge, both on screen.
            Assert.True(button.YMax + 4f <= bar.Y, $"button {button} and bar {bar} on {width}x{height}");
            Assert.True(button.Y >= 0f && bar.YMax <= height, $"button {button} and bar {bar} on {width}x{height}");
            // Centres are compared to one decimal of a pixel, so the button must share the bar's
            // vertical axis and not merely stand above it.
            Assert.Equal(bar.Center.X, button.Center.X, 1);
        }

        // The run is disposed at the end of the block above, so nothing of it still uses the
        // folder when it goes.
        Directory.Delete(data, recursive: true);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(1280, 800)]
    [InlineData(1680, 720)]
    [InlineData(720, 1280)]
    public void Level_one_speech_bubble_keeps_its_place_over_the_speaker_on_every_screen_shape(int width, int height)
    {
        using var play = LevelPlay.ToMain(width, height);
        play.PlaySavedLevel("Level1");
        play.Run.RunFrames(2);
        var bubble = (RectTransform)play.Run.World.Scenes.ActiveScene.Find("LevelCanvas/Bubble")!.Transform;
        var camera = play.MainCamera;
        var world = camera.ScreenToWorld(UIScreen.ScreenCenterOf(bubble));
        // Taking the camera's position away leaves an offset that does not depend on where the
        // camera stands.
        var fromCamera = new Vector2(world.X - camera.Transform.Position.X, world.Y - camera.Transform.Position.Y);

        // Where the scene was drawn for on 16:9 (100 reference pixels a world unit), in world units from the camera.
        Assert.Equal(bubble.AnchoredPosition.X / 100f, fromCamera.X, 2);
        // An anchored Y of 250 would have to come out as 2.50 world units above the camera.
        Assert.Equal(bubble.AnchoredPosition.Y / 100f, fromCamera.Y, 2);
        // A bubble at the very centre would match at any scale, so the two comparisons need a real
        // offset.
        Assert.NotEqual(Vector2.Zero, bubble.AnchoredPosition);
    }
}
