namespace Kelp.Engine.Tweening;

/// <summary>
/// The sequence side of a tween body: children and callbacks placed at times, played forwards in
/// the order they were added, so a callback added after a tween runs after that tween completes
/// at the same moment.
/// </summary>
internal sealed partial class TweenCore
{
    private readonly List<SequenceEntry> _entries = [];
    private float _sequencePosition = -1f;
    private float _lastStart;
    private float _explicitEnd;

    private struct SequenceEntry
    {
        public float Time;
        public TweenCore? Child;
        public Action? Callback;
        public bool Done;
    }

    public int EntryCount => _entries.Count;

    public void Append(TweenCore child)
    {
        RecomputeDuration();
        Insert(Duration, child);
    }

    /// <summary>Runs the child together with the entry added last.</summary>
    public void Join(TweenCore child) => Insert(_lastStart, child);

    public void Insert(float time, TweenCore child)
    {
        time = MathF.Max(0f, time);
        child.Parent = this;
        child.Paused = false;
        _entries.Add(new SequenceEntry { Time = time, Child = child });
        _lastStart = time;
        Duration = MathF.Max(Duration, time + child.Span);
    }

    public void InsertCallback(float time, Action callback)
    {
        time = MathF.Max(0f, time);
        _entries.Add(new SequenceEntry { Time = time, Callback = callback });
        _lastStart = time;
        _explicitEnd = MathF.Max(_explicitEnd, time);
        Duration = MathF.Max(Duration, time);
    }

    public void AppendInterval(float seconds)
    {
        RecomputeDuration();
        Duration += MathF.Max(0f, seconds);
        _explicitEnd = Duration;
    }

    /// <summary>Children's delays and loops may be set after they were added: measure again.</summary>
    public void RecomputeDuration()
    {
        var end = _explicitEnd;
        for (var i = 0; i < _entries.Count; i++)
        {
            if (_entries[i].Child is { } child)
            {
                end = MathF.Max(end, _entries[i].Time + child.Span);
            }
        }

        Duration = end;
    }

    public void ReleaseChildren(TweenSystem system)
    {
        for (var i = 0; i < _entries.Count; i++)
        {
            if (_entries[i].Child is { } child)
            {
                system.Release(child);
            }
        }
    }

    private void ClearSequence()
    {
        _entries.Clear();
        _sequencePosition = -1f;
        _lastStart = 0f;
        _explicitEnd = 0f;
    }

    private void RenderChildren(float position)
    {
        var from = _sequencePosition;
        _sequencePosition = position;
        for (var i = 0; i < _entries.Count; i++)
        {
            var entry = _entries[i];
            if (entry.Callback is not null)
            {
                if (from < entry.Time && entry.Time <= position)
                {
                    Tween.Invoke(entry.Callback, "sequence callback");
                    if (Killed || _entries.Count == 0)
                    {
                        // A callback killed the sequence (or it went back to the pool).
                        return;
                    }
                }

                continue;
            }

            var child = entry.Child!;
            if (entry.Done || child.Killed || position < entry.Time)
            {
                continue;
            }

            if (child.Render(position - entry.Time))
            {
                entry.Done = true;
                _entries[i] = entry;
                child.Complete = true;
                if (child.OnComplete is not null)
                {
                    Tween.Invoke(child.OnComplete, "completion callback");
                    if (Killed || _entries.Count == 0)
                    {
                        return;
                    }
                }
            }
        }
    }

    private void RestartChildren()
    {
        // Latest first, so the earliest child's start values are the ones left on a shared target.
        for (var i = _entries.Count - 1; i >= 0; i--)
        {
            var entry = _entries[i];
            if (entry.Child is { Killed: false } child)
            {
                child.Rewind();
            }

            entry.Done = false;
            _entries[i] = entry;
        }

        _sequencePosition = -1f;
    }
}
