/*
 * Pins down the order in which lifecycle hooks run when objects are created, parented, toggled,
 * copied and destroyed. HookRecorder components append "object.hook" to one static list, and each
 * test compares that list with an exact sequence. Creation, enabling and disabling hooks run at
 * once inside the call that causes them; start and update wait for a frame, and destruction comes
 * at its end. One-shot callbacks such as AtUpdate let a test change the tree from inside a hook.
 * Calls has to be cleared whenever the setup's own entries should not count.
 */
using Kelp.Engine.Core;
using Kelp.Engine.Hosting;

namespace Kelp.Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// The list is static and outlives a test, while xUnit creates a new instance of this class for
    /// each test, so clearing here gives each one an empty list.
    /// </summary>
    public LifecycleTests() => HookRecorder.Calls.Clear();

    private static List<string> Calls => HookRecorder.Calls;

    public void Dispose() => _host.Dispose();

    [Fact]
    public void HooksRunInOrderFromCreationToDestruction()
    {
        var obj = new SceneObject("a");
        var holder = SceneObject.CreateDetached("h");
        holder.AddComponent<HookRecorder>();
        Assert.Empty(Calls); // a detached template runs nothing
        // Joining a live, active parent is what brings the detached component to life, without
        // waiting for a frame.
        holder.Transform.SetParent(obj.Transform);
        Assert.Equal(["h.created", "h.enabled"], Calls);

        _host.RunFrame();
        Assert.Equal(["h.created", "h.enabled", "h.start", "h.update"], Calls);

        Calls.Clear();
        obj.SetActive(false);
        _host.RunFrame();
        obj.SetActive(true);
        _host.RunFrame();
        Assert.Equal(["h.disabled", "h.enabled", "h.update"], Calls); // no second start

        Calls.Clear();
        SceneObject.Destroy(obj);
        Assert.False(holder.IsDestroyed); // only at the end of the frame
        _host.RunFrame();
        // The object still gets its update in the frame that destroys it; disabling and destroying
        // follow after that.
        Assert.Equal(["h.update", "h.disabled", "h.destroyed"], Calls);
        Assert.True(holder.IsDestroyed);
        Assert.DoesNotContain(obj, _host.World.Scenes.ActiveScene.RootObjects);
    }

    [Fact]
    public void ComponentAddedDuringStartStartsAndUpdatesInTheSameFrame()
    {
        var obj = new SceneObject("a");
        // AddComponent has already run created and enabled when AtStart is assigned, which is
        // early enough because start waits for the frame. Clearing the list next drops those two
        // entries.
        obj.AddComponent<HookRecorder>().AtStart = r => r.SceneObject.AddComponent<OtherRecorder>();
        Calls.Clear();

        _host.RunFrame();

        // The new component joins the running start phase, and all starts come before the first
        // update.
        Assert.Equal(["a.start", "a#2.created", "a#2.enabled", "a#2.start", "a.update", "a#2.update"], Calls);
    }

    [Fact]
    public void ComponentAddedDuringUpdateStartsInTheNextFrame()
    {
        var obj = new SceneObject("a");
        obj.AddComponent<HookRecorder>().AtUpdate = r => r.SceneObject.AddComponent<OtherRecorder>();
        _host.RunFrame();
        // Created and enabled run immediately, but the start phase of this frame is over, so the
        // new component gets neither start nor update yet.
        Assert.Equal(["a.created", "a.enabled", "a.start", "a.update", "a#2.created", "a#2.enabled"], Calls);

        Calls.Clear();
        _host.RunFrame();
        Assert.Equal(["a#2.start", "a.update", "a#2.update"], Calls);
    }

    [Fact]
    public void ObjectCreatedInsideAHookJoinsTheSceneAndStartsNextFrame()
    {
        var obj = new SceneObject("a");
        SceneObject? made = null;
        obj.AddComponent<HookRecorder>().AtUpdate = _ =>
        {
            made = new SceneObject("b");
            made.AddComponent<HookRecorder>();
        };
        _host.RunFrame();
        Assert.NotNull(made);
        Assert.Contains(made, _host.World.Scenes.ActiveScene.RootObjects);

        Calls.Clear();
        _host.RunFrame();
        // The update of b comes a frame after its creation and follows its start, which runs ahead
        // of a.update.
        Assert.Equal(["b.start", "a.update", "b.update"], Calls);
    }

    [Fact]
    public void DeactivatingInsideOnEnabledLeavesLaterComponentsUntouched()
    {
        var parent = new SceneObject("p");
        // The child must be detached while it is set up, or enabled would run inside AddComponent
        // before AtEnabled is assigned.
        var child = SceneObject.CreateDetached("c");
        child.AddComponent<HookRecorder>().AtEnabled = r => r.SceneObject.SetActive(false);
        child.AddComponent<OtherRecorder>();

        child.Transform.SetParent(parent.Transform);
        _host.RunFrame();

        // The second recorder has no entry at all: the object went inactive before its turn, so
        // even its creation is put off.
        Assert.Equal(["c.created", "c.enabled", "c.disabled"], Calls);
        Assert.False(child.ActiveInHierarchy);
        Assert.False(child.GetComponent<HookRecorder>()!.IsActiveAndEnabled);

        Calls.Clear();
        child.SetActive(true);
        _host.RunFrame();
        // The first recorder was created earlier and is just enabled again, while the second now
        // gets its postponed creation. AtEnabled cleared itself when it ran, so the object stays
        // active this time.
        Assert.Equal(["c.enabled", "c#2.created", "c#2.enabled", "c.start", "c#2.start", "c.update", "c#2.update"], Calls);
    }

    [Fact]
    public void DeactivatingInsideUpdateStopsTheRestOfTheObjectThisFrame()
    {
        var obj = new SceneObject("a");
        obj.AddComponent<HookRecorder>().AtUpdate = r => r.SceneObject.SetActive(false);
        obj.AddComponent<OtherRecorder>();
        var later = new SceneObject("b");
        later.AddComponent<HookRecorder>();
        Calls.Clear();

        _host.RunFrame();

        // Both components on a are disabled before a#2 gets its turn to update, and b still
        // updates in the same frame.
        Assert.Equal(["a.start", "a#2.start", "b.start", "a.update", "a.disabled", "a#2.disabled", "b.update"], Calls);
    }

    [Fact]
    public void DestroyingAParentDisablesTheWholeTreeBeforeDestroyingIt()
    {
        var parent = new SceneObject("p");
        parent.AddComponent<HookRecorder>();
        var child = new SceneObject("c");
        child.Transform.SetParent(parent.Transform);
        child.AddComponent<HookRecorder>();
        var grandchild = new SceneObject("g");
        grandchild.Transform.SetParent(child.Transform);
        grandchild.AddComponent<HookRecorder>();
        _host.RunFrame();
        Calls.Clear();

        SceneObject.Destroy(parent);
        SceneObject.Destroy(child); // destroying it twice over must not repeat hooks
        _host.RunFrame();

        // The objects may still update in the frame that destroys them; those entries are dropped
        // to leave the teardown order.
        Calls.RemoveAll(c => c.EndsWith(".update", StringComparison.Ordinal));
        // Disabling goes from parent to child and destroying from child to parent, so children are
        // gone before their parent's destroyed hook runs.
        Assert.Equal(["p.disabled", "c.disabled", "g.disabled", "g.destroyed", "c.destroyed", "p.destroyed"], Calls);
        Assert.True(child.IsDestroyed);
        Assert.True(grandchild.IsDestroyed);
        _host.RunFrame();
        // Three disabled and three destroyed entries make 6; a further frame must add nothing, not
        // even an update.
        Assert.Equal(6, Calls.Count);
    }

    [Fact]
    public void AnObjectThatNeverWasActiveIsDestroyedWithoutHooks()
    {
        var parent = new SceneObject("p");
        var child = SceneObject.CreateDetached("c");
        // The child's own flag is off before it joins the active parent, so its recorder is never
        // created and has nothing to tear down.
        child.SetActive(false);
        child.AddComponent<HookRecorder>();
        child.Transform.SetParent(parent.Transform);

        SceneObject.Destroy(parent);
        _host.RunFrame();

        Assert.Empty(Calls);
        Assert.True(child.IsDestroyed);
    }

    [Fact]
    public void DestroyingAComponentLeavesItsObjectRunning()
    {
        var obj = new SceneObject("a");
        var first = obj.AddComponent<HookRecorder>();
        obj.AddComponent<OtherRecorder>();
        _host.RunFrame();
        Calls.Clear();

        SceneObject.Destroy(first);
        Assert.Same(first, obj.GetComponent<HookRecorder>()); // still there until the frame ends
        _host.RunFrame();

        Assert.Equal(["a.update", "a#2.update", "a.disabled", "a.destroyed"], Calls);
        // OtherRecorder derives from HookRecorder, so the lookup by base type now finds the
        // remaining component.
        Assert.IsType<OtherRecorder>(obj.GetComponent<HookRecorder>());
        Assert.True(obj.ActiveInHierarchy);
    }

    [Fact]
    public void StartWaitsUntilEnabledAndRunsOnce()
    {
        var obj = new SceneObject("a");
        var rec = obj.AddComponent<HookRecorder>();
        // The object is live, so adding and disabling have already written entries; these are
        // cleared to watch the idle frames alone.
        rec.Enabled = false;
        Calls.Clear();
        _host.RunFrames(2);
        Assert.Empty(Calls);

        rec.Enabled = true;
        _host.RunFrames(2);
        // Toggling between frames runs both hooks right away, but the next frame brings an update
        // without another start.
        rec.Enabled = false;
        rec.Enabled = true;
        _host.RunFrame();

        Assert.Equal(["a.enabled", "a.start", "a.update", "a.update", "a.disabled", "a.enabled", "a.update"], Calls);
    }

    [Fact]
    public void ComponentDisabledInATemplateIsCreatedButNotEnabledWhenPlaced()
    {
        var template = SceneObject.CreateDetached("t");
        template.AddComponent<HookRecorder>().Enabled = false;

        // The copy takes over the switched-off state and the name t, and is created on joining the
        // active scene.
        var copy = SceneObject.Instantiate(template);
        _host.RunFrame();

        Assert.Equal(["t.created"], Calls);
        var rec = copy.GetComponent<HookRecorder>()!;
        Assert.False(rec.Enabled);
        rec.Enabled = true;
        _host.RunFrame();
        Assert.Equal(["t.created", "t.enabled", "t.start", "t.update"], Calls);
    }

    [Fact]
    public void InactiveParentKeepsChildrenDormantUntilActivated()
    {
        var parent = new SceneObject("p");
        parent.SetActive(false);
        var child = SceneObject.CreateDetached("c");
        child.AddComponent<HookRecorder>();
        child.Transform.SetParent(parent.Transform);
        _host.RunFrame();
        Assert.Empty(Calls);

        // Activating the parent brings the waiting child to life inside this call, before any
        // further frame.
        parent.SetActive(true);
        Assert.Equal(["c.created", "c.enabled"], Calls);
    }

    [Fact]
    public void DelayedDestroyHappensAfterTheDelay()
    {
        var obj = new SceneObject("a");
        SceneObject.Destroy(obj, 0.5f);
        // The two checks stand at 0.45 s and 0.55 s, 0.05 s either side of the delay.
        _host.AdvanceSeconds(0.45);
        Assert.False(obj.IsDestroyed);
        _host.AdvanceSeconds(0.1);
        Assert.True(obj.IsDestroyed);
    }

    [Fact]
    public void AFailingHookIsLoggedAndTheFrameGoesOn()
    {
        using var log = new LogCapture();
        var obj = new SceneObject("a");
        obj.AddComponent<HookRecorder>().AtUpdate = _ => throw new InvalidOperationException("boom");
        var other = new SceneObject("b");
        other.AddComponent<HookRecorder>();

        _host.RunFrame();

        Assert.Contains("b.update", Calls);
        // The log must carry both the exception's message and the quoted name of the failing
        // object.
        Assert.True(log.Has(LogLevel.Error, "boom", "'a'"));
    }
}
