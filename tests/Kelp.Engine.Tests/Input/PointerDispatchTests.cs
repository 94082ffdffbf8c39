/*
 * Checks which scene objects receive pointer events, and in what order, as pointer input becomes
 * down, up, click, drag, enter and exit. Each test places boxes with recorder components, plays
 * presses, moves and releases through the PointerFixture helpers or the host, and compares the
 * whole event log, so an extra or misplaced entry fails too. Positions are world units at 100
 * pixels each, and a box is one unit wide unless resized, which decides what a point hits.
 */
using System.Numerics;
using Kelp.Engine.Core;
using Kelp.Engine.Input;

namespace Kelp.Engine.Tests.Input;

public sealed class PointerDispatchTests : PointerFixture
{
    /// <summary>
    /// Attribute arguments must be constants and At needs the camera, so the cases pass names. Box
    /// a reaches to (-1.5, 0.5), which keeps "a edge" on it; an unlisted name such as "nothing"
    /// gives an empty spot.
    /// </summary>
    private Vector2 Where(string place) => place switch
    {
        "a" => At(-2f, 0f),
        "a edge" => At(-1.55f, 0.45f),
        "b" => At(2f, 0f),
        _ => At(0f, 2.5f),
    };

    [Theory]
    [InlineData("a", "a", "a.down a.up a.click")]
    [InlineData("a", "a edge", "a.down a.up a.click")]
    [InlineData("a", "b", "a.down a.up")] // up goes to the pressed object; no click anywhere
    [InlineData("a", "nothing", "a.down a.up")]
    [InlineData("nothing", "a", "")]
    public void ClickOnlyWhenReleasedOverThePressedObject(string press, string release, string expected)
    {
        Handler<Pressable>(Box("a", -2f));
        Handler<Pressable>(Box("b", 2f));

        Press(Where(press));
        Move(Where(release));
        Release(Where(release));

        Assert.Equal(expected, string.Join(" ", Events));
    }

    [Fact]
    public void EventsBubbleToTheNearestObjectWithAHandlerForEach()
    {
        var root = Box("root", 0f);
        Handler<Pressable>(root);
        var middle = new SceneObject("middle");
        middle.Transform.SetParent(root.Transform, worldPositionStays: false);
        Handler<Clickable>(middle);
        // The leaf takes the hit but has no handler. Down and up climb to root while click stops
        // at middle, so the clicked object need not be the one that got the down.
        Box("leaf", 2f, parent: middle.Transform);

        Host.Tap(At(2f, 0f));

        Assert.Equal(["root.down", "root.up", "middle.click"], Events);
    }

    [Fact]
    public void DisabledHandlersAreSkipped()
    {
        var parent = Box("parent", 0f);
        Handler<Clickable>(parent);
        var child = Box("child", 0f, parent: parent.Transform);
        Handler<Clickable>(child).Enabled = false;

        Host.Tap(At(0f, 0f));

        Assert.Equal(["parent.click"], Events);
    }

    [Theory]
    [InlineData(false, "a.down a.up a.click second.click")]
    [InlineData(true, "a.down a.up a.click")]
    public void AUsedEventSkipsTheObjectsLaterComponents(bool use, string expected)
    {
        var a = Box("a", 0f);
        Handler<Pressable>(a).UseEvents = use;
        // Both recorders sit on one object, so the label tells them apart; it runs second because
        // it was added second.
        Handler<Clickable>(a).Label = "second";

        Host.Tap(At(0f, 0f));

        Assert.Equal(expected, string.Join(" ", Events));
    }

    [Theory]
    [InlineData(9f, "a.down a.up a.click")]
    [InlineData(60f, "a.down a.begin a.drag30 a.drag30 a.up a.click a.end")]
    public void ADragBeginsOnlyPastTheThreshold(float distance, string expected)
    {
        Handler<Draggable>(Box("a", 0f));
        // This is 45 pixels left of the centre, so after 60 pixels the release is 15 right of it,
        // still on the box, and the click comes despite the drag. The first 30 pixel move both
        // begins the drag and reports it.
        var start = At(-0.45f, 0f);

        Press(start);
        Move(start + new Vector2(distance / 2f, 0f));
        Move(start + new Vector2(distance, 0f));
        Release(start + new Vector2(distance, 0f));

        Assert.Equal(expected, string.Join(" ", Events));
        Assert.False(Host.World.Pointer.IsDragging);
    }

    [Fact]
    public void ADragTakenByAParentReleasesThePressedChildWithoutAClick()
    {
        var background = Box("bg", 0f);
        background.GetComponent<Kelp.Engine.Physics.BoxCollider2D>()!.Size = new Vector2(10f, 5f);
        Handler<DragEnds>(background);
        Handler<Pressable>(Box("prop", 0f, parent: background.Transform));

        Press(At(0f, 0f));
        // 50 pixels pass the threshold, and with no drag handler on prop the drag goes to bg. prop
        // gets its up at that moment, so the later release over it adds neither an up nor a click.
        Move(At(0.5f, 0f));
        Assert.Same(background, Host.World.Pointer.DragTarget);
        Move(At(0.2f, 0f));
        Release(At(0f, 0f));

        Assert.Equal(["prop.down", "prop.up", "bg.begin", "bg.end"], Events);
    }

    [Fact]
    public void APressOnAnObjectWithoutDragHandlersNeverDrags()
    {
        Handler<Draggable>(Box("bg", 3f)).Label = "bg"; // a separate object, not a parent
        Handler<Pressable>(Box("prop", 0f));

        Host.Drag(At(-0.3f, 0f), At(0.3f, 0f), steps: 4);

        Assert.Equal(["prop.down", "prop.up", "prop.click"], Events);
    }

    [Fact]
    public void HostDragSendsOneDragPerStep()
    {
        Handler<Draggable>(Box("a", 0f));

        // 0.8 units are 80 pixels, so each of the 4 steps moves 20, and the first one already
        // passes the threshold.
        Host.Drag(At(-0.4f, 0f), At(0.4f, 0f), steps: 4);

        Assert.Equal(["a.down", "a.begin", "a.drag20", "a.drag20", "a.drag20", "a.drag20", "a.up", "a.click", "a.end"], Events);
    }

    [Fact]
    public void EnterAndExitReachEveryObjectUpToTheSharedAncestor()
    {
        var outer = Box("outer", 0f);
        Handler<Hoverable>(outer);
        // inner covers x 0.2 to 0.4, inside outer's -0.5 to 0.5. Moving onto it does not exit
        // outer, because outer is its ancestor.
        var inner = Box("inner", 0.3f, parent: outer.Transform);
        inner.GetComponent<Kelp.Engine.Physics.BoxCollider2D>()!.Size = new Vector2(0.2f, 0.2f);
        Handler<Hoverable>(inner);
        Handler<Hoverable>(Box("other", 3f));

        Move(At(-0.3f, 0f));
        Move(At(0.3f, 0f));
        Move(At(-0.3f, 0f));
        Move(At(3f, 0f));
        Move(At(0f, 3f));

        Assert.Equal(
            ["outer.enter", "inner.enter", "inner.exit", "outer.exit", "other.enter", "other.exit"],
            Events);
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    public void AnObjectGoneBetweenPressAndReleaseGetsNoUpOrClick(string how)
    {
        var a = Box("a", 0f);
        Handler<Pressable>(a);

        Press(At(0f, 0f));
        if (how == "deactivate")
        {
            a.SetActive(false);
        }
        else
        {
            SceneObject.Destroy(a);
        }

        // Runs a frame between the loss and the release, so the dispatcher meets the missing
        // object while the button is still held.
        Move(At(0f, 0f));
        Release(At(0f, 0f));

        Assert.Equal(["a.down"], Events);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheMultiTouchSwitchChangesNothingOnTheDesktop(bool multiTouch)
    {
        Host.World.Input.MultiTouchEnabled = multiTouch;
        Handler<Pressable>(Box("a", 0f));

        Host.Tap(At(0f, 0f));

        Assert.Equal(["a.down", "a.up", "a.click"], Events);
    }

    [Fact]
    public void PointerOutsideTheGameAreaHitsNothing()
    {
        Handler<Pressable>(Box("a", 0f));
        // The state is set by hand to put the pointer over the box with PointerInside false, so
        // the flag alone must stop the press.
        Host.Input.Enqueue(s =>
        {
            s.PointerPosition = At(0f, 0f);
            s.PointerInside = false;
            s.SetPrimary(true);
        });
        Host.RunFrame();
        Release(At(0f, 0f));

        Assert.Empty(Events);
    }

    [Fact]
    public void SwitchingDispatchOffMidPressReleasesWithoutAClick()
    {
        Handler<Pressable>(Box("a", 0f));
        Press(At(0f, 0f));

        // The press under way is still closed with an up, but the full tap that follows adds
        // nothing.
        Host.World.Pointer.Enabled = false;
        Release(At(0f, 0f));
        Host.Tap(At(0f, 0f));

        Assert.Equal(["a.down", "a.up"], Events);
    }

    [Fact]
    public void AFailingHandlerIsLoggedAndOthersStillRun()
    {
        using var log = new LogCapture();
        var a = Box("a", 0f);
        // Added before the recorder, so its exception comes first on the same down event and must
        // not keep the recorder from running.
        a.AddComponent<Throwing>();
        Handler<Pressable>(a);

        Host.Tap(At(0f, 0f));

        Assert.Equal(["a.down", "a.up", "a.click"], Events);
        Assert.True(log.Has(LogLevel.Error, "handler broke"));
    }

    private sealed class Throwing : Component, IPointerDownHandler
    {
        public void OnPointerDown(PointerEventData eventData) => throw new InvalidOperationException("handler broke");
    }
}
