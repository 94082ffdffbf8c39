/*
 * Holds its state until StateTime reaches the given time, with OnEnter handling waits of zero or
 * less and OnUpdate the rest, both ending in Done.
 */
namespace Kelp.Engine.StateMachines.Actions;

/// <summary>Waits <see cref="time"/> seconds of game time, then sends <see cref="finishEvent"/> (if given) and finishes.</summary>
[Serializable]
[ActionCategory("Time")]
public sealed class Wait : FsmStateAction
{
    public FsmFloat time = new(1f);

    public FsmString finishEvent = new();

    public override void Reset()
    {
        time = new FsmFloat(1f);
        finishEvent = new FsmString();
    }

    public override void OnEnter()
    {
        if (time.ValueOr(0f) <= 0f)
        {
            Done();
        }
    }

    public override void OnUpdate()
    {
        // The time is read again on each update, so changing it during the wait moves the end.
        if (StateTime >= time.ValueOr(0f))
        {
            Done();
        }
    }

    private void Done()
    {
        // The action is finished before the event goes out.
        Finish();
        if (!finishEvent.IsNone && finishEvent.Value.Length > 0)
        {
            Fsm.SendEvent(finishEvent.Value);
        }
    }
}
