/*
 * Checks that Loom carries actions from other threads to the main thread, keeps each thread's
 * order, honours delays and tracks its pool tasks. Actions go into a queue through
 * QueueOnMainThread and run when the host runs a frame, so the tests step frames by hand, 0.1 s
 * each. The host field is made before the constructor body, which resets the process state and
 * then initializes Loom on that host's world.
 */
using Kelp.Composition;
using Kelp.Engine.Hosting;
using Kelp.Game.Framework;

namespace Kelp.Game.Tests.Framework;

public sealed class LoomTests : IDisposable
{
    private readonly HeadlessHost _host = new(frameTime: 0.1f);

    public LoomTests()
    {
        GameRun.ResetProcess();
        Loom.Initialize();
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Two_producer_threads_lose_nothing_and_everything_runs_on_the_main_thread()
    {
        const int perThread = 20000;
        var mainThread = Environment.CurrentManagedThreadId;
        var seen = new List<(int Producer, int Index)>();
        var offThread = 0;
        var go = new ManualResetEventSlim();
        var producers = new Thread[2];
        for (var p = 0; p < producers.Length; p++)
        {
            var producer = p;
            producers[p] = new Thread(() =>
            {
                go.Wait();
                for (var i = 0; i < perThread; i++)
                {
                    // A for loop has one variable shared by all closures, so the index is copied;
                    // otherwise an action that runs later would record whatever value the loop had
                    // reached.
                    var index = i;
                    Loom.QueueOnMainThread(_ =>
                    {
                        if (Environment.CurrentManagedThreadId != mainThread)
                        {
                            offThread++;
                        }

                        seen.Add((producer, index));
                    });
                }
            });
            producers[p].Start();
        }

        go.Set();
        // Frames run while the producers are still adding, so queueing and draining overlap.
        // Actions added after the last of these frames are picked up by the extra frame below.
        while (producers[0].IsAlive || producers[1].IsAlive)
        {
            _host.RunFrame();
        }

        _host.RunFrame();

        Assert.Equal(0, offThread);
        Assert.Equal(2 * perThread, seen.Count);
        for (var p = 0; p < 2; p++)
        {
            var indices = seen.Where(s => s.Producer == p).Select(s => s.Index).ToList();
            // Order is promised per producer only; how the two threads' actions interleave is left
            // open.
            Assert.Equal(Enumerable.Range(0, perThread), indices);
        }
    }

    [Fact]
    public void Immediate_actions_run_next_frame_and_delayed_ones_once_their_time_has_come()
    {
        _host.RunFrames(3);
        var queuedAt = _host.World.Time.Seconds;
        var ran = new List<(string Name, double Time)>();
        Loom.QueueOnMainThread(p => ran.Add(((string)p!, _host.World.Time.Seconds)), "delayed", 2f);
        Loom.QueueOnMainThread(p =>
        {
            ran.Add(((string)p!, _host.World.Time.Seconds));
            // An action queued while the queue is being run waits for the next frame: "now" runs
            // at +0.1 s and this one at +0.2 s, not in the same pass.
            Loom.QueueOnMainThread(_ => ran.Add(("queued while pumping", _host.World.Time.Seconds)));
        }, "now");

        _host.AdvanceSeconds(3);

        Assert.Equal(["now", "queued while pumping", "delayed"], ran.Select(r => r.Name));
        Assert.Equal(queuedAt + 0.1, ran[0].Time, 6);
        Assert.Equal(queuedAt + 0.2, ran[1].Time, 6);
        Assert.Equal(queuedAt + 2.0, ran[2].Time, 6);
    }

    [Fact]
    public void RunAsync_counts_its_pool_tasks_even_when_one_fails()
    {
        using var log = new LogCapture();
        using var done = new CountdownEvent(2);

        Assert.Null(Loom.RunAsync(() => done.Signal()));
        Loom.RunAsync(() =>
        {
            // Signalling before the throw lets the countdown reach zero although this task fails.
            // The task count may drop and the error may be logged a moment later, so both are
            // polled.
            done.Signal();
            throw new InvalidOperationException("background failure");
        });

        Assert.True(done.Wait(TimeSpan.FromSeconds(10)));
        Assert.True(SpinWait.SpinUntil(() => Loom.RunningThreads == 0, TimeSpan.FromSeconds(10)));
        Assert.True(SpinWait.SpinUntil(() => log.Mentions("background failure"), TimeSpan.FromSeconds(10)));
    }

    [Fact]
    public void One_queue_object_lives_in_the_persistent_scene()
    {
        Loom.Initialize();
        var current = Loom.Current;

        Assert.NotNull(current);
        Assert.Same(current, Loom.Current);
        Assert.Same(_host.World.Scenes.PersistentScene, current!.SceneObject.Scene);
        Assert.Equal("Loom", current.SceneObject.Name);
    }

    [Fact]
    public void The_first_callbacks_to_arrive_cost_the_frame_that_runs_them_nothing()
    {
        var ran = 0;
        // The delegate is created here, outside the measured frame, and reused for the three
        // calls.
        Action<object?> count = _ => ran++;
        _host.RunFrames(2);
        var worker = new Thread(() =>
        {
            for (var i = 0; i < 3; i++)
            {
                Loom.QueueOnMainThread(count);
            }
        });
        worker.Start();
        worker.Join();

        // The counter covers the calling thread only, so what the worker allocated while queueing
        // is left out. The join guarantees that all three actions are waiting before the
        // measurement starts.
        var before = GC.GetAllocatedBytesForCurrentThread();
        _host.RunFrame();

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(3, ran);
    }
}
