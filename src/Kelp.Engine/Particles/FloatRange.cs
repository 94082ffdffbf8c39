namespace Kelp.Engine.Particles;

/// <summary>A value picked at random between <see cref="Min"/> and <see cref="Max"/> for each particle.</summary>
[Serializable]
public struct FloatRange(float min, float max)
{
    public float Min { get; set; } = min;
    public float Max { get; set; } = max;

    public FloatRange(float value)
        : this(value, value)
    {
    }

    /// <summary>The value at <paramref name="t"/> (0…1) of the way from min to max.</summary>
    public readonly float At(float t) => Min + ((Max - Min) * t);

    public override readonly string ToString() => Min == Max ? $"{Min}" : $"{Min}…{Max}";
}
