namespace Kelp.Engine.Animation;

/// <summary>
/// One key of a curve: a value at a time, with the slopes (value per second) of the curve as it
/// arrives at the key and as it leaves it. An infinite slope holds the value as a step.
/// </summary>
public struct Keyframe
{
    public float Time { get; set; }
    public float Value { get; set; }
    public float InTangent { get; set; }
    public float OutTangent { get; set; }

    public Keyframe(float time, float value)
    {
        Time = time;
        Value = value;
    }

    public Keyframe(float time, float value, float inTangent, float outTangent)
    {
        Time = time;
        Value = value;
        InTangent = inTangent;
        OutTangent = outTangent;
    }

    public override readonly string ToString() => $"({Time}, {Value}; in {InTangent}, out {OutTangent})";
}
