/*
 * Checks when routines start, resume and stop, by letting them write labelled marks that carry the
 * frame number. Starting a routine runs its first step at once, so a mark at frame 0 means that it
 * was started before any frame ran. Later steps run inside the host's frames, and the tests
 * compare the whole list of marks with the expected frames. The Owner component lets a test start
 * a routine either from outside or from within an update, which shifts the starting frame by one.
 */
using Kelp.Engine.Core;
using Kelp.Engine.Hosting;
using Kelp.Engine.Routines;
using Kelp.Engine.Scenes;
using Kelp.Engine.Tests.Core;

namespace Kelp.Engine.Tests.Routines;

public sealed class RoutineTests : IDisposable
{
    /// <summary>
    /// The fixed step makes the arithmetic in these tests simple: 60 frames are one second of
    /// unscaled time.
    /// </summary>
    private readonly HeadlessHost _host = new(frameTime: 1f / 60f);
    private readonly List<string> _marks = [];

    public void Dispose() => _host.Dispose();

    private sealed class Owner : Component
    {
        /// <summary>
        /// Holds a routine to start in the next update. It is cleared before use, so it starts once
        /// and not again in every frame.
        /// </summary>
        public Func<Owner, IEnumerator<RoutineWait?>>? AtUpdate;

        protected internal override void OnUpdate(float deltaTime)
        {
            var body = AtUpdate;
            AtUpdate = null;
            if (body is not null)
            {
                StartRoutine(body(this));
            }
        }
    }

    private long Frame => _host.World.Time.Frame;

    /// <summary>
    /// Produces entries such as r.end@60, which is how the tests check both order and timing in one
    /// comparison.
    /// </summary>
    private void Mark(string what) => _marks.Add($"{what}@{Frame}");

    private static Owner NewOwner(string name = "o") => new SceneObject(name).AddComponent<Owner>();

    /// <summary>
    /// Marks either side of a single wait, so the distance between the two frame numbers is the
    /// length of that wait.
    /// </summary>
    private IEnumerator<RoutineWait?> Waits(RoutineWait? wait, string label = "r")
    {
        Mark(label + ".begin");
        yield return wait;
        Mark(label + ".end");
    }

    [Fact]
    public void AOneSecondWaitAtSixtyFramesASecondResumesOnTheSixtiethFrame()
    {
        NewOwner().StartRoutine(Waits(new WaitSeconds(1f)));

        _host.RunFrames(59);
        // One frame short of the deadline only the first mark exists, which rules out an early
        // resume through rounding.
        Assert.Equal(["r.begin@0"], _marks);
        _host.RunFrame();
        Assert.Equal(["r.begin@0", "r.end@60"], _marks);
    }

    [Fact]
    public void AWaitStartedDuringAFrameLastsSixtyFramesFromThere()
    {
        var owner = NewOwner();
        // The routine starts inside frame 1, and that frame's own time does not count towards the
        // wait: 1 + 60 = 61.
        owner.AtUpdate = _ => Waits(new WaitSeconds(1f));

        _host.RunFrames(61);

        Assert.Equal(["r.begin@1", "r.end@61"], _marks);
    }

    [Fact]
    public void WaitSecondsCountsGameTime()
    {
        // At half speed each frame adds 1/120 of a second of game time, so one second takes 120
        // frames.
        _host.World.Time.TimeScale = 0.5f;
        NewOwner().StartRoutine(Waits(new WaitSeconds(1f)));

        _host.RunFrames(119);
        Assert.Single(_marks);
        _host.RunFrame();
        Assert.Equal("r.end@120", _marks[1]);
    }

    [Fact]
    public void OneWaitObjectSharedByTwoRoutinesKeepsEachRoutinesOwnDeadline()
    {
        // Both routines yield the same object, so a deadline stored in it would be overwritten by
        // the second one. Half a second is 30 frames: a runs from 0 to 30 and b from 15 to 45.
        var shared = new WaitSeconds(0.5f);
        var owner = NewOwner();
        owner.StartRoutine(Waits(shared, "a"));
        _host.RunFrames(15);
        owner.StartRoutine(Waits(shared, "b"));

        _host.RunFrames(60);

        Assert.Equal(["a.begin@0", "b.begin@15", "a.end@30", "b.end@45"], _marks);
    }

    /// <summary>
    /// Started inside an update, the routine must not be resumed later in that same frame; both
    /// rows therefore end one frame after they begin.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void YieldingNullWaitsExactlyOneFrame(bool startInsideUpdate)
    {
        var owner = NewOwner();
        if (startInsideUpdate)
        {
            owner.AtUpdate = _ => Waits(null);
        }
        else
        {
            owner.StartRoutine(Waits(null));
        }

        _host.RunFrames(3);

        var begin = startInsideUpdate ? 1 : 0;
        Assert.Equal([$"r.begin@{begin}", $"r.end@{begin + 1}"], _marks);
    }

    [Fact]
    public void WaitFramesCountsWholeFrames()
    {
        var owner = NewOwner();
        // The starting frame is not counted: begun in frame 1, three more frames lead to frame 4.
        owner.AtUpdate = _ => Waits(new WaitFrames(3));

        _host.RunFrames(5);

        Assert.Equal(["r.begin@1", "r.end@4"], _marks);
    }

    [Fact]
    public void WaitUntilResumesInTheFrameTheConditionHolds()
    {
        var open = false;
        NewOwner().StartRoutine(Waits(new WaitUntil(() => open)));
        _host.RunFrames(5);
        Assert.Single(_marks);

        // The flag changes between frames 5 and 6, so frame 6 is the first whose check can
        // succeed.
        open = true;
        _host.RunFrame();
        Assert.Equal("r.end@6", _marks[1]);
    }

    [Fact]
    public void StoppingByHandleEndsTheRoutineForGood()
    {
        var owner = NewOwner();
        IEnumerator<RoutineWait?> Ticking()
        {
            while (true)
            {
                Mark("tick");
                yield return null;
            }
        }

        var handle = owner.StartRoutine(Ticking());
        _host.RunFrames(2);
        Assert.True(_host.World.Routines.IsRunning(handle));

        owner.StopRoutine(handle);
        // Stopping twice is deliberate: a handle whose routine has already ended must be accepted
        // without effect.
        owner.StopRoutine(handle);
        _host.RunFrames(3);

        // One tick comes from the start itself and two from the frames before the stop; the three
        // frames afterwards add none.
        Assert.Equal(["tick@0", "tick@1", "tick@2"], _marks);
        Assert.False(_host.World.Routines.IsRunning(handle));
        Assert.Equal(0, _host.World.Routines.Count);
    }

    [Fact]
    public void ARoutineStartedInsideARoutineRunsItsFirstStepAtOnceAndCanBeAwaited()
    {
        var owner = NewOwner();
        IEnumerator<RoutineWait?> Inner()
        {
            Mark("inner.begin");
            yield return new WaitFrames(2);
            Mark("inner.end");
        }

        IEnumerator<RoutineWait?> Outer()
        {
            yield return null;
            Mark("outer.starts");
            var inner = owner.StartRoutine(Inner());
            Mark("outer.started");
            yield return new WaitForRoutine(inner);
            Mark("outer.end");
        }

        // Outer waits until frame 1 and starts Inner there, whose first mark falls between the two
        // marks around the call. Inner's two-frame wait ends in frame 3, and Outer notices the end
        // one frame later, in frame 4.
        owner.StartRoutine(Outer());
        _host.RunFrames(6);

        Assert.Equal(["outer.starts@1", "inner.begin@1", "outer.started@1", "inner.end@3", "outer.end@4"], _marks);
    }

    /// <summary>
    /// Routines depend on the object being active in the hierarchy, so deactivating the parent
    /// stops them as well. Switching off just the component leaves them running.
    /// </summary>
    [Theory]
    [InlineData("deactivate", false)]
    [InlineData("deactivate parent", false)]
    [InlineData("destroy", false)]
    [InlineData("disable component", true)]
    public void RoutinesStopWithTheirObjectButNotWithADisabledComponent(string action, bool keepsRunning)
    {
        var parent = new SceneObject("p");
        var owner = NewOwner();
        owner.Transform.SetParent(parent.Transform);
        IEnumerator<RoutineWait?> Ticking()
        {
            while (true)
            {
                Mark("tick");
                yield return null;
            }
        }

        owner.StartRoutine(Ticking());
        _host.RunFrame();
        switch (action)
        {
            case "deactivate":
                owner.SceneObject.SetActive(false);
                break;
            case "deactivate parent":
                parent.SetActive(false);
                break;
            case "destroy":
                SceneObject.Destroy(owner.SceneObject);
                _host.RunFrame(); // destruction happens at the end of this frame
                _marks.Clear();
                break;
            default:
                owner.Enabled = false;
                break;
        }

        // Drops the marks made up to and including the action, so the count covers only the next
        // two frames: one tick each if the routine lives on, none otherwise.
        _marks.Clear();
        _host.RunFrames(2);
        Assert.Equal(keepsRunning ? 2 : 0, _marks.Count);

        // The prefix matches both deactivation cases. Activating parent and child covers either
        // one without telling them apart.
        if (action.StartsWith("deactivate", StringComparison.Ordinal))
        {
            parent.SetActive(true);
            owner.SceneObject.SetActive(true);
            _host.RunFrames(2);
            Assert.Empty(_marks); // reactivating does not revive a stopped routine
        }
    }

    [Fact]
    public void StartingOnAnInactiveObjectIsRefusedWithAWarning()
    {
        using var log = new LogCapture();
        var owner = NewOwner("Sleeping");
        owner.SceneObject.SetActive(false);

        var handle = owner.StartRoutine(Waits(null));

        // The empty handle reports the refusal to the caller, and the missing begin mark shows
        // that not even the first step ran.
        Assert.True(handle.IsNone);
        Assert.Empty(_marks);
        Assert.True(log.Has(LogLevel.Warning, "Sleeping"));
    }

    [Fact]
    public void AFailingRoutineIsLoggedAndRemoved()
    {
        using var log = new LogCapture();
        var owner = NewOwner();
        IEnumerator<RoutineWait?> Failing()
        {
            // Yielding first moves the exception out of StartRoutine and into a frame, where the
            // host has to survive it.
            yield return null;
            throw new InvalidOperationException("routine broke");
        }

        var handle = owner.StartRoutine(Failing());
        _host.RunFrames(2);

        Assert.False(_host.World.Routines.IsRunning(handle));
        Assert.True(log.Has(LogLevel.Error, "routine broke"));
    }

    [Fact]
    public void PlainObjectRoutinesRunOnAPersistentHostAndSurviveSceneLoads()
    {
        _host.World.Scenes.AddSource(new CodeSceneSource().Add("Level1", _ => { }));
        // Started on the world rather than on a component, so no object of the scene being
        // replaced owns the routine. Its 30-frame wait spans the load, and the end mark at frame
        // 30 shows that the wait was not restarted.
        _host.World.StartRoutine(Waits(new WaitSeconds(0.5f)));

        _host.World.Scenes.LoadScene("Level1");
        _host.AdvanceSeconds(0.5);

        Assert.Equal("Level1", _host.World.Scenes.ActiveScene.Name);
        Assert.Equal(["r.begin@0", "r.end@30"], _marks);
        Assert.Single(_host.World.Scenes.PersistentScene.RootObjects);

        _host.World.StartRoutine(Waits(null, "again"));
        Assert.Single(_host.World.Scenes.PersistentScene.RootObjects); // one host serves every plain routine
    }
}
