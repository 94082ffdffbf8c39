/*
 * Checks when the parts of a sequence start and end: inserted tweens, intervals, unscaled time and
 * restarts. Each test steps a HeadlessHost to moments inside, between and after the entries, and
 * compares positions, alpha and logged callbacks with values worked out from the timeline. Linear
 * easing is set on the tweens so that those values are simple fractions. The host is created
 * before the sprites and tweens that it drives.
 */
using Kelp.Engine.Core;
using Kelp.Engine.Hosting;
using Kelp.Engine.Rendering;
using Kelp.Engine.Tweening;

namespace Kelp.Engine.Tests.Tweening;

public sealed class SequenceTimingTests
{
    private static SpriteRenderer MakeSprite() => new SceneObject("Prop").AddComponent<SpriteRenderer>();

    [Fact]
    public void InsertStartsATweenAtItsTimeAndCanStretchTheTimeline()
    {
        using var host = new HeadlessHost();
        var sprite = MakeSprite();
        var t = sprite.Transform;
        var log = new List<string>();
        var sequence = Tween.Sequence()
            .Append(Tween.MoveLocalX(t, 1f, 1f).SetEase(Ease.Linear))
            .Insert(0.5f, Tween.Fade(sprite, 0f, 0.5f).SetEase(Ease.Linear))
            .Insert(2f, Tween.Scale(t, 4f, 0.5f).SetEase(Ease.Linear).OnComplete(() => log.Add("late")))
            .OnComplete(() => log.Add("sequence"));
        // The last insert starts at 2 s and runs 0.5 s, past the end of the appended move at 1 s,
        // so it sets the total length.
        Assert.Equal(2.5f, sequence.Duration);

        host.AdvanceSeconds(0.4);
        Assert.Equal(1f, sprite.Color.A);
        // Now at 0.75 s, the fade that began at 0.5 s is half done while the move is three
        // quarters through.
        host.AdvanceSeconds(0.35);
        Assert.Equal(0.5f, sprite.Color.A, 0.02f);
        Assert.Equal(0.75f, t.LocalPosition.X, 0.02f);

        // Between the end of the move (1 s) and the late insert (2 s) nothing moves.
        host.AdvanceSeconds(0.75);
        Assert.Equal((1f, 1f, 0f), (t.LocalPosition.X, t.LocalScale.X, sprite.Color.A));
        // At 2.25 s the late scale is halfway from 1 to 4, which is 2.5.
        host.AdvanceSeconds(0.75);
        Assert.Equal(2.5f, t.LocalScale.X, 0.02f);
        Assert.Empty(log);
        host.AdvanceSeconds(0.3);
        Assert.Equal(["late", "sequence"], log);
        Assert.Equal(4f, t.LocalScale.X);
    }

    [Fact]
    public void AnIntervalHoldsBackWhatIsAppendedAfterIt()
    {
        using var host = new HeadlessHost();
        var sprite = MakeSprite();
        var t = sprite.Transform;
        var log = new List<string>();
        var sequence = Tween.Sequence()
            .Append(Tween.MoveLocalX(t, 1f, 0.5f).SetEase(Ease.Linear))
            .AppendInterval(1f)
            .AppendCallback(() => log.Add("after gap"))
            .Append(Tween.MoveLocalX(t, 3f, 0.5f).SetEase(Ease.Linear))
            .AppendInterval(0.5f)
            .OnComplete(() => log.Add("sequence"));
        // Move to 0.5 s, gap to 1.5 s, callback, move to 2 s, gap to 2.5 s. Intervals count
        // towards the duration even when nothing follows them.
        Assert.Equal(2.5f, sequence.Duration);

        host.AdvanceSeconds(1.4);
        Assert.Equal(1f, t.LocalPosition.X);
        Assert.Empty(log);
        // At 1.75 s the second move is halfway from 1 to 3. It takes its start value from where
        // the first move ended.
        host.AdvanceSeconds(0.35);
        Assert.Equal(["after gap"], log);
        Assert.Equal(2f, t.LocalPosition.X, 0.02f);

        // The trailing interval keeps the sequence alive after its last tween.
        host.AdvanceSeconds(0.5);
        Assert.Equal(3f, t.LocalPosition.X);
        Assert.Equal(["after gap"], log);
        host.AdvanceSeconds(0.3);
        Assert.Equal(["after gap", "sequence"], log);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(0f)]
    public void AnUnscaledSequenceRunsOnRealTimeWhateverTheTimeScale(float timeScale)
    {
        using var host = new HeadlessHost();
        var scaled = MakeSprite().Transform;
        var unscaled = MakeSprite().Transform;
        Tween.Sequence().Append(Tween.MoveLocalX(scaled, 1f, 1f).SetEase(Ease.Linear));
        var done = false;
        Tween.Sequence().Append(Tween.MoveLocalX(unscaled, 1f, 1f).SetEase(Ease.Linear)).SetUnscaled().OnComplete(() => done = true);
        // The scale is set after both sequences are built, so it must be read while they run. At 0
        // the scaled one stands still and the unscaled one must still finish.
        host.World.Time.TimeScale = timeScale;

        // The default frame is 1/60 s, so 30 frames make 0.5 s of real time. The 31 after that add
        // one spare frame beyond the full second, which lets the completion fire.
        host.RunFrames(30);
        Assert.Equal(0.5f, unscaled.LocalPosition.X, 0.02f);
        Assert.Equal(0.5f * timeScale, scaled.LocalPosition.X, 0.02f);

        host.RunFrames(31);
        Assert.True(done);
        Assert.Equal(1f, unscaled.LocalPosition.X);
        Assert.Equal(timeScale, scaled.LocalPosition.X, 0.02f);
    }

    [Fact]
    public void RestartPlaysAKeptSequenceAgainFromItsFirstStartValues()
    {
        using var host = new HeadlessHost();
        var sprite = MakeSprite();
        var t = sprite.Transform;
        var log = new List<string>();
        var sequence = Tween.Sequence()
            .Append(Tween.MoveLocalX(t, 2f, 0.5f).SetEase(Ease.Linear))
            .AppendCallback(() => log.Add("moved"))
            .Append(Tween.Fade(sprite, 0f, 0.5f).SetEase(Ease.Linear))
            .SetAutoKill(false)
            .OnComplete(() => log.Add("done"));

        host.AdvanceSeconds(1.1);
        Assert.Equal(["moved", "done"], log);
        Assert.True(sequence.IsComplete);
        Assert.True(sequence.IsActive);

        // Halfway through a second run from a prop moved elsewhere: back on the first run's path.
        t.LocalPosition = new System.Numerics.Vector3(9f, 0f, 0f);
        sequence.Restart();
        host.AdvanceSeconds(0.25);
        // Halfway from the remembered start 0 to 2 is 1; a start taken from the moved prop would
        // give 5.5. The alpha is back at 1 because the fade is rewound too and begins only at 0.5
        // s.
        Assert.Equal(1f, t.LocalPosition.X, 0.02f);
        Assert.Equal(1f, sprite.Color.A);
        Assert.False(sequence.IsComplete);
        host.AdvanceSeconds(0.9);
        // Callbacks and OnComplete fire again on the second run.
        Assert.Equal(["moved", "done", "moved", "done"], log);
        Assert.Equal((2f, 0f), (t.LocalPosition.X, sprite.Color.A));
    }
}
