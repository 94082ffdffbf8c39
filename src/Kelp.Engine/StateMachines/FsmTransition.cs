namespace Kelp.Engine.StateMachines;

/// <summary>On <see cref="Event"/>, go to the state named <see cref="ToState"/>.</summary>
[Serializable]
public sealed class FsmTransition
{
    public string Event { get; set; } = "";

    public string ToState { get; set; } = "";

    public FsmTransition()
    {
    }

    public FsmTransition(string eventName, string toState)
    {
        Event = eventName;
        ToState = toState;
    }

    public override string ToString() => $"{Event} -> {ToState}";
}
