namespace Kelp.Engine.StateMachines;

/// <summary>A named state: actions run in order on entry, transitions leave it on named events.</summary>
[Serializable]
public sealed class FsmState
{
    public string Name { get; set; } = "";

    public List<FsmStateAction> Actions { get; set; } = [];

    public List<FsmTransition> Transitions { get; set; } = [];

    public FsmState()
    {
    }

    public FsmState(string name) => Name = name;

    /// <summary>The target state of the first transition on <paramref name="eventName"/>, or null.</summary>
    public string? FindTransition(string eventName)
    {
        for (var i = 0; i < Transitions.Count; i++)
        {
            if (Transitions[i].Event == eventName)
            {
                return Transitions[i].ToState;
            }
        }

        return null;
    }

    /// <summary>Adds an action (code-built graphs, tests); returns this state.</summary>
    public FsmState Add(FsmStateAction action)
    {
        Actions.Add(action);
        return this;
    }

    /// <summary>Adds a transition; returns this state.</summary>
    public FsmState On(string eventName, string toState)
    {
        Transitions.Add(new FsmTransition(eventName, toState));
        return this;
    }

    public override string ToString() => $"State {Name}";
}
