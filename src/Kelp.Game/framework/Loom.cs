using Kelp.Engine.Core;

namespace Kelp.Game.Framework;

/// <summary>
/// Main-thread queue: any thread hands it an action, which runs on the main thread in a later frame,
/// at once or after a delay in game time. The queues are locked only while items are moved, never
/// while actions run, so an action may queue further actions.
/// </summary>
public sealed class Loom : Component
{
    public const string ObjectName = "Loom";

    public static int maxThreads = 8;
    private static int numThreads;
    private static Loom? _current;
    private static bool initialized;
    private static readonly object InitGate = new();
    private static readonly object SlotGate = new();

    // Room for a frame's callbacks from the start, so the first ones to arrive cost the frame nothing.
    private const int QueueRoom = 16;
    private readonly List<NoDelayedQueueItem> _actions = new(QueueRoom);
    private readonly List<DelayedQueueItem> _delayed = new(QueueRoom);
    private readonly List<NoDelayedQueueItem> _currentActions = new(QueueRoom);
    private readonly List<DelayedQueueItem> _currentDelayed = new(QueueRoom);

    public static Loom? Current
    {
        get
        {
            Initialize();
            return _current;
        }
    }

    /// <summary>Number of pool tasks started by <see cref="RunAsync"/> and not finished.</summary>
    public static int RunningThreads => Volatile.Read(ref numThreads);

    /// <summary>Makes the queue's persistent object once per process, while a world runs.</summary>
    public static void Initialize()
    {
        lock (InitGate)
        {
            if (initialized)
            {
                return;
            }

            var world = World.Current;
            if (world is null)
            {
                return;
            }

            initialized = true;
            var host = SceneObject.CreateIn(world.Scenes.PersistentScene, ObjectName);
            host.AddComponent<Loom>();
        }
    }

    public static void QueueOnMainThread(Action<object?> _action) => QueueOnMainThread(_action, null, 0f);

    public static void QueueOnMainThread(Action<object?> _action, object? _param) => QueueOnMainThread(_action, _param, 0f);

    public static void QueueOnMainThread(Action<object?> _action, object? _param, float _time)
    {
        var loom = Current;
        if (loom is null)
        {
            Log.Error("Loom: no main-thread queue is running (no world, or it was switched off); the action is dropped.");
            return;
        }

        if (_time != 0f)
        {
            lock (loom._delayed)
            {
                loom._delayed.Add(new DelayedQueueItem(loom.CallTime() + _time, _action, _param));
            }
        }
        else
        {
            lock (loom._actions)
            {
                loom._actions.Add(new NoDelayedQueueItem(_action, _param));
            }
        }
    }

    /// <summary>Runs the action on the thread pool, waiting (looking again at least every 100 ms) while 8 tasks run. Always returns null.</summary>
    public static Thread? RunAsync(Action _action)
    {
        Initialize();
        lock (SlotGate)
        {
            // A finishing task wakes the wait at once; the timeout keeps a changed maxThreads noticed.
            while (Volatile.Read(ref numThreads) >= maxThreads)
            {
                Monitor.Wait(SlotGate, 100);
            }

            Interlocked.Increment(ref numThreads);
        }

        ThreadPool.QueueUserWorkItem(RunAction, _action);
        return null;
    }

    private static void RunAction(object? _action)
    {
        try
        {
            ((Action)_action!)();
        }
        catch (Exception e)
        {
            Log.Error($"Loom: a background action failed: {e}");
        }
        finally
        {
            lock (SlotGate)
            {
                Interlocked.Decrement(ref numThreads);
                Monitor.PulseAll(SlotGate);
            }
        }
    }

    /// <summary>Forgets the queue of an ended world, so the next world makes its own.</summary>
    internal static void ResetForNewWorld()
    {
        lock (InitGate)
        {
            _current = null;
            initialized = false;
        }
    }

    protected override void OnCreated()
    {
        _current = this;
        initialized = true;
    }

    protected override void OnDisabled()
    {
        if (ReferenceEquals(_current, this))
        {
            _current = null;
        }
    }

    protected override void OnUpdate(float deltaTime)
    {
        var now = World?.Time.Seconds ?? 0d;

        // Counts are read without the lock only to skip empty work; the move itself is locked.
        if (_actions.Count > 0)
        {
            _currentActions.Clear();
            lock (_actions)
            {
                _currentActions.AddRange(_actions);
                _actions.Clear();
            }

            foreach (var item in _currentActions)
            {
                RunIsolated(item.Action, item.Param);
            }

            _currentActions.Clear();
        }

        if (_delayed.Count > 0)
        {
            _currentDelayed.Clear();
            lock (_delayed)
            {
                for (var i = 0; i < _delayed.Count; i++)
                {
                    if (_delayed[i].Time <= now)
                    {
                        _currentDelayed.Add(_delayed[i]);
                        _delayed.RemoveAt(i);
                        i--;
                    }
                }
            }

            foreach (var item in _currentDelayed)
            {
                RunIsolated(item.Action, item.Param);
            }

            _currentDelayed.Clear();
        }
    }

    // One failing action must not cost the others of the frame their turn (every ad callback comes this way).
    private static void RunIsolated(Action<object?> _action, object? _param)
    {
        try
        {
            _action(_param);
        }
        catch (Exception e)
        {
            Log.Error($"Loom: a queued action failed: {e}");
        }
    }

    // A delay counts from the game time of the frame the call is made in, not from the pump's last
    // run: an item queued before the pump in a frame would otherwise fall due a frame early.
    private double CallTime() => World?.Time.Seconds ?? 0d;

    private readonly record struct NoDelayedQueueItem(Action<object?> Action, object? Param);

    private readonly record struct DelayedQueueItem(double Time, Action<object?> Action, object? Param);
}
