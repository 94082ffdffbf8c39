using Kelp.Engine.Routines;

namespace Kelp.Engine.Tweening;

/// <summary>
/// A handle to a running tween or sequence. Settings chain (<c>Tween.Scale(t, v, 0.5f).SetEase(Ease.OutBack)</c>).
/// A handle outlives its tween safely: once the tween is killed or removed after completing, every
/// call on the handle does nothing and <see cref="IsActive"/> is false. The default handle is such a dead one.
/// </summary>
public readonly struct Tweener : IEquatable<Tweener>
{
    private readonly TweenCore? _core;
    private readonly long _id;
    private readonly TweenSystem? _system;

    internal Tweener(TweenCore core, TweenSystem system)
    {
        _core = core;
        _id = core.Id;
        _system = system;
    }

    /// <summary>Not killed and not yet removed (a finished tween with auto-kill off stays active).</summary>
    public bool IsActive => Live is not null;

    /// <summary>Active, not paused and not finished.</summary>
    public bool IsPlaying => Live is { Paused: false, Complete: false };

    public bool IsPaused => Live is { Paused: true };

    public bool IsComplete => Live is { Complete: true };

    /// <summary>Seconds of one cycle, without the delay.</summary>
    public float Duration => Live?.Duration ?? 0f;

    /// <summary>Seconds played so far, delay included.</summary>
    public float Elapsed => Live?.Elapsed ?? 0f;

    internal TweenCore? Live => _core is not null && _core.Id == _id && !_core.Killed ? _core : null;

    public Tweener SetEase(Ease ease)
    {
        if (Live is { } core)
        {
            core.Ease = ease;
        }

        return this;
    }

    /// <summary>An easing with a chosen overshoot (back easings; 1.70158 is the usual one).</summary>
    public Tweener SetEase(Ease ease, float overshoot)
    {
        if (Live is { } core)
        {
            core.Ease = ease;
            core.Overshoot = overshoot;
        }

        return this;
    }

    /// <summary>Seconds to wait before starting; the start values are read when it ends.</summary>
    public Tweener SetDelay(float seconds)
    {
        if (Live is { } core)
        {
            core.Delay = MathF.Max(0f, seconds);
        }

        return this;
    }

    /// <summary>Plays <paramref name="loops"/> cycles (−1 repeats forever).</summary>
    public Tweener SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (Live is { } core)
        {
            core.Loops = loops < 0 ? -1 : Math.Max(1, loops);
            core.LoopType = type;
        }

        return this;
    }

    /// <summary>With false, the tween stays after completing (it can be restarted) until killed.</summary>
    public Tweener SetAutoKill(bool autoKill)
    {
        if (Live is { } core)
        {
            core.AutoKill = autoKill;
        }

        return this;
    }

    /// <summary>Runs on real time, ignoring the time scale.</summary>
    public Tweener SetUnscaled(bool unscaled = true)
    {
        if (Live is { } core)
        {
            core.Unscaled = unscaled;
        }

        return this;
    }

    /// <summary>Ties the tween to a component or object: it is killed silently when that is destroyed.</summary>
    public Tweener SetTarget(object? target)
    {
        if (Live is { } core)
        {
            core.Target = target;
        }

        return this;
    }

    /// <summary>Called once when the tween reaches its end (not when killed).</summary>
    public Tweener OnComplete(Action? callback)
    {
        if (Live is { } core)
        {
            core.OnComplete = callback;
        }

        return this;
    }

    public Tweener Pause()
    {
        if (Live is { } core)
        {
            core.Paused = true;
        }

        return this;
    }

    public Tweener Play()
    {
        if (Live is { } core)
        {
            core.Paused = false;
        }

        return this;
    }

    /// <summary>Back to the start and playing; the start values read at the first start are kept.</summary>
    public Tweener Restart()
    {
        if (Live is { } core)
        {
            core.Paused = false;
            core.Rewind();
        }

        return this;
    }

    /// <summary>Stops the tween where it is; with <paramref name="complete"/> it jumps to its end and completes first.</summary>
    public void Kill(bool complete = false)
    {
        if (Live is { } core)
        {
            _system!.Kill(core, complete);
        }
    }

    /// <summary>Jumps to the end and runs the completion callback.</summary>
    public void Complete()
    {
        if (Live is { } core)
        {
            _system!.Complete(core);
        }
    }

    /// <summary>A wait for routines: over when the tween completes or dies.</summary>
    public RoutineWait WaitForCompletion() => new WaitForTween(this);

    public bool Equals(Tweener other) => _core == other._core && _id == other._id;

    public override bool Equals(object? obj) => obj is Tweener other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(_core, _id);

    public static bool operator ==(Tweener left, Tweener right) => left.Equals(right);

    public static bool operator !=(Tweener left, Tweener right) => !left.Equals(right);

    private sealed class WaitForTween(Tweener tween) : RoutineWait
    {
        internal override bool IsDone(RoutineRunner runner) => !tween.IsPlaying && !tween.IsPaused;
    }
}
