/*
 * Checks single state machine actions outside any level: changing another machine, destroying an
 * object, playing a sound, keeping a state, stopping an animation and fitting a message into a
 * box. Each test builds objects in code, gives them small machines through the State and Machine
 * helpers, and runs frames so that the first state is entered and its actions execute. Results are
 * read from the machine's active state, the object itself, the log or the events recorded by
 * LevelWorld. A transition on the finished event to a state called Done reveals whether an action
 * has finished.
 */
using Kelp.Engine.Animation;
using Kelp.Engine.Core;
using Kelp.Engine.StateMachines;
using Kelp.Engine.UI;
using Kelp.Game.Data;
using Kelp.Game.Framework;
using Kelp.Game.Level;
using Kelp.Game.Tests.Framework;

namespace Kelp.Game.Tests.Level;

[Collection(GameSingletonCollection.Name)]
public sealed class ScriptedActionTests : IDisposable
{
    /// <summary>
    /// The level table is empty because no level is entered; the world only supplies the running
    /// host, the managers and the event record.
    /// </summary>
    private readonly LevelWorld _world = new("[]");

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The first state given is the one the machine starts in. That happens when frames run, so a
    /// test can still set up the object after this call.
    /// </summary>
    private static StateMachine Machine(SceneObject obj, params FsmState[] states)
    {
        var fsm = obj.AddComponent<StateMachine>();
        fsm.Graph.States.AddRange(states);
        return fsm;
    }

    private static FsmState State(string name, params FsmStateAction[] actions)
    {
        var state = new FsmState(name);
        foreach (var action in actions)
        {
            state.Add(action);
        }

        return state;
    }

    /// <summary>
    /// Counts the requests on the event bus by the sound name in their payload; whether anything is
    /// audible plays no part.
    /// </summary>
    private int Plays(string name) => _world.Sent(KEventName.E_AudioPlay).Count(p => (string)p[0] == name);

    [Fact]
    public void Changing_another_machine_to_its_active_state_does_not_enter_it_again()
    {
        var target = Machine(new SceneObject("Target"), State("Idle"), State("Sing", new KPlayAudio { audioName = "la" }));
        // The target must first have started in Idle, so that the change to Sing is a real change
        // and plays the sound once.
        _world.Host.RunFrame();
        target.SetState("Sing");
        _world.Host.RunFrame();
        Assert.Equal(1, Plays("la"));

        var driver = Machine(new SceneObject("Driver"), State("Go", new BRFsmChangeState { FsmComponent = target, StateName = "Sing" }));
        _world.Host.RunFrames(2);
        // Entering Sing again would play the sound a second time, so a count still at 1 proves
        // that the change was skipped.
        Assert.Equal(1, Plays("la"));
        Assert.Equal("Sing", target.ActiveStateName);
    }

    [Fact]
    public void Changing_a_machine_that_has_not_started_moves_its_start()
    {
        var hidden = new SceneObject("Later");
        // An inactive object keeps its machine from starting, so the driver meets a target with no
        // active state to leave.
        hidden.SetActive(false);
        var target = Machine(hidden, State("Idle"), State("Sing", new KPlayAudio { audioName = "la" }));
        Machine(new SceneObject("Driver"), State("Go", new BRFsmChangeState { FsmComponent = target, StateName = "Sing" }));
        _world.Host.RunFrames(2);
        Assert.False(target.Initialized);
        // The requested state is stored as the start state. Once the object is shown, the machine
        // begins in Sing, passes over Idle and plays the sound once.
        Assert.Equal("Sing", target.StartState);

        hidden.SetActive(true);
        _world.Host.RunFrames(2);
        Assert.Equal("Sing", target.ActiveStateName);
        Assert.Equal(1, Plays("la"));
    }

    /// <summary>
    /// Zero and negative delays destroy the object within the first frame, while half a second is
    /// given 31 frames.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(-1f, 1)]
    [InlineData(0.5f, 31)]
    public void Destroying_waits_only_for_a_positive_delay(float delay, int framesUntilGone)
    {
        var victim = new SceneObject("Victim");
        // The victim is a separate object, so the machine that runs the action is not destroyed
        // along with it.
        Machine(new SceneObject("Driver"), State("Go", new BRDestroySelf { gameObject = FsmOwnerDefault.Specify(victim), delay = delay }));
        _world.Host.RunFrames(framesUntilGone);
        Assert.True(victim.IsDestroyed);
    }

    [Fact]
    public void A_sound_without_a_name_plays_nothing_but_finishes()
    {
        var obj = new SceneObject("Speaker");
        var fsm = Machine(obj, State("Play", new KPlayAudio { audioName = "" }).On(FsmGraph.FinishedEvent, "Done"), State("Done"));
        _world.Host.RunFrames(2);
        Assert.Equal("Done", fsm.ActiveStateName);
        Assert.Empty(_world.Sent(KEventName.E_AudioPlay));
        // The test adds no audio component itself, so finding one shows that the action attaches
        // it even when there is no name to play.
        Assert.NotNull(obj.GetComponent<Kelp.Game.Assets.KAudioCtrl>());
    }

    [Fact]
    public void The_initial_state_keeps_its_machine_where_it_was_when_shown_again()
    {
        var obj = new SceneObject("Keeper");
        var fsm = Machine(obj, State("Start", new KInitState()), State("Later"));
        _world.Host.RunFrame();
        // Moves the machine away from its first state before the object is hidden; a machine that
        // restarted on being shown would be back in Start.
        fsm.SetState("Later");
        _world.Host.RunFrame();
        obj.SetActive(false);
        obj.SetActive(true);
        _world.Host.RunFrame();
        Assert.Equal("Later", fsm.ActiveStateName);
    }

    [Fact]
    public void Stopping_an_animation_freezes_the_pose_at_the_given_time()
    {
        var obj = new SceneObject("Dancer");
        var clip = new AnimationClip("move") { Duration = 2f };
        // X runs from 0 to 10 in 2 s, so normalized time 0.5 is the pose at 1 s, where X is 5.
        clip.AddTrack(string.Empty, AnimatedProperty.PositionX, AnimationCurve.Linear(0f, 0f, 2f, 10f));
        var animator = obj.AddComponent<Animator>();
        animator.Controller = new AnimatorController("c", new AnimatorState("move", clip));
        Machine(obj, State("Stop", new BRAnimatorStop { stateName = "move", normalizedTime = 0.5f }));
        // Many frames pass after the stop, so a pose still at 5 shows that the animator no longer
        // moves the object.
        _world.Host.RunFrames(30);
        Assert.False(animator.Enabled);
        Assert.Equal(5f, obj.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void A_message_key_missing_from_the_table_is_reported_and_the_action_never_finishes()
    {
        // Only ID 1 exists while the action asks for 99. The machine stays in Say because the
        // finished event that would lead to Done is never sent.
        LevelWorld.LoadTable(MessegeBoxVoCfgMgr.Instance, """[{"ID": 1, "LangTxt": {"en": "Hi"}}]""");
        using var log = new LogCapture();
        var obj = new SceneObject("Box");
        obj.AddComponent<Text>();
        var fsm = Machine(obj, State("Say", new KMessegeBox { messegeID = 99 }).On(FsmGraph.FinishedEvent, "Done"), State("Done"));
        _world.Host.RunFrames(3);
        Assert.True(log.Has(LogLevel.Error, "未找到文字内容: 99"));
        Assert.Equal("Say", fsm.ActiveStateName);
    }

    /// <summary>
    /// "Hi" fits at 30 and keeps that size; starting at 9 it stays 9, although shrinking stops at
    /// 10. The long text does not fit even at 10 and is left there.
    /// </summary>
    [Theory]
    [InlineData("Hi", 30, 30)]
    [InlineData("Hi", 9, 9)]
    [InlineData("A message far too long for a small box, however small the letters are made, so it cannot fit at all.", 30, 10)]
    public void A_message_shrinks_its_font_until_it_fits_and_never_grows_it(string message, int startSize, int expected)
    {
        // The message is placed into the JSON as it is, so a text used here must not contain
        // quotes or backslashes.
        LevelWorld.LoadTable(MessegeBoxVoCfgMgr.Instance, "[{\"ID\": 1, \"LangTxt\": {\"en\": \"" + message + "\"}}]");
        var obj = new SceneObject("Box");
        var rect = obj.AddComponent<RectTransform>();
        rect.SizeDelta = new System.Numerics.Vector2(120, 40);
        var text = obj.AddComponent<Text>();
        text.FontSize = startSize;
        Machine(obj, State("Say", new KMessegeBox { messegeID = 1 }));
        _world.Host.RunFrames(2);
        Assert.Equal(message, text.Value);
        Assert.Equal(expected, text.FontSize);
    }

    [Fact]
    public void A_message_gets_the_largest_size_at_which_all_of_it_shows()
    {
        const string message = "Ding! The cake is ready.";
        LevelWorld.LoadTable(MessegeBoxVoCfgMgr.Instance, "[{\"ID\": 1, \"LangTxt\": {\"en\": \"" + message + "\"}}]");
        var obj = new SceneObject("Box");
        obj.AddComponent<RectTransform>().SizeDelta = new System.Numerics.Vector2(160, 60);
        var text = obj.AddComponent<Text>();
        text.FontSize = 40;
        Machine(obj, State("Say", new KMessegeBox { messegeID = 1 }));
        _world.Host.RunFrames(2);
        var size = text.FontSize;
        // Excludes both the lower limit of 10 and the starting 40, so the size must come from the
        // search between them.
        Assert.InRange(size, 11, 39);
        Assert.True(text.GetVisibleCharacterCount(size) >= message.Length);
        // One size larger already cuts off text, which proves that the chosen size is the largest
        // that fits and not just one that does.
        Assert.True(text.GetVisibleCharacterCount(size + 1) < message.Length);
    }
}
