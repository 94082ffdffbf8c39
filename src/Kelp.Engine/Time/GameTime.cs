namespace Kelp.Engine.Time;

/// <summary>Frame timing as the components see it. Owned and advanced by the world's frame loop.</summary>
public sealed class GameTime
{
    public const float DefaultFixedDelta = 0.02f;

    /// <summary>Seconds of game time since the world started.</summary>
    public double Seconds { get; private set; }

    /// <summary>Game seconds of the current frame.</summary>
    public float Delta { get; private set; }

    /// <summary>Real seconds of the current frame, before the time scale.</summary>
    public float UnscaledDelta { get; private set; }

    /// <summary>Seconds of one physics tick; must be above zero, or a frame would never finish its ticks.</summary>
    public float FixedDelta
    {
        get => _fixedDelta;
        set => _fixedDelta = value > 0f && float.IsFinite(value)
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "A physics tick must last more than zero seconds.");
    }

    public float TimeScale { get; set; } = 1f;

    /// <summary>Counts completed frames; the first frame is number 1.</summary>
    public long Frame { get; private set; }

    /// <summary>Physics ticks run so far in the current frame.</summary>
    public int PhysicsTicksThisFrame { get; internal set; }

    /// <summary>Upper bound on one frame's delta so a stall does not run hundreds of physics ticks.</summary>
    public float MaxDelta { get; set; } = 0.25f;

    internal float Accumulator;

    private float _fixedDelta = DefaultFixedDelta;

    internal void BeginFrame(float unscaledDelta)
    {
        if (unscaledDelta < 0f)
        {
            unscaledDelta = 0f;
        }

        if (unscaledDelta > MaxDelta)
        {
            unscaledDelta = MaxDelta;
        }

        UnscaledDelta = unscaledDelta;
        Delta = unscaledDelta * TimeScale;
        Seconds += Delta;
        Frame++;
        PhysicsTicksThisFrame = 0;
    }
}
