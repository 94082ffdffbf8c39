/*
 * Plays small clips on a cat-shaped object tree and checks the pose, sprites, events and state
 * that the Animator produces. A test creates the HeadlessHost first, then a Rig, and moves time
 * either with host.AdvanceSeconds, which runs frames, or with Animator.Update(0f), which applies a
 * pose without letting time pass. The clips built in Controller have round numbers, so an expected
 * angle or position can be worked out from the time alone. Warnings are read through LogCapture.
 */
using System.Numerics;
using Kelp.Engine.Animation;
using Kelp.Engine.Core;
using Kelp.Engine.Hosting;
using Kelp.Engine.Rendering;
using Kelp.Engine.Tests.Core;

namespace Kelp.Engine.Tests.Animation;

public sealed class AnimatorTests
{
    /// <summary>
    /// The sprites are told apart by reference with Assert.Same, so both have to be shared
    /// instances and not made anew for each use.
    /// </summary>
    private static readonly Sprite Open = Sprite.FromTexture(new Texture2D("open", 10, 10, null));
    private static readonly Sprite Shut = Sprite.FromTexture(new Texture2D("shut", 10, 10, null));

    /// <summary>A root with a child "Body/Eye" that has a sprite renderer and an event receiver on the root.</summary>
    private sealed class Rig
    {
        /// <summary>
        /// The controller is assigned last, when "Body/Eye" and its renderer already exist, so the
        /// clip paths have something to point at.
        /// </summary>
        public Rig()
        {
            Root = new SceneObject("Cat");
            Events = Root.AddComponent<EventLog>();
            var body = new SceneObject("Body");
            body.Transform.SetParent(Root.Transform, worldPositionStays: false);
            var eye = new SceneObject("Eye");
            eye.Transform.SetParent(body.Transform, worldPositionStays: false);
            Eye = eye.AddComponent<SpriteRenderer>();
            Eye.Sprite = Open;
            Animator = Root.AddComponent<Animator>();
            Animator.Controller = Controller();
        }

        public SceneObject Root { get; }

        public SpriteRenderer Eye { get; }

        public Animator Animator { get; }

        public EventLog Events { get; }
    }

    /// <summary>
    /// Animation events reach this component by method name: "Step" and "Done" must match the names
    /// used in the Walk clip.
    /// </summary>
    private sealed class EventLog : Component
    {
        public List<string> Calls { get; } = [];

        public void Step(string foot) => Calls.Add("Step " + foot);

        public void Done() => Calls.Add("Done");
    }

    /// <summary>Idle (1 s loop, root x 0→1), Walk (2 s, eye turns 0→90, sprite swap, events), layer 1: Blink (eye alpha).</summary>
    private static AnimatorController Controller()
    {
        var idle = new AnimationClip("Idle") { Loop = true };
        // An empty path means the animator's own object. No Duration is set, so the 1 s length
        // comes from the curve.
        idle.AddTrack(string.Empty, AnimatedProperty.PositionX, AnimationCurve.Linear(0f, 0f, 1f, 1f));

        var walk = new AnimationClip("Walk");
        // The eye turns 45 degrees a second, so an angle read in a test gives the clip time: 22.5
        // degrees is 0.5 s.
        walk.AddTrack("Body/Eye", AnimatedProperty.RotationZ, AnimationCurve.Linear(0f, 0f, 2f, 90f));
        walk.Tracks.Add(new AnimationTrack { Path = "Body/Eye", Property = AnimatedProperty.Sprite, SpriteKeys = [new(0f, Open), new(1f, Shut)] });
        // Read as a smooth curve this has already fallen to about 0.1 at 1.2 s, yet the frame test
        // expects Body to be still active there. It must be off once the key at 1.5 s is passed.
        walk.AddTrack("Body", AnimatedProperty.Active, new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(1.5f, 0f)));
        walk.Events.Add(new AnimationEvent(0.5f, "Step") { Argument = AnimationEventArgument.String, StringParameter = "left" });
        // This event lies exactly on the clip's end, so it tests that the last moment is still
        // played when a frame steps over it.
        walk.Events.Add(new AnimationEvent(2f, "Done"));

        var blink = new AnimationClip("Blink") { Duration = 0.5f };
        blink.AddTrack("Body/Eye", AnimatedProperty.ColorA, AnimationCurve.Linear(0f, 1f, 0.5f, 0f));

        var controller = new AnimatorController("Cat", new AnimatorState("Idle", idle), new AnimatorState("Walk", walk));
        // The states given to the constructor form layer 0, so this added layer has index 1.
        controller.Layers.Add(new AnimatorLayer { Name = "Face", States = [new AnimatorState("Blink", blink)] });
        return controller;
    }

    [Fact]
    public void FirstClipLengthIsTheLengthOfTheFirstStatesClip()
    {
        using var host = new HeadlessHost();
        var rig = new Rig();
        Assert.Equal(1f, rig.Animator.FirstClipLength);
        // A controller without states has no clip to measure and answers 0 instead of failing.
        Assert.Equal(0f, new AnimatorController().FirstClipLength);
        // The length is changed after the animator was set up, so a value stored at that time
        // would fail the next line.
        rig.Animator.Controller!.States[0].Clip!.Duration = 3f;
        Assert.Equal(3f, rig.Animator.FirstClipLength);
    }

    /// <summary>
    /// Layer -1 searches the layers for the name, which is how Blink is found on layer 1.
    /// Normalized time is a share of the 2 s clip: 0.25 is 0.5 s and gives 22.5 degrees. At 1 the
    /// eye stands at 90 and not back at 0, because Walk does not loop.
    /// </summary>
    [Theory]
    [InlineData("Walk", -1, 0.5f, 0, "Walk", 45f)]
    [InlineData("Walk", 0, 0.25f, 0, "Walk", 22.5f)]
    [InlineData("Walk", 0, 1f, 0, "Walk", 90f)]
    [InlineData("Blink", -1, 0f, 1, "Blink", 0f)]
    [InlineData("Blink", 1, 0f, 1, "Blink", 0f)]
    public void PlayByNameLayerAndNormalizedTimeThenUpdateZeroAppliesThePose(string state, int layer, float normalized, int layerPlayed, string expected, float eyeTurn)
    {
        using var host = new HeadlessHost();
        var rig = new Rig();

        rig.Animator.Play(state, layer, normalized);
        rig.Animator.Update(0f);

        Assert.Equal(expected, rig.Animator.GetCurrentStateInfo(layerPlayed).Name);
        Assert.Equal(eyeTurn, rig.Eye.Transform.LocalEulerAngles.Z, 3);
        if (layerPlayed == 1)
        {
            // The other layer keeps its start state.
            Assert.Equal("Idle", rig.Animator.GetCurrentStateInfo(0).Name);
            // Blink starts at alpha 1, so at time 0 the eye is still fully visible.
            Assert.Equal(1f, rig.Eye.Color.A, 3);
        }
    }

    [Fact]
    public void AStateMissingOnTheNamedLayerDoesNotPlayAndIsReported()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        var rig = new Rig();

        // Blink does exist, but on layer 1. Naming layer 0 rules out the search, so the call must
        // change nothing and warn.
        rig.Animator.Play("Blink", 0);

        Assert.Equal("Idle", rig.Animator.GetCurrentStateInfo(0).Name);
        Assert.True(log.Has(LogLevel.Warning, "no state 'Blink' on layer 0"));
    }

    [Fact]
    public void EmptyNameReplaysTheCurrentStateAtTheGivenTime()
    {
        using var host = new HeadlessHost();
        var rig = new Rig();
        rig.Animator.Play("Walk", 0, 0.75f);

        // An empty name keeps the state and sets its time: 0.25 of 2 s is 0.5 s, or 22.5 degrees.
        // With the earlier 0.75 still in force the eye would be at 67.5.
        rig.Animator.Play(string.Empty, 0, 0.25f);
        rig.Animator.Update(0f);

        Assert.Equal("Walk", rig.Animator.GetCurrentStateInfo(0).Name);
        Assert.Equal(0.25f, rig.Animator.GetCurrentStateInfo(0).NormalizedTime, 4);
        Assert.Equal(22.5f, rig.Eye.Transform.LocalEulerAngles.Z, 3);
    }

    [Fact]
    public void PlayingAdvancesWithTheFrameSwappingSpritesSwitchingObjectsAndSendingEvents()
    {
        using var host = new HeadlessHost();
        var rig = new Rig();
        rig.Animator.Play("Walk");

        // At about 0.6 s the event at 0.5 s has been sent once, the sprite key at 1 s is still
        // ahead, and the angle is near 27. The range leaves room for the frame step.
        host.AdvanceSeconds(0.6);
        Assert.Equal(["Step left"], rig.Events.Calls);
        Assert.Same(Open, rig.Eye.Sprite);
        Assert.InRange(rig.Eye.Transform.LocalEulerAngles.Z, 26f, 28f);

        host.AdvanceSeconds(0.6);
        Assert.Same(Shut, rig.Eye.Sprite);
        Assert.True(rig.Root.Find("Body")!.ActiveSelf);

        // The total is now about 2.2 s, past the end: time stays at exactly 1, "Done" is sent
        // once, and "Step" is not sent again.
        host.AdvanceSeconds(1.0);
        Assert.False(rig.Root.Find("Body")!.ActiveSelf);
        Assert.Equal(["Step left", "Done"], rig.Events.Calls);
        // The eye still reaches its end angle although its parent went inactive before the clip
        // ended.
        Assert.Equal(90f, rig.Eye.Transform.LocalEulerAngles.Z, 3);
        Assert.Equal(1f, rig.Animator.GetCurrentStateInfo(0).NormalizedTime);
    }

    [Fact]
    public void ALoopingStateWrapsAndARepeatedPlayDoesNotRestartIt()
    {
        using var host = new HeadlessHost();
        var rig = new Rig();

        host.AdvanceSeconds(0.5);
        // Idle is already playing and no time is given, so this must not rewind it. After 1.5 s in
        // all, normalized time counts the loops and reads 1.5, while x wraps to 0.5. A restart
        // would give about 1.0.
        rig.Animator.Play("Idle");
        host.AdvanceSeconds(1.0);

        Assert.Equal(0.5f, rig.Root.Transform.LocalPosition.X, 2);
        Assert.Equal(1.5f, rig.Animator.GetCurrentStateInfo(0).NormalizedTime, 2);
    }

    [Fact]
    public void ADisabledAnimatorHoldsItsPoseButAnExplicitUpdateStillApplies()
    {
        using var host = new HeadlessHost();
        var rig = new Rig();
        rig.Animator.Play("Walk", 0, 0.5f);
        rig.Animator.Update(0f);
        rig.Animator.Enabled = false;

        // Frames go by but a disabled animator takes no time from them, so the eye stays at 45
        // degrees and does not reach 67.5.
        host.AdvanceSeconds(0.5);
        Assert.Equal(45f, rig.Eye.Transform.LocalEulerAngles.Z, 3);

        rig.Animator.Play("Walk", 0, 0f);
        rig.Animator.Update(0f);
        Assert.Equal(0f, rig.Eye.Transform.LocalEulerAngles.Z, 3);

        rig.Animator.Enabled = true;
        // Enabling goes on from the time set while disabled: from 0, one second gives 45 degrees
        // again.
        host.AdvanceSeconds(1.0);
        Assert.Equal(45f, rig.Eye.Transform.LocalEulerAngles.Z, 1);
    }

    [Fact]
    public void ATrackWhoseObjectIsMissingIsSkippedWithAWarning()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        var rig = new Rig();
        // Renamed before Walk is first played, so the path has no match although the object and
        // its renderer are still there.
        rig.Root.Find("Body/Eye")!.Name = "Ear";

        rig.Animator.Play("Walk", 0, 0.5f);
        rig.Animator.Update(0f);

        Assert.True(log.Has(LogLevel.Warning, "clip 'Walk'", "no object at path 'Body/Eye'"));
        // The object under its new name must stay untouched: the track is skipped, not applied to
        // something near.
        Assert.Equal(Vector3.Zero, rig.Root.Find("Body/Ear")!.Transform.LocalEulerAngles);
    }
}
