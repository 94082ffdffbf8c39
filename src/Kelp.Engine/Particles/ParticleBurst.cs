namespace Kelp.Engine.Particles;

/// <summary>A number of particles emitted at once, <see cref="Time"/> seconds into each cycle of the emitter.</summary>
[Serializable]
public sealed class ParticleBurst
{
    public float Time { get; set; }
    public int Count { get; set; }

    /// <summary>How many times the burst fires in a cycle, <see cref="Interval"/> seconds apart.</summary>
    public int Cycles { get; set; } = 1;
    public float Interval { get; set; } = 0.1f;

    public ParticleBurst()
    {
    }

    public ParticleBurst(float time, int count)
    {
        Time = time;
        Count = count;
    }
}
