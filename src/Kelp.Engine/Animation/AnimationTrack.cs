namespace Kelp.Engine.Animation;

/// <summary>
/// One animated property of one object of the animated tree. <see cref="Path"/> is relative to the
/// animated object: "" is the object itself, "Body/Arm" a descendant.
/// </summary>
[Serializable]
public sealed class AnimationTrack
{
    public string Path { get; set; } = string.Empty;
    public AnimatedProperty Property { get; set; }

    /// <summary>Values over time for every property but <see cref="AnimatedProperty.Sprite"/>.</summary>
    public AnimationCurve? Curve { get; set; }

    /// <summary>Pictures over time for <see cref="AnimatedProperty.Sprite"/>.</summary>
    public List<SpriteKey> SpriteKeys { get; set; } = [];

    public AnimationTrack()
    {
    }

    public AnimationTrack(string path, AnimatedProperty property, AnimationCurve curve)
    {
        Path = path;
        Property = property;
        Curve = curve;
    }

    /// <summary>Time of the last key.</summary>
    public float EndTime
    {
        get
        {
            var end = 0f;
            if (Curve is { Length: > 0 } curve)
            {
                end = curve[curve.Length - 1].Time;
            }

            foreach (var key in SpriteKeys)
            {
                end = MathF.Max(end, key.Time);
            }

            return end;
        }
    }
}
