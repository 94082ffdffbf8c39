using Kelp.Engine.StateMachines;

namespace Kelp.Game.Level;

/// <summary>Switches another machine to a state; one not yet started will start there instead.</summary>
[Serializable]
[ActionCategory("Brindle")]
public sealed class BRFsmChangeState : FsmStateAction
{
    public StateMachine? FsmComponent;
    public FsmString StateName = new();

    public override void OnEnter()
    {
        Finish();
        var machine = FsmComponent;
        if (machine is null || machine.ActiveStateName == StateName.Value)
        {
            return;
        }

        if (machine.Initialized)
        {
            machine.SetState(StateName.Value);
        }
        else
        {
            machine.SetStartState(StateName.Value);
        }
    }
}
