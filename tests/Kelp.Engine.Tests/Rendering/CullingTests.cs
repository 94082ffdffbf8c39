/*
 * Checks that the camera render system skips sprites a camera cannot see and counts them in
 * LastFrameCulled. Tests place cameras and sprites through SceneBuilder, run a frame, then compare
 * the sprites drawn and the number culled. The nested Unbounded component covers drawables that
 * offer no bounds to test.
 */
using System.Numerics;
using Kelp.Engine.Core;
using Kelp.Engine.Hosting;
using Kelp.Engine.Rendering;
using static Kelp.Engine.Tests.Rendering.SceneBuilder;

namespace Kelp.Engine.Tests.Rendering;

public sealed class CullingTests
{
    /// <summary>
    /// Registers with the render system while enabled and unregisters when disabled, as a drawable
    /// must to be called. It counts its Draw calls instead of drawing.
    /// </summary>
    private sealed class Unbounded : Component, IWorldDrawable
    {
        public int Draws;

        public int SortingOrder => 0;

        public void Draw(Camera camera, IRenderer renderer) => Draws++;

        protected internal override void OnEnabled() => World!.GetSystem<CameraRenderSystem>().Register(this);

        protected internal override void OnDisabled() => World!.GetSystem<CameraRenderSystem>().Unregister(this);
    }

    // The camera at the origin shows x in −6.4…6.4 and y in −3.6…3.6; the sprites are 1×1 units.
    [Theory]
    [InlineData(0f, 0f, 0f, true)]
    [InlineData(6.8f, 0f, 0f, true)] // overlaps the right edge by a tenth
    [InlineData(7f, 0f, 0f, false)]
    [InlineData(0f, -4.2f, 0f, false)]
    [InlineData(0f, -4.05f, 45f, true)] // turned, its corner reaches into view
    [InlineData(-20f, 10f, 0f, false)]
    public void SpritesOutsideTheCameraAreSkipped(float x, float y, float rotation, bool drawn)
    {
        using var host = new HeadlessHost();
        AddCamera();
        var sprite = AddSprite("s", Texture("s"), new Vector2(x, y));
        sprite.Transform.LocalEulerAngles = new Vector3(0f, 0f, rotation);

        host.RunFrame();

        var system = host.World.GetSystem<CameraRenderSystem>();
        Assert.Equal(drawn ? ["s"] : [], DrawnSprites(host));
        // A sprite is either drawn or counted as culled. At x = 7 its left edge is 6.5, beyond the
        // view's 6.4, so the count is 1.
        Assert.Equal(drawn ? 0 : 1, system.LastFrameCulled);
    }

    [Fact]
    public void EachCameraCullsAgainstItsOwnView()
    {
        using var host = new HeadlessHost();
        AddCamera();
        // The cameras' views lie far apart, and the higher depth makes this one draw second, which
        // fixes the order "near", "far".
        AddCamera(x: 100f).Depth = 1;
        AddSprite("near", Texture("near"));
        AddSprite("far", Texture("far"), new Vector2(100f, 0f));

        host.RunFrame();

        Assert.Equal(["near", "far"], DrawnSprites(host));
        // The count adds up over the cameras: each one skips the sprite that the other shows.
        Assert.Equal(2, host.World.GetSystem<CameraRenderSystem>().LastFrameCulled);
    }

    [Fact]
    public void DrawablesWithoutBoundsAreNeverCulled()
    {
        using var host = new HeadlessHost();
        AddCamera(x: 1000f);
        var obj = new SceneObject("custom");
        var drawable = obj.AddComponent<Unbounded>();

        host.RunFrames(2);

        // One call per frame for the one camera, although its view is centred 1000 units away:
        // without bounds there is nothing to cull by.
        Assert.Equal(2, drawable.Draws);
    }
}
