using Kelp.Engine.Core;

namespace Kelp.Engine.Routines;

/// <summary>
/// Steps timed routines once per frame, after the components' frame updates. A routine's first step
/// runs as soon as it starts; after a yield it is looked at again no earlier than the next frame, so
/// a routine started from a frame update that yields null resumes one frame later, not in the same one.
/// </summary>
public sealed class RoutineRunner
{
    private sealed class Routine
    {
        public long Id;
        public Component? Owner;
        public IEnumerator<RoutineWait?>? Body;
        public RoutineWait? Wait;
        public bool WaitingFrame;
        public bool Stopped;

        /// <summary>The frame of the last step; the routine is not looked at again in that frame.</summary>
        public long SteppedFrame;

        /// <summary>Per-routine state of <see cref="Wait"/>, so one wait object can serve many routines.</summary>
        public double WaitState;
    }

    private readonly List<Routine> _active = [];
    private readonly List<Routine> _joining = [];
    private readonly Stack<Routine> _pool = new();
    private readonly Func<double> _now;
    private readonly Func<long>? _frame;
    private long _nextId = 1;
    private long _passes;
    private bool _stepping;

    public RoutineRunner(Func<double> now) => _now = now;

    /// <param name="now">Game seconds.</param>
    /// <param name="frame">The number of the frame in progress (or the last one, between frames).</param>
    public RoutineRunner(Func<double> now, Func<long> frame)
    {
        _now = now;
        _frame = frame;
    }

    internal double Now => _now();

    /// <summary>The state slot of the wait being begun or checked; see <see cref="Routine.WaitState"/>.</summary>
    internal double WaitState { get; set; }

    // Without a frame source (a runner stepped by hand), each pass counts as a frame.
    private long CurrentFrame() => _frame?.Invoke() ?? (_stepping ? _passes : _passes - 1);

    public int Count
    {
        get
        {
            var n = 0;
            foreach (var r in _active)
            {
                if (!r.Stopped)
                {
                    n++;
                }
            }

            foreach (var r in _joining)
            {
                if (!r.Stopped)
                {
                    n++;
                }
            }

            return n;
        }
    }

    public RoutineHandle Start(Component? owner, IEnumerator<RoutineWait?> body)
    {
        var routine = _pool.Count > 0 ? _pool.Pop() : new Routine();
        routine.Id = _nextId++;
        routine.Owner = owner;
        routine.Body = body;
        routine.Wait = null;
        routine.WaitingFrame = false;
        routine.Stopped = false;
        if (owner is not null)
        {
            owner.RoutineCount++;
        }

        var handle = new RoutineHandle(routine.Id);
        if (!Advance(routine))
        {
            Recycle(routine);
            return handle;
        }

        (_stepping ? _joining : _active).Add(routine);
        return handle;
    }

    public bool IsRunning(RoutineHandle handle)
    {
        if (handle.IsNone)
        {
            return false;
        }

        return Find(_active, handle.Id) is not null || Find(_joining, handle.Id) is not null;
    }

    public void Stop(RoutineHandle handle)
    {
        if (handle.IsNone)
        {
            return;
        }

        var routine = Find(_active, handle.Id) ?? Find(_joining, handle.Id);
        if (routine is not null)
        {
            MarkStopped(routine);
        }
    }

    public void StopAll(Component owner)
    {
        StopOwned(_active, owner);
        StopOwned(_joining, owner);
    }

    /// <summary>One pass: every routine whose wait is over takes its next step.</summary>
    public void Step()
    {
        _passes++;
        _stepping = true;
        try
        {
            var frame = CurrentFrame();
            for (var i = 0; i < _active.Count; i++)
            {
                var routine = _active[i];
                if (routine.Stopped || routine.SteppedFrame >= frame)
                {
                    continue;
                }

                if (routine.WaitingFrame)
                {
                    routine.WaitingFrame = false;
                }
                else if (routine.Wait is not null && !IsWaitDone(routine))
                {
                    continue;
                }

                if (!Advance(routine))
                {
                    MarkStopped(routine);
                }
            }
        }
        finally
        {
            _stepping = false;
        }

        var write = 0;
        for (var i = 0; i < _active.Count; i++)
        {
            var routine = _active[i];
            if (routine.Stopped)
            {
                Recycle(routine);
            }
            else
            {
                _active[write++] = routine;
            }
        }

        _active.RemoveRange(write, _active.Count - write);
        foreach (var routine in _joining)
        {
            if (routine.Stopped)
            {
                Recycle(routine);
            }
            else
            {
                _active.Add(routine);
            }
        }

        _joining.Clear();
    }

    private bool Advance(Routine routine)
    {
        bool more;
        try
        {
            more = routine.Body!.MoveNext();
        }
        catch (Exception e)
        {
            Log.Error($"Routine of {routine.Owner?.ToString() ?? "a plain object"} failed: {e}");
            return false;
        }

        if (!more || routine.Stopped)
        {
            return false;
        }

        var wait = routine.Body.Current;
        routine.Wait = wait;
        routine.WaitingFrame = wait is null;
        routine.SteppedFrame = CurrentFrame();
        if (wait is not null)
        {
            WaitState = 0;
            wait.Begin(this);
            routine.WaitState = WaitState;
        }

        return true;
    }

    private bool IsWaitDone(Routine routine)
    {
        WaitState = routine.WaitState;
        var done = routine.Wait!.IsDone(this);
        routine.WaitState = WaitState;
        return done;
    }

    private void MarkStopped(Routine routine)
    {
        if (routine.Stopped)
        {
            return;
        }

        routine.Stopped = true;
        if (routine.Owner is not null)
        {
            routine.Owner.RoutineCount--;
        }
    }

    private void Recycle(Routine routine)
    {
        if (!routine.Stopped)
        {
            MarkStopped(routine);
        }

        routine.Body = null;
        routine.Owner = null;
        routine.Wait = null;
        _pool.Push(routine);
    }

    private void StopOwned(List<Routine> list, Component owner)
    {
        foreach (var routine in list)
        {
            if (routine.Owner == owner)
            {
                MarkStopped(routine);
            }
        }
    }

    private static Routine? Find(List<Routine> list, long id)
    {
        foreach (var routine in list)
        {
            if (routine.Id == id && !routine.Stopped)
            {
                return routine;
            }
        }

        return null;
    }
}
