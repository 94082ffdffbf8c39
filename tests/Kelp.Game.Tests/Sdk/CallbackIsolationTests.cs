/*
 * Runs throwing and delayed actions through the Loom queue and through QXSchedule, and checks what
 * still runs afterwards. The queue tests move time on through the world's host, frame by frame,
 * while the schedule tests build their own QXSchedule and call Update directly. The constructor
 * subscribes to the reward event and starts the ads manager with one rewarded video unit, so a
 * native reward callback can be followed all the way to the game.
 */
using Kelp.Engine.Core;
using Kelp.Game.Framework;
using Kelp.Game.Sdk.Ads;

namespace Kelp.Game.Tests.Sdk;

/// <summary>
/// Every ad callback comes through the main-thread queue and every reload timer through the task
/// schedule: one failing action or item must not cost the others their turn.
/// </summary>
[Collection(Framework.GameSingletonCollection.Name)]
public sealed class CallbackIsolationTests : IDisposable
{
    private readonly SdkWorld _world = new();
    /// <summary>
    /// Holds one argument array for each reward event received.
    /// </summary>
    private readonly List<object[]> _rewards = [];

    public CallbackIsolationTests()
    {
        KelpGame.Instance.AddEvent(KEventName.RewardedVideoOverADS, _rewards.Add);
        QXAdsManager.SP.Init([new QXRewardedvideoUnit("rewardedvideo")], "cfg", 1f);
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Join makes the caller wait, so everything is queued, in call order, before the test runs its
    /// next frame.
    /// </summary>
    private static void FromAnotherThread(Action action)
    {
        var thread = new Thread(() => action());
        thread.Start();
        thread.Join();
    }

    [Fact]
    public void A_failing_action_is_logged_and_the_ad_reward_queued_after_it_still_reaches_the_game()
    {
        using var log = new LogCapture();
        var ran = new List<string>();
        FromAnotherThread(() =>
        {
            Loom.QueueOnMainThread(_ => ran.Add("before"));
            Loom.QueueOnMainThread(_ => throw new InvalidOperationException("broken callback"));
            QXAdsManager.SP.onAdRewarded("rewardedvideo", "complete", 1f);
            Loom.QueueOnMainThread(_ => ran.Add("after"), null, 0.1f);
        });

        _world.Host.RunFrame();
        // "after" was queued with a delay of 0.1 seconds, so it is still missing after this single
        // frame and appears once another 0.2 seconds have passed.
        Assert.Equal(["before"], ran);
        Assert.Equal([true], Assert.Single(_rewards));
        Assert.True(log.Has(LogLevel.Error, "broken callback"));

        _world.Host.AdvanceSeconds(0.2);
        Assert.Equal(["before", "after"], ran);
    }

    [Fact]
    public void A_failing_delayed_action_does_not_drop_the_others_due_in_the_same_frame()
    {
        using var log = new LogCapture();
        var ran = new List<int>();
        Loom.QueueOnMainThread(_ => ran.Add(1), null, 0.5f);
        Loom.QueueOnMainThread(_ => throw new InvalidOperationException("broken delayed"), null, 0.5f);
        Loom.QueueOnMainThread(_ => ran.Add(3), null, 0.5f);

        _world.Host.AdvanceSeconds(1);

        Assert.Equal([1, 3], ran);
        Assert.True(log.Has(LogLevel.Error, "broken delayed"));
    }

    [Fact]
    public void A_delay_counts_from_the_frame_it_was_asked_in_even_before_the_queue_has_run_that_frame()
    {
        var host = _world.Host;
        // Moves the clock off zero, so that the time of asking can be told apart from the start of
        // the world.
        host.RunFrame(0.25f);
        double askedAt = -1;
        double ranAt = -1;

        // Asked at the very start of a frame, before the queue's own update in that frame.
        host.World.MainThread.Post(() =>
        {
            askedAt = host.World.Time.Seconds;
            Loom.QueueOnMainThread(_ => ranAt = host.World.Time.Seconds, null, 1f);
        });
        for (var i = 0; i < 8; i++)
        {
            host.RunFrame(0.25f);
        }

        Assert.True(askedAt > 0);
        // The delay of 1 second spans four frames of 0.25. Counting from the queue's last update,
        // one frame earlier, would run the action at askedAt + 0.75 instead.
        Assert.Equal(askedAt + 1.0, ranAt, 6);
    }

    [Fact]
    public void A_failing_schedule_item_is_reported_once_and_every_later_item_runs_on_every_tick()
    {
        using var log = new LogCapture();
        var schedule = new QXSchedule();
        var owner = new object();
        var timerRuns = 0;
        var renderRuns = 0;
        var failures = 0;
        // The entry throws on each tick yet keeps its place: three ticks give three failures but
        // one error line. It is added ahead of the timer and the render item, whose counts show
        // that the tick carries on past it.
        schedule.AddScheduleEntry(_ =>
        {
            failures++;
            throw new InvalidOperationException("broken entry");
        }, owner, 500, false);
        schedule.AddScheduleTimer(_ => timerRuns++, owner, 1f, 1000, false);
        schedule.AddScheduleRender(_ => renderRuns++, owner, false);

        for (var i = 0; i < 3; i++)
        {
            schedule.Update(1f);
        }

        Assert.Equal(3, failures);
        Assert.Equal(3, timerRuns);
        Assert.Equal(3, renderRuns);
        Assert.Single(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("broken entry", StringComparison.Ordinal));
    }

    [Fact]
    public void A_counted_timer_whose_last_run_fails_still_ends()
    {
        using var log = new LogCapture();
        var schedule = new QXSchedule();
        var owner = new object();
        var runs = 0;
        schedule.AddScheduleTimer(_ =>
        {
            runs++;
            throw new InvalidOperationException("broken timer");
        }, owner, 1f, 0f, 2, 1000, false);

        // Four ticks are offered but the timer may run twice. Both runs throw, so a run has to be
        // counted and the item removed even on failure, or runs would reach 4 and Count would stay
        // at 1.
        for (var i = 0; i < 4; i++)
        {
            schedule.Update(1f);
        }

        Assert.Equal(2, runs);
        Assert.Equal(0, schedule.Count);
    }
}
