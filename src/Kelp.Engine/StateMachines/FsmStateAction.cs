using Kelp.Engine.Core;

namespace Kelp.Engine.StateMachines;

/// <summary>
/// Base of every state action. Content files name actions by type and fill their public fields, so an
/// action is a plain class with a parameterless constructor; mark it [Serializable] so copies of its
/// object get their own.
///
/// Hooks, in order: <see cref="Reset"/> when made from content (defaults), <see cref="OnInit"/> once when
/// the machine initialises, then for each visit of its state <see cref="OnEnter"/>, <see cref="OnUpdate"/>
/// every frame until <see cref="Finish"/> is called, and <see cref="OnExit"/> when the state is left.
/// </summary>
[Serializable]
public abstract class FsmStateAction
{
    [NonSerialized]
    private StateMachine? _fsm;

    [NonSerialized]
    private FsmState? _state;

    [NonSerialized]
    private bool _finished;

    [NonSerialized]
    internal bool Entered;

    /// <summary>A disabled action is skipped as if it were not there.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The machine running this action.</summary>
    public StateMachine Fsm => _fsm ?? throw new InvalidOperationException($"{GetType().Name} is not part of an initialised state machine.");

    /// <summary>The object carrying the machine.</summary>
    public SceneObject Owner => Fsm.SceneObject;

    /// <summary>The state this action belongs to.</summary>
    public FsmState State => _state ?? throw new InvalidOperationException($"{GetType().Name} is not part of an initialised state machine.");

    /// <summary>True once <see cref="Finish"/> was called during the current visit of the state.</summary>
    public bool Finished => _finished;

    /// <summary>Seconds the current state has been active (frames after the one it was entered in).</summary>
    protected float StateTime => Fsm.StateTime;

    /// <summary>Game seconds of the current frame.</summary>
    protected float DeltaTime => Fsm.DeltaTime;

    /// <summary>Fills the parameters with their defaults.</summary>
    public virtual void Reset()
    {
    }

    /// <summary>Once, when the machine sets the action up.</summary>
    public virtual void OnInit()
    {
    }

    /// <summary>Each time the state is entered.</summary>
    public virtual void OnEnter()
    {
    }

    /// <summary>Every frame while the state is active and the action has not finished.</summary>
    public virtual void OnUpdate()
    {
    }

    /// <summary>When the state is left (also when a restarting machine's object is disabled).</summary>
    public virtual void OnExit()
    {
    }

    /// <summary>Marks the action done; the state moves on with "FINISHED" when all its actions are done.</summary>
    public void Finish() => _finished = true;

    /// <summary>The object a target means, resolved against this action's owner.</summary>
    protected SceneObject? Resolve(FsmOwnerDefault? target) => target is null ? Owner : target.Resolve(Owner);

    /// <summary>"Wait (state 'Idle' of 'Root/Door')", for log lines.</summary>
    public string Describe() => _fsm is null ? GetType().Name : $"{GetType().Name} (state '{_state?.Name}' of '{_fsm.Describe()}')";

    public override string ToString() => Describe();

    /// <summary>Where a field of this action is in the content ("file, object '…', field 'StateMachine.state.Action.field'"), for messages.</summary>
    public string Where(string field) =>
        _fsm is null ? $"{GetType().Name}.{field}" : _fsm.Where($"{_state?.Name}.{GetType().Name}.{field}");

    internal void Attach(StateMachine fsm, FsmState state)
    {
        _fsm = fsm;
        _state = state;
    }

    internal bool IsAttachedElsewhere(StateMachine fsm) => _fsm is not null && _fsm != fsm;

    internal void BeginVisit()
    {
        _finished = false;
        Entered = true;
    }

    internal FsmStateAction ShallowCopy()
    {
        var copy = (FsmStateAction)MemberwiseClone();
        copy._fsm = null;
        copy._state = null;
        copy._finished = false;
        copy.Entered = false;
        return copy;
    }
}
