/*
 * Checks which object a screen point reaches when several overlap, and which one then gets the
 * pointer events. HitsAt asks the world's pointer for the ordered hits without sending any event,
 * while Tap, Press and Release drive real input whose results the handlers write to Events. The
 * base fixture supplies the host, camera, scene raycaster and helpers. FixedRaycaster stands
 * beside the scene's own raycaster to test how several of them are ranked.
 */
using System.Numerics;
using Kelp.Engine.Core;
using Kelp.Engine.Input;
using Kelp.Engine.Physics;
using Kelp.Engine.Rendering;
using Kelp.Engine.Tests.Input;
using Kelp.Engine.Tests.Rendering;

namespace Kelp.Engine.Tests.Physics;

public sealed class RaycastOrderTests : PointerFixture
{
    /// <summary>
    /// Keeps the order RaycastAll put the hits in, topmost first, and reduces each to its object's
    /// name so that it can be compared with a plain list.
    /// </summary>
    private List<string> HitsAt(Vector2 screen)
    {
        var hits = new List<RaycastHit>();
        Host.World.Pointer.RaycastAll(Host.World, screen, hits);
        return hits.ConvertAll(h => h.Target.Name);
    }

    [Fact]
    public void HitsComeTopMostFirstBySortingOrderThenHierarchy()
    {
        var first = Box("first", sortingOrder: 0);
        Box("child", parent: first.Transform, sortingOrder: 0);
        Box("back", sortingOrder: -5);
        Box("front", sortingOrder: 3);
        Box("bare"); // no sprite: sorting order 0
        Box("second", sortingOrder: 0);
        var kept = Box("kept", sortingOrder: 0);
        // Marking it persistent puts it behind the other objects of sorting order 0, although it
        // was made last.
        Host.World.Scenes.MarkPersistent(kept);
        // The comparison with the drawn sprites below needs a rendered frame.
        Host.RunFrame();

        var hits = HitsAt(At(0f, 0f));
        Assert.Equal(["front", "second", "bare", "child", "first", "kept", "back"], hits);

        // The reverse of the order the camera draws them.
        var drawn = SceneBuilder.DrawnSprites(Host);
        drawn.Reverse();
        // It has a collider to hit but no sprite to draw, so it cannot appear in the drawn list.
        hits.Remove("bare");
        Assert.Equal(drawn, hits);
    }

    [Fact]
    public void TheOrderFollowsSiblingMovesAndSortingChanges()
    {
        var a = Box("a", sortingOrder: 0);
        var b = Box("b", sortingOrder: 0);
        Assert.Equal(["b", "a"], HitsAt(At(0f, 0f)));

        // Among equal sorting orders the later sibling is on top, so moving b to the front of the
        // siblings puts it underneath. The test runs no frame between a change and the next query,
        // so the new order must show at once.
        b.Transform.SetAsFirstSibling();
        Assert.Equal(["a", "b"], HitsAt(At(0f, 0f)));

        b.GetComponent<SpriteRenderer>()!.SortingOrder = 1;
        Assert.Equal(["b", "a"], HitsAt(At(0f, 0f)));
        Assert.Empty(HitsAt(At(1f, 0f)));
    }

    [Fact]
    public void TheTopMostObjectTakesTheClick()
    {
        Handler<Pressable>(Box("under", sortingOrder: 1));
        Handler<Pressable>(Box("over", sortingOrder: 2));

        Host.Tap(At(0f, 0f));

        // The object underneath gets nothing at all, not even the press.
        Assert.Equal(["over.down", "over.up", "over.click"], Events);
    }

    [Fact]
    public void WithTheRaycasterOffSceneObjectsGetNoPointerInput()
    {
        Handler<Pressable>(Box("a"));

        Raycaster.Enabled = false;
        Host.Tap(At(0f, 0f));
        Assert.Empty(Events);
        Assert.Empty(HitsAt(At(0f, 0f)));

        // The same tap now works, which shows that the silence before came from the raycaster and
        // not from the handler or the position.
        Raycaster.Enabled = true;
        Host.Tap(At(0f, 0f));
        Assert.Equal(["a.down", "a.up", "a.click"], Events);
    }

    [Fact]
    public void BanningInputBetweenPressAndReleaseStopsTheClickButStillReleases()
    {
        Handler<Pressable>(Box("a"));

        Press(At(0f, 0f));
        Raycaster.Enabled = false;
        Release(At(0f, 0f));

        // The pressed object still gets its up event, so it cannot stay stuck in a pressed state;
        // the click is dropped because the release no longer hits it.
        Assert.Equal(["a.down", "a.up"], Events);
    }

    [Fact]
    public void AHigherPriorityRaycasterAddedLaterShadowsTheSceneWhereItHitsSomething()
    {
        Handler<Pressable>(Box("scene", 0f));
        var panel = new SceneObject("panel");
        Handler<Pressable>(panel);
        // The rectangle covers x 600 to 700 and y 0 to 360 in screen pixels, with y counted
        // downwards. Both taps are at x = 640, so the height alone decides whether the panel is
        // hit.
        var ui = new FixedRaycaster(panel, new RectF(600, 0, 100, 360), priority: 100);
        Host.World.Raycasters.Add(ui);

        Host.Tap(At(0f, 0.5f)); // (640, 310): on the panel
        Host.Tap(At(0f, -0.5f)); // (640, 410): below it, the scene object

        Assert.Equal(["panel.down", "panel.up", "panel.click", "scene.down", "scene.up", "scene.click"], Events);
    }

    [Fact]
    public void AmongEqualPrioritiesTheLastRegisteredIsAskedFirst()
    {
        var whole = new RectF(0, 0, 1280, 720);
        var early = new FixedRaycaster(new SceneObject("early"), whole, priority: 0);
        var late = new FixedRaycaster(new SceneObject("late"), whole, priority: 0);
        Host.World.Raycasters.Add(early);
        Host.World.Raycasters.Add(late);
        // Leaves just the two full-screen raycasters to compete.
        Raycaster.Enabled = false;

        // One hit, not two: once a raycaster has hit something, the next one is not asked. Early
        // gets its turn only after late stops raycasting.
        Assert.Equal(["late"], HitsAt(new Vector2(10, 10)));
        late.IsRaycasting = false;
        Assert.Equal(["early"], HitsAt(new Vector2(10, 10)));
    }

    [Fact]
    public void TheRaycasterSeesThroughItsCamerasPositionAndViewport()
    {
        Box("a", 5f, 0f);
        Camera.Transform.LocalPosition = new Vector3(5f, 0f, -10f);
        Assert.Equal(["a"], HitsAt(new Vector2(640, 360)));

        // The camera now fills only the left half of the target.
        Camera.Viewport = new RectF(0f, 0f, 0.5f, 1f);
        // The left half is 640 px wide, so the camera's centre moves from x = 640 to 320. The
        // point at x = 700 lies outside the viewport and finds nothing.
        Assert.Equal(["a"], HitsAt(new Vector2(320, 360)));
        Assert.Empty(HitsAt(new Vector2(700, 360)));
    }

    /// <summary>Hits one object inside a screen rectangle, like a UI panel.</summary>
    private sealed class FixedRaycaster(SceneObject target, RectF area, int priority) : IRaycaster
    {
        public int Priority => priority;

        /// <summary>
        /// Raycast does not look at this flag itself; leaving out a raycaster that is switched off
        /// is up to the caller.
        /// </summary>
        public bool IsRaycasting { get; set; } = true;

        public void Raycast(Vector2 screenPoint, List<RaycastHit> results)
        {
            if (area.Contains(screenPoint))
            {
                results.Add(new RaycastHit(target, 0f, Vector3.Zero));
            }
        }
    }
}
