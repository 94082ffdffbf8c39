namespace Kelp.Engine.Animation;

/// <summary>
/// A method called by name on the animated object's components when playback crosses
/// <see cref="Time"/>; no receiver is fine.
/// </summary>
[Serializable]
public sealed class AnimationEvent
{
    public float Time { get; set; }
    public string FunctionName { get; set; } = string.Empty;
    public AnimationEventArgument Argument { get; set; }
    public string? StringParameter { get; set; }
    public float FloatParameter { get; set; }
    public int IntParameter { get; set; }

    public AnimationEvent()
    {
    }

    public AnimationEvent(float time, string functionName)
    {
        Time = time;
        FunctionName = functionName;
    }

    /// <summary>The argument to send, boxed once when the clip is bound.</summary>
    internal object? BoxArgument() => Argument switch
    {
        AnimationEventArgument.String => StringParameter ?? string.Empty,
        AnimationEventArgument.Float => FloatParameter,
        AnimationEventArgument.Int => IntParameter,
        _ => null,
    };
}
