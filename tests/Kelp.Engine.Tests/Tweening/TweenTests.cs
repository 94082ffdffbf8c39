/*
 * Runs tweens against simulated time: a headless host is created, a target is built, a tween is
 * started through Tween, and the host is advanced before the target's value, the callbacks and the
 * tween's own state are read. The host has to exist first, since its frames drive the tweens and
 * its World holds the TweenSystem that some tests query. Times are picked to land inside a tween,
 * where values get a tolerance, or slightly past its end, where the end value must be met exactly.
 * Label and Panel are minimal targets for the typing and anchored-position tweens.
 */
using System.Numerics;
using Kelp.Engine.Core;
using Kelp.Engine.Hosting;
using Kelp.Engine.Rendering;
using Kelp.Engine.Tweening;

namespace Kelp.Engine.Tests.Tweening;

public sealed class TweenTests
{
    /// <summary>
    /// Keeps each assigned text in order rather than just the latest, so the typing test can
    /// inspect the intermediate states as well. Reading Text before anything is assigned gives an
    /// empty string.
    /// </summary>
    private sealed class Label : ITypingTarget
    {
        public List<string> Shown { get; } = [];

        public string Text
        {
            get => Shown.Count == 0 ? string.Empty : Shown[^1];
            set => Shown.Add(value);
        }
    }

    private sealed class Panel : Component, IAnchoredPositionTarget
    {
        public Vector2 AnchoredPosition { get; set; }
    }

    private static SpriteRenderer MakeSprite(string name = "Prop")
    {
        var obj = new SceneObject(name);
        return obj.AddComponent<SpriteRenderer>();
    }

    /// <summary>
    /// At half the duration the expected scale is 2.5: the way from 1 to 3 with an eased progress
    /// of 0.75, which is 1 − (1 − 0.5)². A linear ease would give 2 here, so a changed default ease
    /// fails this test.
    /// </summary>
    [Fact]
    public void ATweenMovesWithTheDefaultEaseCompletesOnceAndGoesBackToThePool()
    {
        using var host = new HeadlessHost();
        var sprite = MakeSprite();
        var completions = 0;
        var tween = Tween.Scale(sprite.Transform, 3f, 1f).OnComplete(() => completions++);

        host.AdvanceSeconds(0.5);
        Assert.Equal(1f + (2f * 0.75f), sprite.Transform.LocalScale.X, 2);

        // By now 1.1 seconds have passed for a one-second tween, so the scale must equal the end
        // value without tolerance, and the frames after the end must not run the callback again.
        host.AdvanceSeconds(0.6);
        Assert.Equal(new Vector3(3f), sprite.Transform.LocalScale);
        Assert.Equal(1, completions);
        Assert.False(tween.IsActive);
        var system = host.World.FindSystem<TweenSystem>()!;
        // The finished tween has left the active set and its body waits in the pool. The pooled
        // count of 1 is what gives the stale-handle check below a body to reuse.
        Assert.Equal(0, system.ActiveCount);
        Assert.Equal(1, system.PooledCount);

        // A stale handle does not reach the body that the next tween reuses.
        var next = Tween.Fade(sprite, 0f, 1f);
        tween.Kill();
        Assert.True(next.IsActive);
    }

    /// <summary>
    /// An out-back ease runs past its end value and comes back. The peak is sampled once per frame,
    /// so the range leaves room for missing the top of the curve, which is near 1.1. The forty
    /// frames must outlast the half-second tween for the final equality to hold.
    /// </summary>
    [Fact]
    public void BackOutScaleOvershootsThenSettlesOnTheEndValue()
    {
        using var host = new HeadlessHost();
        var sprite = MakeSprite();
        sprite.Transform.LocalScale = Vector3.Zero;
        Tween.Scale(sprite.Transform, Vector3.One, 0.5f).SetEase(Ease.OutBack);

        var peak = 0f;
        for (var i = 0; i < 40; i++)
        {
            host.RunFrame();
            peak = MathF.Max(peak, sprite.Transform.LocalScale.X);
        }

        Assert.InRange(peak, 1.09f, 1.1f);
        Assert.Equal(Vector3.One, sprite.Transform.LocalScale);
    }

    /// <summary>
    /// The kind string picks a tween in the first switch and its check in the second. "float" is
    /// handled by the fallback of both, so a new kind without its own arms would run the float
    /// tween and pass without testing anything new.
    /// </summary>
    [Theory]
    [InlineData("move")]
    [InlineData("local")]
    [InlineData("localX")]
    [InlineData("worldX")]
    [InlineData("anchored")]
    [InlineData("alpha")]
    [InlineData("color")]
    [InlineData("float")]
    public void EveryKindReachesItsEndValue(string kind)
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("Parent");
        // The parent's offset of 10 tells world space from local space: the sprite's local (1, 2,
        // 0) is (11, 2, 0) in the world. Moving world X to 4 therefore needs a local X of −6, and
        // a tween that mixed up the two spaces would miss its expected value.
        parent.Transform.LocalPosition = new Vector3(10f, 0f, 0f);
        var sprite = MakeSprite();
        sprite.Transform.SetParent(parent.Transform, worldPositionStays: false);
        sprite.Transform.LocalPosition = new Vector3(1f, 2f, 0f);
        var panel = sprite.SceneObject.AddComponent<Panel>();
        var value = 5f;
        var end = new Vector3(4f, -3f, 0f);
        _ = kind switch
        {
            "move" => Tween.Move(sprite.Transform, end, 0.5f),
            "local" => Tween.MoveLocal(sprite.Transform, end, 0.5f),
            "localX" => Tween.MoveLocalX(sprite.Transform, 4f, 0.5f),
            "worldX" => Tween.MoveX(sprite.Transform, 4f, 0.5f),
            "anchored" => Tween.MoveAnchored(panel, new Vector2(4f, -3f), 0.5f),
            "alpha" => Tween.Fade(sprite, 0.25f, 0.5f),
            "color" => Tween.Color(sprite, new Color(0f, 0.5f, 1f, 0.5f), 0.5f),
            _ => Tween.To(() => value, v => value = v, -1f, 0.5f),
        };

        host.AdvanceSeconds(0.6);

        var t = sprite.Transform;
        switch (kind)
        {
            case "move":
                Assert.Equal(end, t.Position);
                break;
            case "local":
                Assert.Equal(end, t.LocalPosition);
                break;
            case "localX":
                // Y keeps its starting 2, because a tween of one axis must leave the others alone.
                Assert.Equal(new Vector3(4f, 2f, 0f), t.LocalPosition);
                break;
            case "worldX":
                Assert.Equal(new Vector3(4f, 2f, 0f), t.Position);
                break;
            case "anchored":
                Assert.Equal(new Vector2(4f, -3f), panel.AnchoredPosition);
                break;
            case "alpha":
                Assert.Equal(Color.White.WithAlpha(0.25f), sprite.Color);
                break;
            case "color":
                Assert.Equal(new Color(0f, 0.5f, 1f, 0.5f), sprite.Color);
                break;
            default:
                Assert.Equal(-1f, value);
                break;
        }
    }

    [Fact]
    public void PauseHoldsPlayResumesAndKillSkipsTheCallbackUnlessCompleting()
    {
        using var host = new HeadlessHost();
        var sprite = MakeSprite();
        var log = new List<string>();
        // The linear ease makes the position equal the elapsed fraction, so pausing at half a
        // second must hold X at 0.5.
        var paused = Tween.MoveLocalX(sprite.Transform, 1f, 1f).SetEase(Ease.Linear).OnComplete(() => log.Add("paused"));
        var killed = Tween.Fade(sprite, 0f, 1f).OnComplete(() => log.Add("killed"));
        var completed = Tween.Scale(sprite.Transform, 2f, 1f).OnComplete(() => log.Add("completed"));

        host.AdvanceSeconds(0.5);
        paused.Pause();
        killed.Kill();
        // Killing with completion jumps to the end scale of 2 and runs the callback. The plain
        // kill above leaves the alpha wherever it had got to, which is why that alpha is captured
        // next and compared later.
        completed.Kill(complete: true);
        var alpha = sprite.Color.A;
        // A further full second would finish all three tweens if the pause or the kill had not
        // taken hold.
        host.AdvanceSeconds(1.0);

        Assert.Equal(0.5f, sprite.Transform.LocalPosition.X, 2);
        Assert.Equal(alpha, sprite.Color.A);
        Assert.Equal(new Vector3(2f), sprite.Transform.LocalScale);
        Assert.Equal(["completed"], log);
        Assert.True(paused.IsPaused);

        paused.Play();
        // Time spent paused does not count: half a second of the tween is left, and 0.6 seconds
        // covers it.
        host.AdvanceSeconds(0.6);
        Assert.Equal(1f, sprite.Transform.LocalPosition.X);
        Assert.Equal(["completed", "paused"], log);
    }

    /// <summary>
    /// The sprite is moved to 6 during the delay. At one second in total the tween has run for 0.5
    /// of its 1 second, so X is 6 + (10 − 6) × 0.5 = 8. A start value read at creation would give
    /// 5.
    /// </summary>
    [Fact]
    public void DelayedTweensReadTheirStartValueWhenTheDelayEnds()
    {
        using var host = new HeadlessHost();
        var sprite = MakeSprite();
        Tween.MoveLocalX(sprite.Transform, 10f, 1f).SetDelay(0.5f).SetEase(Ease.Linear);

        host.AdvanceSeconds(0.25);
        Assert.Equal(0f, sprite.Transform.LocalPosition.X);
        sprite.Transform.LocalPosition = new Vector3(6f, 0f, 0f);

        host.AdvanceSeconds(0.75);
        Assert.Equal(8f, sprite.Transform.LocalPosition.X, 1);
    }

    /// <summary>
    /// Three half-second loops last 1.5 seconds. At 0.75 the second loop is half way back from 1 to
    /// 0, and at 1.25 the third is half way out again, so both read 0.5. The odd loop count makes
    /// the tween finish at 1, and the callback waits for the last loop.
    /// </summary>
    [Fact]
    public void YoyoLoopsGoThereAndBackAndCompleteOnce()
    {
        using var host = new HeadlessHost();
        var sprite = MakeSprite();
        var completions = 0;
        Tween.MoveLocalX(sprite.Transform, 1f, 0.5f).SetEase(Ease.Linear).SetLoops(3, LoopType.Yoyo).OnComplete(() => completions++);

        host.AdvanceSeconds(0.75);
        Assert.Equal(0.5f, sprite.Transform.LocalPosition.X, 1);
        host.AdvanceSeconds(0.5);
        Assert.Equal(0.5f, sprite.Transform.LocalPosition.X, 1);
        Assert.Equal(0, completions);
        host.AdvanceSeconds(0.3);
        Assert.Equal(1f, sprite.Transform.LocalPosition.X);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void ATweenOfADestroyedObjectStopsWithoutItsCallback()
    {
        using var host = new HeadlessHost();
        var sprite = MakeSprite();
        var other = MakeSprite("Other");
        var log = new List<string>();
        Tween.Fade(sprite, 0f, 1f).OnComplete(() => log.Add("fade"));
        // The getter and setter say nothing about a scene object, so the target argument is what
        // ties this tween to the life of "Other".
        Tween.To(() => 0f, _ => { }, 1f, 1f, target: other.SceneObject).OnComplete(() => log.Add("float"));
        var sequence = Tween.Sequence(sprite.SceneObject).Append(Tween.Scale(sprite.Transform, 2f, 1f)).OnComplete(() => log.Add("sequence"));

        // A sequence tied to nothing plays on; only its child of the destroyed object is skipped.
        Tween.Sequence().Append(Tween.Scale(sprite.Transform, 2f, 1f)).OnComplete(() => log.Add("loose sequence"));

        host.AdvanceSeconds(0.3);
        SceneObject.Destroy(sprite.SceneObject);
        SceneObject.Destroy(other.SceneObject);
        // Long enough for the loose sequence to pass its one-second length and report completion.
        host.AdvanceSeconds(1.0);

        Assert.Equal(["loose sequence"], log);
        Assert.Equal(0, host.World.FindSystem<TweenSystem>()!.ActiveCount);
        Assert.False(sequence.IsActive);
    }

    /// <summary>
    /// "Hi cat!" has seven visible characters, so 0.7 seconds with a linear ease gives each 0.1
    /// seconds. After one frame and 0.53 seconds five are due, "Hi ca", and the colour tag still
    /// open at that point must be closed in the text shown.
    /// </summary>
    [Fact]
    public void TypingShowsVisibleCharactersOverTheDurationAndNeverTypesTags()
    {
        using var host = new HeadlessHost();
        var label = new Label { Text = "old" };
        const string line = "Hi <color=#ff0000>cat</color>!";
        var tween = Tween.Type(label, line, 0.7f).SetEase(Ease.Linear);

        host.RunFrame();
        Assert.Equal(string.Empty, label.Text);
        host.AdvanceSeconds(0.53);
        Assert.Equal("Hi <color=#ff0000>ca</color>", label.Text);
        host.AdvanceSeconds(0.3);
        Assert.Equal(line, label.Text);
        Assert.False(tween.IsActive);

        // Every text shown is a prefix of the visible text once tags are removed.
        foreach (var shown in label.Shown.Skip(1))
        {
            var plain = shown.Replace("<color=#ff0000>", string.Empty).Replace("</color>", string.Empty);
            // The shown text is passed as the expected start and the full sentence as the text
            // searched, so each step must be a prefix of "Hi cat!". Skip(1) above drops "old",
            // which the initializer recorded.
            Assert.StartsWith(plain, "Hi cat!");
        }
    }

    [Fact]
    public void ARoutineWaitsForATweenAndAKeptTweenCanBeRestarted()
    {
        using var host = new HeadlessHost();
        var sprite = MakeSprite();
        // With auto-kill off the tween stays active after completing, which the later Restart
        // relies on.
        var tween = Tween.MoveLocalX(sprite.Transform, 2f, 0.5f).SetAutoKill(false);
        double? resumedAt = null;
        host.World.StartRoutine(WaitThenNote(tween, () => resumedAt = host.World.Time.Seconds));

        host.AdvanceSeconds(0.4);
        Assert.Null(resumedAt);
        host.AdvanceSeconds(0.2);
        // The routine may resume a little after the half-second end, since it can only notice
        // completion on a frame.
        Assert.InRange(resumedAt!.Value, 0.5, 0.55);
        Assert.True(tween.IsComplete);
        Assert.True(tween.IsActive);

        // Restarting must go back to the first start value of 0, not pick up the 7 set here: one
        // frame later X is still near 0, whereas a start re-read from the transform would leave it
        // near 7.
        sprite.Transform.LocalPosition = new Vector3(7f, 0f, 0f);
        tween.Restart();
        host.RunFrame();
        Assert.InRange(sprite.Transform.LocalPosition.X, 0f, 0.5f);
        host.AdvanceSeconds(0.5);
        Assert.Equal(2f, sprite.Transform.LocalPosition.X);
    }

    /// <summary>
    /// The note runs only once the routine is moved past its yield, so the time it records is the
    /// moment the wait ended.
    /// </summary>
    private static IEnumerator<Kelp.Engine.Routines.RoutineWait?> WaitThenNote(Tweener tween, Action note)
    {
        yield return tween.WaitForCompletion();
        note();
    }
}
