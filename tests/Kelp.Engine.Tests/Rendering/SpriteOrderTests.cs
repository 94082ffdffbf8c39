/*
 * Checks which sprites are drawn and in what order, by running headless frames and comparing the
 * texture names, or the raw record kinds, of the last frame. Sprites sort by sorting order first
 * and fall back to their place in the hierarchy on a tie. Several tests change the scene between
 * frames, so they also show that the order is brought up to date rather than fixed at creation.
 */
using Kelp.Engine.Core;
using Kelp.Engine.Hosting;
using static Kelp.Engine.Tests.Rendering.SceneBuilder;

namespace Kelp.Engine.Tests.Rendering;

public sealed class SpriteOrderTests
{
    [Fact]
    public void SpritesDrawBySortingOrderThenHierarchyOrder()
    {
        using var host = new HeadlessHost();
        AddCamera();
        var first = AddSprite("first", Texture("first"));
        AddSprite("child", Texture("child"), parent: first.Transform);
        // Orders -5 and 3 take the two ends although these sprites are created mid-list; the other
        // four tie at 0 and are left to the hierarchy.
        AddSprite("back", Texture("back"), sortingOrder: -5);
        AddSprite("front", Texture("front"), sortingOrder: 3);
        AddSprite("second", Texture("second"));
        var kept = AddSprite("kept", Texture("kept"));
        host.World.Scenes.MarkPersistent(kept.SceneObject);

        host.RunFrame();

        // Persistent objects come first in the hierarchy; a child right after its parent.
        Assert.Equal(["back", "kept", "first", "child", "second", "front"], DrawnSprites(host));
    }

    [Fact]
    public void OrderFollowsChangesToSiblingsSortingOrderAndActivity()
    {
        using var host = new HeadlessHost();
        AddCamera();
        var a = AddSprite("a", Texture("a"));
        var b = AddSprite("b", Texture("b"));
        var c = AddSprite("c", Texture("c"));
        host.RunFrame();
        Assert.Equal(["a", "b", "c"], DrawnSprites(host));

        c.Transform.SetAsFirstSibling();
        host.RunFrame();
        Assert.Equal(["c", "a", "b"], DrawnSprites(host));

        // Sorting order outranks the sibling order: a moves behind b in the list, and so is drawn
        // later, although it still precedes b in the hierarchy.
        a.SortingOrder = 1;
        host.RunFrame();
        Assert.Equal(["c", "b", "a"], DrawnSprites(host));

        // Covers both ways of hiding a sprite, through its object and through the renderer
        // component alone.
        b.SceneObject.SetActive(false);
        c.Enabled = false;
        host.RunFrame();
        Assert.Equal(["a"], DrawnSprites(host));

        c.Enabled = true;
        // With a back at 0 all three tie again, so the hierarchy decides: c is still first
        // sibling, then a, then its new child b.
        a.SortingOrder = 0;
        b.Transform.SetParent(a.Transform);
        b.SceneObject.SetActive(true);
        host.RunFrame();
        Assert.Equal(["c", "a", "b"], DrawnSprites(host));
    }

    [Fact]
    public void CamerasDrawByDepthEachClearingItsViewportFirst()
    {
        using var host = new HeadlessHost();
        // The overlay is created first on purpose: only its greater depth can place it after the
        // main camera. One sprite seen by two cameras gives two sprite records, and the single
        // clear belongs to the main camera.
        var overlay = AddCamera();
        overlay.Depth = 1;
        overlay.ClearsViewport = false;
        var main = AddCamera();
        main.ClearColor = Color.Red;
        AddSprite("s", Texture("s"));

        host.RunFrame();

        var kinds = new List<string>();
        foreach (var record in host.Renderer.LastFrame)
        {
            kinds.Add(record.Kind);
        }

        Assert.Equal(["clear", "sprite", "sprite"], kinds);
        Assert.Equal(Color.Red, host.Renderer.LastFrame[0].Color);
        Assert.Equal(new RectF(0, 0, 1280, 720), host.Renderer.LastFrame[0].Bounds);
    }

    [Fact]
    public void DestroyedSpritesStopDrawing()
    {
        using var host = new HeadlessHost();
        AddCamera();
        var gone = AddSprite("gone", Texture("gone"));
        AddSprite("stays", Texture("stays"));
        host.RunFrame();

        host.World.Destroy(gone.SceneObject);
        // The draw list is compared after a second frame, once the destruction has been fully
        // processed.
        host.RunFrame();
        host.RunFrame();

        Assert.Equal(["stays"], DrawnSprites(host));
        Assert.Equal(1, host.World.GetSystem<Engine.Rendering.CameraRenderSystem>().Count);
    }
}
