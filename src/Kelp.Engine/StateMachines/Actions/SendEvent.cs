using Kelp.Engine.Core;

namespace Kelp.Engine.StateMachines.Actions;

/// <summary>
/// Sends an event to this machine, or to every machine on another object, at once or after
/// <see cref="delay"/> seconds; finishes when sent.
/// </summary>
[Serializable]
[ActionCategory("StateMachine")]
public sealed class SendEvent : FsmStateAction
{
    /// <summary>The owner means this machine; another object means all machines on it.</summary>
    public FsmOwnerDefault eventTarget = new();

    public FsmString sendEvent = new();

    public FsmFloat delay = new(0f);

    public override void Reset()
    {
        eventTarget = new FsmOwnerDefault();
        sendEvent = new FsmString();
        delay = new FsmFloat(0f);
    }

    public override void OnEnter()
    {
        if (delay.ValueOr(0f) <= 0f)
        {
            Send();
        }
    }

    public override void OnUpdate()
    {
        if (StateTime >= delay.ValueOr(0f))
        {
            Send();
        }
    }

    private void Send()
    {
        Finish();
        var name = sendEvent.ValueOr("");
        if (name.Length == 0)
        {
            return;
        }

        if (eventTarget.OwnerOption == OwnerDefaultOption.UseOwner)
        {
            Fsm.SendEvent(name);
            return;
        }

        var target = Resolve(eventTarget);
        if (target is null)
        {
            Log.Warning($"{Describe()}: no object to send '{name}' to.");
            return;
        }

        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is StateMachine machine && !machine.IsDestroyed)
            {
                machine.SendEvent(name);
            }
        }
    }
}
