using Kelp.Engine.Core;

namespace Kelp.Engine.StateMachines;

/// <summary>
/// A finite state machine on a scene object, running an authored <see cref="FsmGraph"/>. It initialises
/// and enters its start state before its first frame, then advances its active state every frame.
/// States are entered by name with the message "SetState" and left through transitions on events;
/// "FINISHED" is sent when all actions of the active state have finished. Requests made while the
/// machine is running its actions are queued and applied once they return, never re-entrantly.
/// </summary>
public sealed partial class StateMachine : Component
{
    /// <summary>State changes one step may chain (FINISHED into FINISHED ...) before the machine calls it a loop.</summary>
    public const int MaxTransitionsPerStep = 100;

    /// <summary>Tells machines on one object apart in logs and in content.</summary>
    public string MachineName { get; set; } = "FSM";

    public FsmGraph Graph { get; set; } = new();

    [NonSerialized]
    private readonly List<(bool IsEvent, string Name, FsmState? From)> _queue = [];

    [NonSerialized]
    private Dictionary<string, FsmState>? _states;

    [NonSerialized]
    private FsmState? _active;

    [NonSerialized]
    private bool _initialized;

    [NonSerialized]
    private string? _pendingState;

    [NonSerialized]
    private int _queueHead;

    [NonSerialized]
    private int _depth;

    [NonSerialized]
    private bool _disabledDuringStep;

    [NonSerialized]
    private bool _finishedSent;

    [NonSerialized]
    private float _stateTime;

    [NonSerialized]
    private float _deltaTime;

    [NonSerialized]
    private long _enterFrame;

    /// <summary>When the object is enabled again, start over at the start state (on by default).</summary>
    public bool RestartOnEnable { get; set; } = true;

    /// <summary>True once the machine has set up its actions (before its first frame).</summary>
    public bool Initialized => _initialized;

    public FsmState? ActiveState => _active;

    /// <summary>The active state's name; empty when none is active.</summary>
    public string ActiveStateName => _active?.Name ?? "";

    /// <summary>The state entered first, and on every restart.</summary>
    public string StartState => Graph.StartState.Length > 0 || Graph.States.Count == 0 ? Graph.StartState : Graph.States[0].Name;

    public FsmVariables Variables => Graph.Variables;

    /// <summary>Seconds the active state has been active, counting the frames after the one it was entered in.</summary>
    public float StateTime => _stateTime;

    /// <summary>Game seconds of the current frame.</summary>
    public float DeltaTime => _deltaTime;

    /// <summary>Enters the named state (the "SetState" message). Before initialisation it becomes the start state.</summary>
    public void SetState(string stateName)
    {
        if (!_initialized)
        {
            SetStartState(stateName);
            return;
        }

        if (FindState(stateName) is null)
        {
            LogUnknownState(stateName);
            return;
        }

        if (!IsActiveAndEnabled)
        {
            // Entered when the object comes back, in place of a restart.
            _pendingState = stateName;
            return;
        }

        Request(false, stateName);
    }

    /// <summary>Sends an event to the active state; one without a transition is ignored.</summary>
    public void SendEvent(string eventName)
    {
        if (_initialized && IsActiveAndEnabled && !string.IsNullOrEmpty(eventName))
        {
            Request(true, eventName);
        }
    }

    /// <summary>Changes where the machine starts (and restarts).</summary>
    public void SetStartState(string stateName)
    {
        if (Graph.FindState(stateName) is null)
        {
            LogUnknownState(stateName);
            return;
        }

        Graph.StartState = stateName;
    }

    public FsmState? FindState(string name)
    {
        if (_states is null)
        {
            return Graph.FindState(name);
        }

        return _states.GetValueOrDefault(name);
    }

    /// <summary>"'Root/Door' (FSM)", for log lines.</summary>
    public string Describe() => SceneObject is null ? MachineName : $"'{Transform.HierarchyPath}' ({MachineName})";

    /// <summary>Where a field of this machine is in the content: its scene's file, its object and "StateMachine.<paramref name="field"/>".</summary>
    public string Where(string field) =>
        Content.ContentProblem.Where(SceneObject?.Scene?.File ?? string.Empty, SceneObject is null ? string.Empty : Transform.HierarchyPath, GetType().Name + "." + field);

    protected internal override void OnStart()
    {
        Initialize();
        if (_active is null && StartState.Length > 0)
        {
            Request(false, StartState);
        }
    }

    protected internal override void OnEnabled()
    {
        if (!_initialized || _depth > 0)
        {
            // Before the first frame the start hook enters the start state; during a step, settling does.
            return;
        }

        _depth++;
        try
        {
            ApplyEnable();
        }
        finally
        {
            EndStep();
        }
    }

    protected internal override void OnDisabled()
    {
        if (!_initialized)
        {
            return;
        }

        if (_depth > 0)
        {
            _disabledDuringStep = true;
            return;
        }

        _depth++;
        try
        {
            ApplyDisable();
        }
        finally
        {
            EndStep();
        }
    }

    protected internal override void OnUpdate(float deltaTime)
    {
        _deltaTime = deltaTime;
        var state = _active;
        if (state is null)
        {
            return;
        }

        if (World!.Time.Frame != _enterFrame)
        {
            _stateTime += deltaTime;
        }

        if (_finishedSent)
        {
            return;
        }

        _depth++;
        try
        {
            var actions = state.Actions;
            for (var i = 0; i < actions.Count; i++)
            {
                var action = actions[i];
                if (action.Enabled && action.Entered && !action.Finished)
                {
                    Run(action, ActionHook.Update);
                    if (!IsActiveAndEnabled)
                    {
                        break;
                    }
                }
            }

            CheckFinished(state);
        }
        finally
        {
            EndStep();
        }
    }

    private void LogUnknownState(string stateName) =>
        Log.Error($"State machine {Describe()} has no state '{stateName}'; ignored.");
}
