/*
 * Checks the fade, scale, sprite, move and activate actions by running them inside a real
 * StateMachine on a headless host and then reading the scene. Tests that watch for completion
 * build their machine with Run, which puts the actions in state A and leads from there to Done, so
 * reaching Done shows that the actions have finished. Frames last 0.1 s, and the frame that enters
 * a state uses up none of a timed action's duration. xUnit makes a new instance for each test, so
 * the host and the log capture are never shared between tests.
 */
using System.Numerics;
using Kelp.Engine.Core;
using Kelp.Engine.Hosting;
using Kelp.Engine.Rendering;
using Kelp.Engine.StateMachines;
using Kelp.Engine.StateMachines.Actions;
using Kelp.Engine.Tests.Core;
using Kelp.Engine.Tweening;

namespace Kelp.Engine.Tests.StateMachines;

public sealed class GeneralActionTests : IDisposable
{
    private readonly HeadlessHost _host = new(frameTime: 0.1f);
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// The graph can be filled after AddComponent because the machine starts only when a frame
    /// runs, so callers must step the host themselves. A is added first, which makes it the start
    /// state.
    /// </summary>
    private static StateMachine Run(SceneObject owner, params FsmStateAction[] actions)
    {
        var fsm = owner.AddComponent<StateMachine>();
        var state = fsm.Graph.AddState("A");
        foreach (var action in actions)
        {
            state.Add(action);
        }

        state.On("FINISHED", "Done");
        fsm.Graph.AddState("Done");
        return fsm;
    }

    [Fact]
    public void FadeToMovesTheAlphaOfTheTargetAndItsChildrenFromWhereTheyWere()
    {
        var owner = new SceneObject("Owner");
        var prop = new SceneObject("Prop");
        var own = prop.AddComponent<SpriteRenderer>();
        own.Color = Color.Red.WithAlpha(0.8f);
        var child = new SceneObject("Shadow");
        child.Transform.SetParent(prop.Transform);
        var shadow = child.AddComponent<SpriteRenderer>();
        var fsm = Run(owner, new FadeTo { gameObject = FsmOwnerDefault.Specify(prop), alpha = 0f, time = 1f, ease = Ease.Linear, includeChildren = true });

        _host.RunFrame(); // entered
        _host.RunFrames(5);
        // Halfway through, 0.8 has become 0.4 and the child's 1 has become 0.5: each renderer
        // fades from its own alpha, not from a shared start value.
        Assert.Equal(0.4f, own.Color.A, 3);
        Assert.Equal(0.5f, shadow.Color.A, 3);
        Assert.Equal(1f, own.Color.R);

        _host.RunFrames(5);
        Assert.Equal((0f, 0f), (own.Color.A, shadow.Color.A));
        Assert.Equal("Done", fsm.ActiveStateName);
    }

    [Fact]
    public void ScaleToWithBackEaseOvershootsOnTheWayAndEndsOnTheGoal()
    {
        var owner = new SceneObject("Owner");
        var fsm = Run(owner, new ScaleTo { x = 2f, y = 2f, time = 1f, ease = Ease.OutBack });

        var peak = 0f;
        // One frame enters the state, ten cover the 1 s and one is spare. Sampled at tenths, the
        // ease peaks near 1.10 at 0.6, which is a scale of about 2.10, so the 2.05 limit leaves
        // some room.
        for (var i = 0; i < 12; i++)
        {
            _host.RunFrame();
            peak = MathF.Max(peak, owner.Transform.LocalScale.X);
        }

        Assert.True(peak > 2.05f, $"peak {peak}");
        Assert.Equal(new Vector3(2f, 2f, 1f), owner.Transform.LocalScale);
        Assert.Equal("Done", fsm.ActiveStateName);
    }

    [Fact]
    public void SetSpritePutsTheSpriteOnTheTargetsRendererAndRefusesOtherObjects()
    {
        var owner = new SceneObject("Owner");
        var renderer = owner.AddComponent<SpriteRenderer>();
        var sprite = Sprite.FromTexture(new Texture2D("zeqa_gg", 4, 4, null));
        var fsm = owner.AddComponent<StateMachine>();
        fsm.Graph.AddState("Set").Add(new SetSprite { sprite = new FsmObject(sprite) });
        fsm.Graph.AddState("Wrong").Add(new SetSprite { sprite = new FsmObject("not a sprite") });

        _host.RunFrame();
        Assert.Same(sprite, renderer.Sprite);

        fsm.SetState("Wrong");
        Assert.Same(sprite, renderer.Sprite);
        Assert.True(_log.Has(LogLevel.Warning, "SetSprite", "'sprite'", "String"));
    }

    /// <summary>
    /// An explicitly chosen null target does not fall back to the owner, which must stay at the
    /// origin and active. Both actions still finish on entry, or the machine would hang in A.
    /// </summary>
    [Fact]
    public void ATargetThatIsNotSetFinishesWithoutEffect()
    {
        var owner = new SceneObject("Owner");
        var fsm = Run(owner, new MoveTo { gameObject = FsmOwnerDefault.Specify(null), x = 5f }, new ActivateGameObject { gameObject = FsmOwnerDefault.Specify(null), activate = false });

        _host.RunFrame();

        Assert.Equal("Done", fsm.ActiveStateName);
        Assert.Equal(Vector3.Zero, owner.Transform.Position);
        Assert.True(owner.ActiveSelf);
    }
}
