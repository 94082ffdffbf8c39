namespace Kelp.Engine.Animation;

/// <summary>
/// A method called by name on the animated object's components when playback crosses
/// <see cref="Time"/>; no receiver is fine.
/// </summary>
[Serializable]
public sealed class AnimationEvent
{
    public float Time;
    public string FunctionName = string.Empty;
    public AnimationEventArgument Argument;
    public string? StringParameter;
    public float FloatParameter;
    public int IntParameter;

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
