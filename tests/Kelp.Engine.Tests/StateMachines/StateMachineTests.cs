/*
 * Pins down how a StateMachine starts, changes state, handles events, restarts and copies itself.
 * Machine adds the component and fills its graph before any frame has run; the first frame then
 * initialises the actions and enters the start state, which is the first one added unless SetState
 * chose another. Probe actions made by P write their hooks to the shared _journal, so a test can
 * check the order of calls as well as the active state. SetState and SendEvent take effect within
 * the call, which is why many checks follow them without another frame.
 */
using Kelp.Engine.Core;
using Kelp.Engine.Hosting;
using Kelp.Engine.StateMachines;
using Kelp.Engine.StateMachines.Actions;
using Kelp.Engine.Tests.Core;

namespace Kelp.Engine.Tests.StateMachines;

public sealed class StateMachineTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly LogCapture _log = new();
    private readonly List<string> _journal = [];

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// Probes of one test write to the same list, so the order of entries holds across states. With
    /// finish left false a probe never finishes, which keeps its state from sending FINISHED.
    /// </summary>
    private Probe P(string label, bool finish = false) => new() { label = label, finishOnEnter = finish, journal = _journal };

    /// <summary>
    /// Building must happen before the first frame, since that is when the actions get OnInit. The
    /// machine is returned unstarted.
    /// </summary>
    private static StateMachine Machine(SceneObject obj, Action<FsmGraph> build)
    {
        var fsm = obj.AddComponent<StateMachine>();
        build(fsm.Graph);
        return fsm;
    }

    [Fact]
    public void SetStateMessageEntersTheNamedStateAfterLeavingTheActiveOne()
    {
        var obj = new SceneObject("Level");
        var fsm = Machine(obj, g =>
        {
            g.AddState("Idle").Add(P("idle"));
            g.AddState("S_EnterPart0").Add(P("part0"));
        });

        Assert.False(fsm.Initialized);
        _host.RunFrame();
        Assert.True(fsm.Initialized);
        Assert.Equal("Idle", fsm.ActiveStateName);

        Assert.Equal(1, obj.SendMessage("SetState", "S_EnterPart0"));

        Assert.Equal("S_EnterPart0", fsm.ActiveStateName);
        // Actions of all states are initialised before the first state is entered, so part0:init
        // comes ahead of idle:enter although its state is entered last. On the change, the old
        // state exits before the new one enters.
        Assert.Equal(["idle:init", "part0:init", "idle:enter", "idle:exit", "part0:enter"], _journal);
    }

    /// <summary>
    /// A SetState on a machine that has not started replaces the start state, and the first-added
    /// state is not entered even briefly.
    /// </summary>
    [Fact]
    public void SetStateBeforeTheFirstFrameChangesWhereTheMachineStarts()
    {
        var obj = new SceneObject("Door");
        var fsm = Machine(obj, g =>
        {
            g.AddState("Closed").Add(P("closed"));
            g.AddState("Open").Add(P("open"));
        });

        fsm.SetState("Open");
        _host.RunFrame();

        Assert.Equal("Open", fsm.ActiveStateName);
        Assert.DoesNotContain("closed:enter", _journal);
    }

    /// <summary>
    /// A wrong name must leave the machine where it is. The error has to carry both the object's
    /// name and the requested state, so that the faulty machine can be found from the log.
    /// </summary>
    [Fact]
    public void UnknownStateIsLoggedWithTheMachineAndIgnored()
    {
        var obj = new SceneObject("Door");
        var fsm = Machine(obj, g => g.AddState("Closed").Add(P("closed")));
        _host.RunFrame();

        fsm.SetState("Nowhere");

        Assert.Equal("Closed", fsm.ActiveStateName);
        Assert.True(_log.Has(LogLevel.Error, "'Door'", "Nowhere"));
    }

    [Fact]
    public void FinishedIsSentOnlyWhenEveryActionOfTheStateHasFinished()
    {
        var obj = new SceneObject("o");
        var fsm = Machine(obj, g =>
        {
            g.AddState("A").Add(new Wait { time = 0.2f }).Add(new Wait { time = 0.5f }).On(FsmGraph.FinishedEvent, "B");
            g.AddState("B").Add(P("b"));
        });

        // At 0.4 s the 0.2 s wait is over but the 0.5 s one is not, so A holds. At 0.55 s both are
        // done and FINISHED goes out.
        _host.AdvanceSeconds(0.4);
        Assert.Equal("A", fsm.ActiveStateName);

        _host.AdvanceSeconds(0.15);
        Assert.Equal("B", fsm.ActiveStateName);
    }

    /// <summary>
    /// Transitions caused by actions that finish on entry are followed at once, so a single frame
    /// passes through A and B and rests in C, whose probe does not finish.
    /// </summary>
    [Fact]
    public void AStateWhoseActionsAllFinishOnEntryChainsThroughInOneStep()
    {
        var obj = new SceneObject("o");
        var fsm = Machine(obj, g =>
        {
            g.AddState("A").Add(P("a", finish: true)).On("FINISHED", "B");
            g.AddState("B").Add(P("b", finish: true)).On("FINISHED", "C");
            g.AddState("C").Add(P("c"));
        });

        _host.RunFrame();

        Assert.Equal("C", fsm.ActiveStateName);
    }

    [Fact]
    public void FinishedOfAStateLeftByAnEventDoesNotReachTheNextState()
    {
        // Wait sends GO and finishes in the same update; the state's FINISHED must not move B on.
        var obj = new SceneObject("o");
        var fsm = Machine(obj, g =>
        {
            // Both GO and FINISHED have routes out of A, and B also reacts to FINISHED. Landing in
            // Wrong would therefore show either that FINISHED beat GO or that it leaked into B,
            // whose own probe never finishes.
            g.AddState("A").Add(new Wait { time = 0.1f, finishEvent = "GO" }).On("GO", "B").On("FINISHED", "Wrong");
            g.AddState("B").Add(P("b")).On("FINISHED", "Wrong");
            g.AddState("Wrong");
        });

        _host.AdvanceSeconds(0.5);

        Assert.Equal("B", fsm.ActiveStateName);
    }

    /// <summary>
    /// With the flag set, hiding and showing the object enters Start a second time. Without it the
    /// machine stays in Later and Start is entered just once. The test also fixes true as the
    /// default.
    /// </summary>
    [Theory]
    [InlineData(true, "Start")]
    [InlineData(false, "Later")]
    public void EnablingTheObjectAgainRestartsOnlyWhenRestartOnEnableIsSet(bool restart, string expected)
    {
        var obj = new SceneObject("o");
        var fsm = Machine(obj, g =>
        {
            g.AddState("Start").Add(P("start"));
            g.AddState("Later").Add(P("later"));
        });
        Assert.True(fsm.RestartOnEnable);
        fsm.RestartOnEnable = restart;
        _host.RunFrame();
        fsm.SetState("Later");

        obj.SetActive(false);
        _host.RunFrame();
        obj.SetActive(true);
        _host.RunFrame();

        Assert.Equal(expected, fsm.ActiveStateName);
        Assert.Equal(restart ? 2 : 1, _journal.FindAll(e => e == "start:enter").Count);
    }

    [Fact]
    public void AnActionHidingItsOwnObjectExitsTheStateAndTheMachineRestartsWhenShown()
    {
        var obj = new SceneObject("o");
        var fsm = Machine(obj, g =>
        {
            g.AddState("Start").Add(P("start"));
            // No target is given, so the action switches off the machine's own object while its
            // state is still being entered.
            g.AddState("Hide").Add(P("hide")).Add(new ActivateGameObject { activate = false });
        });
        _host.RunFrame();

        fsm.SetState("Hide");
        Assert.False(obj.ActiveSelf);
        Assert.Contains("hide:exit", _journal);

        // Showing the object restarts the machine inside SetActive, with no frame needed.
        // RestartOnEnable is left at its default of true, on which this depends.
        obj.SetActive(true);
        Assert.Equal("Start", fsm.ActiveStateName);
    }

    /// <summary>
    /// The lamp starts inactive, so leaving Lit has to bring back that earlier state. Without
    /// resetOnExit there would be nothing to undo the change.
    /// </summary>
    [Fact]
    public void ActivateGameObjectSwitchesAChosenObjectAndUndoesItOnExit()
    {
        var lamp = new SceneObject("Lamp");
        lamp.SetActive(false);
        var obj = new SceneObject("o");
        var fsm = Machine(obj, g =>
        {
            g.AddState("Idle");
            g.AddState("Lit").Add(new ActivateGameObject { gameObject = FsmOwnerDefault.Specify(lamp), activate = true, resetOnExit = true });
        });
        _host.RunFrame();

        fsm.SetState("Lit");
        Assert.True(lamp.ActiveSelf);
        Assert.True(obj.ActiveSelf);

        fsm.SetState("Idle");
        Assert.False(lamp.ActiveSelf);
    }

    [Fact]
    public void SendEventWithADelayTransitionsAfterThatTime()
    {
        var obj = new SceneObject("o");
        var fsm = Machine(obj, g =>
        {
            g.AddState("A").Add(new SendEvent { sendEvent = "NEXT", delay = 0.3f }).On("NEXT", "B");
            g.AddState("B").Add(P("b"));
        });

        // The checks at 0.25 s and 0.35 s lie on either side of the 0.3 s delay, with room for
        // frame rounding.
        _host.AdvanceSeconds(0.25);
        Assert.Equal("A", fsm.ActiveStateName);
        _host.AdvanceSeconds(0.1);
        Assert.Equal("B", fsm.ActiveStateName);
    }

    [Fact]
    public void SendEventToAnotherObjectReachesItsMachines()
    {
        var other = new SceneObject("Other");
        var target = Machine(other, g =>
        {
            g.AddState("Wait").On("PING", "Pinged");
            g.AddState("Pinged");
        });
        var obj = new SceneObject("o");
        Machine(obj, g => g.AddState("A").Add(new SendEvent { eventTarget = FsmOwnerDefault.Specify(other), sendEvent = "PING" }));

        // One frame is enough for both machines to start and for PING to arrive. The state named
        // Wait holds no action, so only the event can move the target on.
        _host.RunFrame();

        Assert.Equal("Pinged", target.ActiveStateName);
    }

    /// <summary>
    /// A state's own transition wins over a global one for the same event. The first RESET follows
    /// A's route to A2; A2 has no route, so the second takes the global one. An event with no route
    /// at all changes nothing.
    /// </summary>
    [Fact]
    public void GlobalTransitionsApplyWhenTheActiveStateHasNone()
    {
        var obj = new SceneObject("o");
        var fsm = Machine(obj, g =>
        {
            g.AddState("A").On("RESET", "A2");
            g.AddState("A2");
            g.AddState("S_Reset");
            g.GlobalTransitions.Add(new FsmTransition("RESET", "S_Reset"));
        });
        _host.RunFrame();

        fsm.SendEvent("RESET");
        Assert.Equal("A2", fsm.ActiveStateName);
        fsm.SendEvent("RESET");
        Assert.Equal("S_Reset", fsm.ActiveStateName);
        fsm.SendEvent("UNHANDLED");
        Assert.Equal("S_Reset", fsm.ActiveStateName);
    }

    [Fact]
    public void ACopiedObjectRunsItsOwnMachineWithItsOwnActions()
    {
        _host.FrameTime = 0.1f;
        var template = new SceneObject("Prop");
        var fsm = Machine(template, g =>
        {
            g.AddState("A").Add(new Wait { time = 0.25f }).On("FINISHED", "B");
            g.AddState("B");
        });
        _host.RunFrame();
        var copy = SceneObject.Instantiate(template).GetComponent<StateMachine>()!;

        // The template entered A one frame earlier, so after these three frames its wait has run
        // 0.3 s and passed 0.25 s. The copy spent the first of them entering A and has waited only
        // 0.2 s; the next frame brings it to 0.3 s.
        _host.RunFrames(3);
        Assert.Equal("B", fsm.ActiveStateName);
        Assert.Equal("A", copy.ActiveStateName);
        _host.RunFrame();
        Assert.Equal("B", copy.ActiveStateName);
        // Separate action instances matter because a running action keeps its own progress;
        // sharing one would mix the two timers.
        Assert.NotSame(fsm.Graph.States[0].Actions[0], copy.Graph.States[0].Actions[0]);
    }

    /// <summary>
    /// An exception in OnEnter must not stall the machine: FINISHED is still sent and B is reached
    /// in the same frame. The log entry names the action type, the state and the exception message.
    /// </summary>
    [Fact]
    public void AThrowingActionIsLoggedAndCountsAsFinished()
    {
        var obj = new SceneObject("o");
        var fsm = Machine(obj, g =>
        {
            g.AddState("A").Add(new Throwing()).On("FINISHED", "B");
            g.AddState("B");
        });

        _host.RunFrame();

        Assert.Equal("B", fsm.ActiveStateName);
        Assert.True(_log.Has(LogLevel.Error, "Throwing", "state 'A'", "boom"));
    }

    private sealed class Throwing : FsmStateAction
    {
        public override void OnEnter() => throw new InvalidOperationException("boom");
    }
}
