using Kelp.Engine.Core;

namespace Kelp.Engine.Tweening;

/// <summary>
/// Runs the world's tweens once a frame, after routines. Bodies come from a pool and go back to it
/// when killed or complete, so a running tween allocates nothing. Tweens made while the system runs
/// (in a completion callback) start with the next frame.
/// </summary>
public sealed class TweenSystem : IFrameSystem
{
    private readonly List<TweenCore> _active = [];
    private readonly Stack<TweenCore> _pool = new();
    private long _nextId;

    public FramePhase Phase => FramePhase.Advance;

    public int Order => 0;

    /// <summary>Tweens and sequences the system drives now (killed ones until the end of their frame).</summary>
    public int ActiveCount => _active.Count;

    /// <summary>Bodies waiting in the pool.</summary>
    public int PooledCount => _pool.Count;

    public void Run(World world)
    {
        var scaled = world.Time.Delta;
        var unscaled = world.Time.UnscaledDelta;
        var count = _active.Count;
        try
        {
            for (var i = 0; i < count; i++)
            {
                Step(_active[i], scaled, unscaled);
            }
        }
        finally
        {
            Sweep();
        }
    }

    /// <summary>Kills every tween whose target is <paramref name="target"/>; with <paramref name="complete"/> they jump to their end first.</summary>
    public int KillAll(object target, bool complete = false)
    {
        var killed = 0;
        for (var i = 0; i < _active.Count; i++)
        {
            var core = _active[i];
            if (!core.Killed && core.Parent is null && ReferenceEquals(core.Target, target))
            {
                Kill(core, complete);
                killed++;
            }
        }

        return killed;
    }

    public int KillAll()
    {
        var killed = 0;
        for (var i = 0; i < _active.Count; i++)
        {
            var core = _active[i];
            if (!core.Killed && core.Parent is null)
            {
                Kill(core, complete: false);
                killed++;
            }
        }

        return killed;
    }

    /// <summary>True while a live tween (not killed, not finished) has this target.</summary>
    public bool IsTweening(object target)
    {
        for (var i = 0; i < _active.Count; i++)
        {
            var core = _active[i];
            if (!core.Killed && !core.Complete && core.Parent is null && ReferenceEquals(core.Target, target))
            {
                return true;
            }
        }

        return false;
    }

    internal TweenCore Rent(TweenKind kind, object? target)
    {
        var core = _pool.Count > 0 ? _pool.Pop() : new TweenCore();
        core.InPool = false;
        core.Id = ++_nextId;
        core.Kind = kind;
        core.Target = target;
        _active.Add(core);
        return core;
    }

    internal void Kill(TweenCore core, bool complete)
    {
        if (core.Killed)
        {
            return;
        }

        if (complete)
        {
            Complete(core);
        }

        // Back to the pool at the next sweep; every handle to it is dead from now on.
        core.Killed = true;
    }

    /// <summary>Jumps to the end (of the current cycle when it repeats forever) and runs the completion callback.</summary>
    internal void Complete(TweenCore core)
    {
        if (core.Killed || core.Complete)
        {
            return;
        }

        core.Elapsed = core.EndTime;
        var finished = core.Render(core.Elapsed);
        if (core.Killed)
        {
            return;
        }

        if (finished || core.Loops < 0)
        {
            Finish(core);
        }
    }

    internal void Release(TweenCore core)
    {
        if (core.Kind == TweenKind.Sequence)
        {
            core.ReleaseChildren(this);
        }

        core.Clear();
        core.InPool = true;
        _pool.Push(core);
    }

    private void Step(TweenCore core, float scaled, float unscaled)
    {
        if (core.Killed || core.Parent is not null || core.Paused || core.Complete)
        {
            return;
        }

        if (core.TargetGone)
        {
            core.Killed = true;
            return;
        }

        core.Elapsed += core.Unscaled ? unscaled : scaled;
        if (core.Render(core.Elapsed) && !core.Killed)
        {
            Finish(core);
        }
    }

    private static void Finish(TweenCore core)
    {
        core.Complete = true;
        var id = core.Id;
        if (core.OnComplete is not null)
        {
            Tween.Invoke(core.OnComplete, "completion callback");
        }

        // The callback may have restarted or killed it.
        if (core.Id == id && core.Complete && core.AutoKill)
        {
            core.Killed = true;
        }
    }

    private void Sweep()
    {
        var write = 0;
        for (var read = 0; read < _active.Count; read++)
        {
            var core = _active[read];

            // A sequence's child still listed here when its sequence was released in this sweep is
            // in the pool already: keeping it would give one body to two tweens.
            if (core.Parent is not null || core.InPool)
            {
                // Owned by a sequence from now on.
                continue;
            }

            if (core.Killed)
            {
                Release(core);
                continue;
            }

            _active[write++] = core;
        }

        if (write < _active.Count)
        {
            _active.RemoveRange(write, _active.Count - write);
        }
    }
}
