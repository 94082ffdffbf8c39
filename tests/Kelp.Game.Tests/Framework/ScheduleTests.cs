/*
 * Checks QXSchedule, which calls handlers from Update in order of priority, either on each update
 * or on a timer. An item is identified by its handler together with its owner, which is how it is
 * found, paused, resumed, removed or added again. Most tests call Update directly with chosen time
 * steps, so no host is needed; the last one lets a running game drive the shared schedule.
 */
using Kelp.Engine.Hosting;
using Kelp.Game.Framework;

namespace Kelp.Game.Tests.Framework;

public sealed class ScheduleTests
{
    private readonly QXSchedule _schedule = new();
    private readonly List<string> _calls = [];
    private readonly object _owner = new();

    private void A(float dt) => _calls.Add("A");

    private void B(float dt) => _calls.Add("B");

    private void C(float dt) => _calls.Add("C");

    [Fact]
    public void Timer_with_three_repeats_fires_at_each_interval_then_is_removed()
    {
        var fired = new List<(double Time, float Dt)>();
        var time = 0d;
        QXLoopHandler handler = dt => fired.Add((time, dt));
        // After the owner come the interval, the delay, the number of repeats, the priority and
        // whether it starts paused. Ten updates of 0.5 s reach 5 s, but three repeats end the
        // timer at 3 s and remove it.
        _schedule.AddScheduleTimer(handler, _owner, 1f, 0f, 3, 1000, false);

        for (var i = 0; i < 10; i++)
        {
            time += 0.5;
            _schedule.Update(0.5f);
        }

        Assert.Equal([(1d, 0f), (2d, 0f), (3d, 0f)], fired);
        Assert.Null(_schedule.Find(handler, _owner));
        Assert.Equal(0, _schedule.Count);
    }

    [Fact]
    public void Forever_timer_fires_every_interval_without_counting()
    {
        var fired = 0;
        QXLoopHandler handler = _ => fired++;
        _schedule.AddScheduleTimer(handler, _owner, 45f, false);

        for (var i = 0; i < 200; i++)
        {
            _schedule.Update(1f);
        }

        var timer = (QXScheduleTimer)_schedule.Find(handler, _owner)!;
        // 200 s hold four full intervals of 45 s, ending at 45, 90, 135 and 180. Without a repeat
        // limit the executed count stays at 0.
        Assert.Equal(4, fired);
        Assert.Equal(0, timer.TimerExecuted);
    }

    [Fact]
    public void Delay_fires_once_then_intervals_follow_from_before_that_tick()
    {
        var fired = new List<int>();
        var tick = 0;
        // The handler reads the loop's own tick variable, so it records the update that is running
        // when it fires.
        _schedule.AddScheduleTimer(_ => fired.Add(tick), _owner, 2f, 3f, 0, 1000, false);

        for (tick = 1; tick <= 8; tick++)
        {
            _schedule.Update(1f);
        }

        // The delay fires at 3 s and sets the elapsed time back to 2 s, so the first interval ends one tick later.
        Assert.Equal([3, 4, 6, 8], fired);
    }

    [Fact]
    public void Items_run_from_the_lowest_priority_value_to_the_render_items()
    {
        // Items are added in the reverse of the expected order, so the result cannot come from
        // insertion order. The timer's interval of 0 makes it due on the first update.
        _schedule.AddScheduleRender(C, _owner, false);
        _schedule.AddScheduleTimer(B, _owner, 0f, false);
        _schedule.AddScheduleEntry(A, _owner, false);

        _schedule.Update(0.1f);

        Assert.Equal(["A", "B", "C"], _calls);
    }

    [Fact]
    public void Adding_the_same_handler_again_keeps_one_item_and_resets_a_timer()
    {
        _schedule.AddScheduleTimer(A, _owner, 1f, false);
        _schedule.Update(0.75f);
        // Adding again replaces the interval and restarts the elapsed time. Two updates then give
        // 1.5 s, below 2 s, and the last 0.5 s makes it fire; had the earlier 0.75 s been kept, it
        // would have fired at 2.25 s.
        _schedule.AddScheduleTimer(A, _owner, 2f, false);
        _schedule.AddScheduleEntry(B, _owner, false);
        // The repeated call also applies its paused flag to the existing entry, which is why B is
        // not called in this test.
        _schedule.AddScheduleEntry(B, _owner, true);

        _schedule.Update(0.75f);
        _schedule.Update(0.75f);

        Assert.Equal(2, _schedule.Count);
        Assert.Equal(2f, ((QXScheduleTimer)_schedule.Find(A, _owner)!).Interval);
        Assert.Empty(_calls);
        _schedule.Update(0.5f);
        Assert.Equal(["A"], _calls);
    }

    [Fact]
    public void Removing_and_adding_again_in_one_tick_keeps_the_item()
    {
        _schedule.AddScheduleEntry(A, _owner, false);
        _schedule.Update(0.1f);

        _schedule.RemoveSchedule(A, _owner);
        _schedule.AddScheduleEntry(A, _owner, false);
        _schedule.Update(0.1f);
        _schedule.Update(0.1f);

        Assert.Equal(["A", "A", "A"], _calls);
    }

    [Fact]
    public void Changes_during_a_tick_take_effect_as_the_walk_allows()
    {
        var other = new object();
        // This handler runs at priority 100. The items at 200 and 300 are still ahead, so removing
        // them stops them in this same update; A goes in at 1, a place already passed, and first
        // runs in the next one.
        _schedule.AddScheduleEntry(_ =>
        {
            _calls.Add("first");
            _schedule.RemoveAllSchedule(other);
            _schedule.AddScheduleEntry(A, _owner, 1, false);
        }, _owner, 100, false);
        _schedule.AddScheduleEntry(B, other, 200, false);
        _schedule.AddScheduleEntry(C, other, 300, false);

        _schedule.Update(0.1f);
        Assert.Equal(["first"], _calls);

        _calls.Clear();
        _schedule.Update(0.1f);
        Assert.Equal(["A", "first"], _calls);
        Assert.Equal(2, _schedule.Count);
    }

    [Fact]
    public void Paused_items_are_skipped_until_resumed()
    {
        // Added paused, so of the three updates only the middle one, between resume and pause,
        // calls A.
        _schedule.AddScheduleEntry(A, _owner, true);
        _schedule.Update(0.1f);
        _schedule.ResumeShcedule(A, _owner);
        _schedule.Update(0.1f);
        _schedule.PauseShcedule(A, _owner);
        _schedule.Update(0.1f);

        Assert.Equal(["A"], _calls);
    }

    [Fact]
    public void The_game_drives_the_shared_schedule_once_per_frame()
    {
        using var host = TestRun.StartWorld();
        host.FrameTime = 0.25f;
        var game = new KelpGame();
        game.InitFunc();
        // InitQXSdk has to come before the timer is added, because it provides the shared
        // schedule.
        game.InitQXSdk();
        var root = new Kelp.Engine.Core.SceneObject("KelpGame");
        root.AddComponent<KGameInitGo>().Game = game;
        var fired = new List<double>();
        QXSchedule.SP!.AddScheduleTimer(_ => fired.Add(host.World.Time.Seconds), _owner, 1f, 0f, 3, 1000, false);

        host.AdvanceSeconds(5);

        Assert.Equal([1d, 2d, 3d], fired);
        Assert.Equal(0, QXSchedule.SP.Count);
        QXSchedule.SP = null;
    }
}
