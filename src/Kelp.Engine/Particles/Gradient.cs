using Kelp.Engine.Core;

namespace Kelp.Engine.Particles;

/// <summary>A colour at a time: one colour per key, blended linearly between keys, held beyond the ends.</summary>
[Serializable]
public sealed class Gradient
{
    public List<GradientKey> Keys { get; set; } = [];

    public Gradient()
    {
    }

    public Gradient(params GradientKey[] keys) => Keys.AddRange(keys);

    /// <summary>From one colour to another over 0…1.</summary>
    public static Gradient Between(Color from, Color to) => new(new GradientKey(0f, from), new GradientKey(1f, to));

    /// <summary>The colour at <paramref name="time"/> (0…1); white without keys. Keys are expected in time order.</summary>
    public Color Evaluate(float time)
    {
        var keys = Keys;
        if (keys.Count == 0)
        {
            return Color.White;
        }

        if (time <= keys[0].Time)
        {
            return keys[0].Color;
        }

        for (var i = 1; i < keys.Count; i++)
        {
            var right = keys[i];
            if (time <= right.Time)
            {
                var left = keys[i - 1];
                var span = right.Time - left.Time;
                return span <= 0f ? right.Color : Color.LerpUnclamped(left.Color, right.Color, (time - left.Time) / span);
            }
        }

        return keys[^1].Color;
    }
}

/// <summary>One key of a <see cref="Gradient"/>.</summary>
[Serializable]
public struct GradientKey(float time, Color color)
{
    public float Time { get; set; } = time;
    public Color Color { get; set; } = color;
}
