using Kelp.Engine.Core;

namespace Kelp.Engine.Tweening;

/// <summary>
/// A handle to a sequence: tweens and callbacks placed on one timeline, played as one tween.
/// Build it before it starts (in the frame it was made, or during its delay); a tween added to it
/// is driven by the sequence from then on. Converts to a <see cref="Tweener"/> for the common settings.
/// </summary>
public readonly struct Sequence
{
    private readonly Tweener _handle;

    internal Sequence(Tweener handle) => _handle = handle;

    public Tweener Tweener => _handle;

    public bool IsActive => _handle.IsActive;

    public bool IsPlaying => _handle.IsPlaying;

    public bool IsComplete => _handle.IsComplete;

    /// <summary>Seconds of one cycle so far: the end of the latest entry.</summary>
    public float Duration
    {
        get
        {
            var core = _handle.Live;
            core?.RecomputeDuration();
            return core?.Duration ?? 0f;
        }
    }

    public static implicit operator Tweener(Sequence sequence) => sequence._handle;

    /// <summary>Adds the tween at the end of the timeline.</summary>
    public Sequence Append(Tweener tween)
    {
        if (Adopt(tween) is { } child)
        {
            _handle.Live!.Append(child);
        }

        return this;
    }

    /// <summary>Adds the tween at the start time of the entry added last, to run alongside it.</summary>
    public Sequence Join(Tweener tween)
    {
        if (Adopt(tween) is { } child)
        {
            _handle.Live!.Join(child);
        }

        return this;
    }

    public Sequence Insert(float time, Tweener tween)
    {
        if (Adopt(tween) is { } child)
        {
            _handle.Live!.Insert(time, child);
        }

        return this;
    }

    /// <summary>Calls back at the end of the timeline as it is now.</summary>
    public Sequence AppendCallback(Action callback)
    {
        if (Editable() is { } core)
        {
            core.RecomputeDuration();
            core.InsertCallback(core.Duration, callback);
        }

        return this;
    }

    public Sequence InsertCallback(float time, Action callback)
    {
        Editable()?.InsertCallback(time, callback);
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        Editable()?.AppendInterval(seconds);
        return this;
    }

    public Sequence SetDelay(float seconds)
    {
        _handle.SetDelay(seconds);
        return this;
    }

    public Sequence SetLoops(int loops)
    {
        _handle.SetLoops(loops);
        return this;
    }

    public Sequence SetAutoKill(bool autoKill)
    {
        _handle.SetAutoKill(autoKill);
        return this;
    }

    public Sequence SetUnscaled(bool unscaled = true)
    {
        _handle.SetUnscaled(unscaled);
        return this;
    }

    public Sequence SetTarget(object? target)
    {
        _handle.SetTarget(target);
        return this;
    }

    public Sequence OnComplete(Action? callback)
    {
        _handle.OnComplete(callback);
        return this;
    }

    public Sequence Pause()
    {
        _handle.Pause();
        return this;
    }

    public Sequence Play()
    {
        _handle.Play();
        return this;
    }

    public Sequence Restart()
    {
        _handle.Restart();
        return this;
    }

    public void Kill(bool complete = false) => _handle.Kill(complete);

    public void Complete() => _handle.Complete();

    private TweenCore? Editable()
    {
        var core = _handle.Live;
        if (core is null)
        {
            return null;
        }

        if (core.Started)
        {
            Log.Warning("A sequence that has started cannot take new entries; the entry is ignored.");
            return null;
        }

        return core;
    }

    private TweenCore? Adopt(Tweener tween)
    {
        var core = Editable();
        var child = tween.Live;
        if (core is null || child is null)
        {
            return null;
        }

        if (child == core || child.Parent is not null || child.Started)
        {
            Log.Warning("A tween that runs already, or belongs to a sequence, cannot be added to a sequence; it is ignored.");
            return null;
        }

        return child;
    }
}
