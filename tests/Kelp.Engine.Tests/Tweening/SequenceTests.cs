/*
 * Checks that a tween sequence plays its tweens and callbacks on one timeline, in order, through
 * long frames, loops, pauses and kills. Each test creates a HeadlessHost before its objects and
 * tweens; nothing passes the host to them, yet its TweenSystem is what runs and counts them, so
 * the host must come first. Time moves only when the test advances the host, and callbacks append
 * to a log whose order is then compared.
 */
using Kelp.Engine.Core;
using Kelp.Engine.Hosting;
using Kelp.Engine.Rendering;
using Kelp.Engine.Tweening;

namespace Kelp.Engine.Tests.Tweening;

public sealed class SequenceTests
{
    private static SpriteRenderer MakeSprite() => new SceneObject("Prop").AddComponent<SpriteRenderer>();

    [Fact]
    public void AppendJoinAndCallbacksRunOnOneTimelineInTheOrderAdded()
    {
        using var host = new HeadlessHost();
        var sprite = MakeSprite();
        var t = sprite.Transform;
        var log = new List<string>();
        var sequence = Tween.Sequence()
            .Append(Tween.MoveLocalX(t, 1f, 1f).SetEase(Ease.Linear).OnComplete(() => log.Add("move")))
            .AppendCallback(() => log.Add("after move"))
            .Append(Tween.Scale(t, 2f, 1f).OnComplete(() => log.Add("scale")))
            .Join(Tween.Fade(sprite, 0f, 0.5f).SetEase(Ease.Linear).OnComplete(() => log.Add("fade")))
            .AppendCallback(() => log.Add("end"))
            .InsertCallback(0.25f, () => log.Add("early"))
            .OnComplete(() => log.Add("sequence"));
        // The move covers 0 to 1 s and the scale 1 to 2 s. Join starts the fade together with the
        // scale, so it ends at 1.5 s and adds no length.
        Assert.Equal(2f, sequence.Duration);

        host.AdvanceSeconds(0.5);
        Assert.Equal(["early"], log);
        Assert.Equal(0.5f, t.LocalPosition.X, 1);
        Assert.Equal(1f, sprite.Color.A);

        host.AdvanceSeconds(0.75);
        Assert.Equal(["early", "move", "after move"], log);
        Assert.Equal(0.5f, sprite.Color.A, 1);
        // A quarter of the way through the scale the default OutQuad gives 1 - 0.75 * 0.75 =
        // 0.4375, so the scale is about 1.44. Linear would give 1.25 and miss the range.
        Assert.InRange(t.LocalScale.X, 1.3f, 1.5f);

        host.AdvanceSeconds(0.5);
        Assert.Equal(["early", "move", "after move", "fade"], log);

        host.AdvanceSeconds(0.3);
        Assert.Equal(["early", "move", "after move", "fade", "scale", "end", "sequence"], log);
        Assert.False(sequence.IsActive);
        Assert.Equal(0, host.World.FindSystem<TweenSystem>()!.ActiveCount);
    }

    /// <summary>
    /// One 0.2 s frame jumps over the whole 0.1 s timeline. Completions and callbacks must still
    /// fire in timeline order, and the second move must end on its own goal of 3.
    /// </summary>
    [Fact]
    public void ALongFrameCrossingSeveralEntriesKeepsTheirOrder()
    {
        using var host = new HeadlessHost();
        var sprite = MakeSprite();
        var log = new List<string>();
        Tween.Sequence()
            .AppendCallback(() => log.Add("start"))
            .Append(Tween.MoveLocalX(sprite.Transform, 1f, 0.05f).OnComplete(() => log.Add("a")))
            .AppendCallback(() => log.Add("between"))
            .Append(Tween.MoveLocalX(sprite.Transform, 3f, 0.05f).OnComplete(() => log.Add("b")))
            .OnComplete(() => log.Add("done"));

        host.RunFrame(0.2f);

        Assert.Equal(["start", "a", "between", "b", "done"], log);
        Assert.Equal(3f, sprite.Transform.LocalPosition.X);
    }

    [Fact]
    public void ALoopingSequenceRestartsItsChildrenFromTheirFirstStartValues()
    {
        using var host = new HeadlessHost();
        var sprite = MakeSprite();
        var ends = 0;
        Tween.Sequence()
            .Append(Tween.MoveLocalX(sprite.Transform, 2f, 0.5f).SetEase(Ease.Linear))
            .Append(Tween.MoveLocalX(sprite.Transform, 1f, 0.5f).SetEase(Ease.Linear))
            .AppendCallback(() => ends++)
            .SetLoops(2);

        // At 1.25 s the second lap is halfway through its first move. Starting again from 0 gives
        // 1; starting from where the first lap ended, at 1, would give 1.5.
        host.AdvanceSeconds(1.25);
        Assert.Equal(1f, sprite.Transform.LocalPosition.X, 1);
        Assert.Equal(1, ends);

        host.AdvanceSeconds(1.0);
        Assert.Equal(1f, sprite.Transform.LocalPosition.X);
        Assert.Equal(2, ends);
    }

    /// <summary>
    /// While paused, a full second passes, enough to finish the move, yet the child stays near 0.5
    /// and the callback does not run. Killing then takes the sequence out of the active count.
    /// </summary>
    [Fact]
    public void PausingOrKillingASequenceStopsItsChildren()
    {
        using var host = new HeadlessHost();
        var sprite = MakeSprite();
        var log = new List<string>();
        var sequence = Tween.Sequence()
            .Append(Tween.MoveLocalX(sprite.Transform, 1f, 1f).SetEase(Ease.Linear))
            .AppendCallback(() => log.Add("end"));

        host.AdvanceSeconds(0.5);
        sequence.Pause();
        host.AdvanceSeconds(1.0);
        Assert.Equal(0.5f, sprite.Transform.LocalPosition.X, 1);
        Assert.Empty(log);

        sequence.Kill();
        host.RunFrame();
        Assert.False(sequence.IsActive);
        Assert.Equal(0, host.World.FindSystem<TweenSystem>()!.ActiveCount);
    }

    [Fact]
    public void A_sequence_killed_before_its_first_frame_gives_its_child_back_to_the_pool_once()
    {
        using var host = new HeadlessHost();
        var sprite = MakeSprite();
        Tween.Sequence(sprite).Append(Tween.Scale(sprite.Transform, 2f, 1f)).Kill();
        host.RunFrame();
        var system = host.World.FindSystem<TweenSystem>()!;
        Assert.Equal(0, system.ActiveCount);
        // The two pooled bodies are the sequence and its single child.
        Assert.Equal(2, system.PooledCount);

        // Two new tweens must get two different bodies.
        var a = Tween.Scale(sprite.Transform, 3f, 1f);
        var b = Tween.MoveLocalX(sprite.Transform, 5f, 1f);
        // If both tweens shared one body, one goal would overwrite the other, so each must reach
        // its own value.
        host.AdvanceSeconds(2);
        Assert.False(a.IsActive);
        Assert.False(b.IsActive);
        Assert.Equal(new System.Numerics.Vector3(3f), sprite.Transform.LocalScale);
        Assert.Equal(5f, sprite.Transform.LocalPosition.X, 3);
    }
}
