/*
 * Checks the camera's geometry: how much of the world it shows, how world and screen points map to
 * each other, and what a partial viewport changes. Each test opens a host of a chosen pixel size,
 * since the target's shape decides the visible width, then adds a camera through SceneBuilder and
 * compares its results with values worked out by hand.
 */
using System.Numerics;
using Kelp.Engine.Core;
using Kelp.Engine.Hosting;
using static Kelp.Engine.Tests.Rendering.SceneBuilder;

namespace Kelp.Engine.Tests.Rendering;

public sealed class CameraTests
{
    [Theory]
    [InlineData(1280, 720, 3.6f, 12.8f, 7.2f)]
    [InlineData(720, 1280, 6.4f, 7.2f, 12.8f)]
    [InlineData(1000, 1000, 2f, 4f, 4f)]
    public void VisibleBoundsFollowTheTargetShape(int width, int height, float orthographicSize, float worldWidth, float worldHeight)
    {
        using var host = new HeadlessHost(width, height);
        var camera = AddCamera(2f, -1f, orthographicSize);

        var bounds = camera.WorldBounds;

        // The height is twice the orthographic size and the width follows the target's shape: 2 ×
        // 3.6 = 7.2, and 7.2 × 1280 / 720 = 12.8.
        Assert.Equal(worldWidth, bounds.Width, 4);
        Assert.Equal(worldHeight, bounds.Height, 4);
        Assert.Equal(2f, bounds.Center.X, 4);
        Assert.Equal(-1f, bounds.Center.Y, 4);
    }

    [Theory]
    [InlineData(1280, 720, 0f, 0f)]
    [InlineData(720, 1280, 3.5f, -2.25f)]
    public void WorldAndScreenConvertBothWays(int width, int height, float cameraX, float cameraY)
    {
        using var host = new HeadlessHost(width, height);
        var camera = AddCamera(cameraX, cameraY, 5f);

        // The camera's position lands on the centre of the screen, world y up is screen y down.
        Assert.Equal(new Vector2(width / 2f, height / 2f), camera.WorldToScreen(new Vector3(cameraX, cameraY, 0f)));
        var above = camera.WorldToScreen(new Vector3(cameraX, cameraY + 1f, 0f));
        // Size 5 shows 10 units over the full height, so one unit is a tenth of it: at 720 px, y
        // goes from 360 up to 288.
        Assert.Equal((height / 2f) - (height / 10f), above.Y, 3);

        // Two opposite corners and a point with fractions, so a conversion that rounded to whole
        // pixels would fail.
        foreach (var screen in new[] { new Vector2(0, 0), new Vector2(width, height), new Vector2(13.5f, 611.25f) })
        {
            var world = camera.ScreenToWorld(screen);
            var back = camera.WorldToScreen(world);
            Assert.Equal(screen.X, back.X, 3);
            Assert.Equal(screen.Y, back.Y, 3);
        }
    }

    [Fact]
    public void ViewportLimitsThePixelRectAndTheVisibleWidth()
    {
        using var host = new HeadlessHost(1280, 720);
        var camera = AddCamera(0f, 0f, 3.6f);
        camera.Viewport = new RectF(0.5f, 0.5f, 0.5f, 0.5f);

        // Viewports are measured from the bottom-left, pixel rectangles from the top-left.
        Assert.Equal(new RectF(640, 0, 640, 360), camera.PixelRect);
        // The viewport halves both sides, so its shape and with it the visible width stay the
        // same.
        Assert.Equal(12.8f, camera.WorldBounds.Width, 4);
        // The centre of the pixel rectangle: 640 + 320 and 0 + 180.
        Assert.Equal(new Vector2(960, 180), camera.WorldToScreen(Vector3.Zero));
    }
}
