namespace Kelp.Engine.StateMachines;

/// <summary>The authored part of a state machine: states, start state, transitions from any state, variables.</summary>
[Serializable]
public sealed class FsmGraph
{
    /// <summary>Sent to the active state when all its actions have finished.</summary>
    public const string FinishedEvent = "FINISHED";

    /// <summary>The state entered first; the first state when empty.</summary>
    public string StartState { get; set; } = "";

    public List<FsmState> States { get; set; } = [];

    /// <summary>Transitions taken from whatever state is active, when the active state has none for the event.</summary>
    public List<FsmTransition> GlobalTransitions { get; set; } = [];

    public FsmVariables Variables { get; set; } = new();

    public FsmState? FindState(string name)
    {
        for (var i = 0; i < States.Count; i++)
        {
            if (States[i].Name == name)
            {
                return States[i];
            }
        }

        return null;
    }

    /// <summary>Adds a new state and returns it, for graphs built in code.</summary>
    public FsmState AddState(string name)
    {
        var state = new FsmState(name);
        States.Add(state);
        return state;
    }
}
