using Kelp.Engine.Core;

namespace Kelp.Engine.Animation;

/// <summary>
/// The running time of one bound clip: advances, wraps or stops at the end, and fires the clip's
/// events whose time the playback crosses. Events at the very start fire on the first advance.
/// </summary>
internal sealed class ClipPlayback
{
    // Beyond this many cycles in one step the events of the skipped cycles are dropped.
    private const int MaxWrapsPerStep = 64;

    private bool _fresh;
    private int _version;

    public ClipBinding? Binding { get; private set; }

    /// <summary>Seconds into the current cycle.</summary>
    public float Time { get; private set; }

    /// <summary>Cycles completed by a looping clip.</summary>
    public int Cycles { get; private set; }

    public bool Loop { get; private set; }

    /// <summary>A clip that does not loop has reached its end.</summary>
    public bool Finished { get; private set; }

    public float Length => Binding?.Length ?? 0f;

    /// <summary>Cycles completed plus the part of the current one (0…1 for a clip that does not loop).</summary>
    public float NormalizedTime
    {
        get
        {
            var length = Length;
            return length > 0f ? Cycles + (Time / length) : (Finished ? 1f : 0f);
        }
    }

    public void Start(ClipBinding? binding, bool loop, float normalizedTime)
    {
        _version++;
        Binding = binding;
        Loop = loop;
        Finished = false;
        _fresh = true;
        Cycles = 0;
        Time = 0f;
        var length = Length;
        if (length <= 0f || !(normalizedTime > 0f))
        {
            return;
        }

        if (loop)
        {
            var whole = MathF.Floor(normalizedTime);
            Cycles = (int)MathF.Min(whole, int.MaxValue);
            Time = (normalizedTime - whole) * length;
            return;
        }

        Time = MathF.Min(normalizedTime, 1f) * length;
        Finished = normalizedTime >= 1f;
    }

    public void Stop()
    {
        _version++;
        Binding = null;
        Finished = false;
        Time = 0f;
        Cycles = 0;
    }

    public void Apply(float weight) => Binding?.Apply(Time, weight);

    /// <summary>
    /// Moves time on by <paramref name="delta"/> seconds, firing crossed events at <paramref name="receiver"/>.
    /// True when a clip that does not loop reached its end in this step; <paramref name="overflow"/> is the time left over.
    /// </summary>
    public bool Advance(float delta, SceneObject receiver, out float overflow)
    {
        overflow = 0f;
        if (Binding is null || Finished)
        {
            return false;
        }

        if (delta <= 0f)
        {
            Time = MathF.Max(0f, Time + delta);
            return false;
        }

        var length = Length;
        var version = _version;
        var end = Time + delta;
        if (!Loop || length <= 0f)
        {
            var stop = length <= 0f ? 0f : MathF.Min(end, length);
            if (!FireEvents(Time, stop, receiver, version))
            {
                return false;
            }

            Time = stop;
            if (Loop || end < length)
            {
                return false;
            }

            Finished = true;
            overflow = end - length;
            return true;
        }

        if (end >= length * MaxWrapsPerStep)
        {
            // A huge step (a stalled frame on a tiny clip): skip whole cycles without their events.
            var skipped = MathF.Floor(end / length) - 1f;
            Cycles += (int)skipped;
            end = MathF.Max(0f, end - (skipped * length));
            Time = 0f;
            _fresh = true;
        }

        while (end >= length)
        {
            if (!FireEvents(Time, length, receiver, version))
            {
                return false;
            }

            end -= length;
            Time = 0f;
            Cycles++;
            _fresh = true;
        }

        if (FireEvents(Time, end, receiver, version))
        {
            Time = end;
        }

        return false;
    }

    /// <summary>Fires events in (from, to], or [from, to] on a fresh start; false when a handler restarted the playback.</summary>
    private bool FireEvents(float from, float to, SceneObject receiver, int version)
    {
        var includeFrom = _fresh;
        _fresh = false;
        var events = Binding!.Events;
        for (var i = 0; i < events.Length; i++)
        {
            var at = events[i].Time;
            if (at > to)
            {
                break;
            }

            if (at > from || (includeFrom && at == from))
            {
                receiver.SendMessage(events[i].FunctionName, Binding.EventArguments[i], requireReceiver: false);
                if (version != _version)
                {
                    return false;
                }
            }
        }

        return true;
    }
}
