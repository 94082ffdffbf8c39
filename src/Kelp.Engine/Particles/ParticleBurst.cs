namespace Kelp.Engine.Particles;

/// <summary>A number of particles emitted at once, <see cref="Time"/> seconds into each cycle of the emitter.</summary>
[Serializable]
public sealed class ParticleBurst
{
    public float Time;
    public int Count;

    /// <summary>How many times the burst fires in a cycle, <see cref="Interval"/> seconds apart.</summary>
    public int Cycles = 1;
    public float Interval = 0.1f;

    public ParticleBurst()
    {
    }

    public ParticleBurst(float time, int count)
    {
        Time = time;
        Count = count;
    }
}
