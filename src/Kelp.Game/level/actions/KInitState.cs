using Kelp.Engine.StateMachines;

namespace Kelp.Game.Level;

/// <summary>Keeps its machine in its current state when the object is hidden and shown again.</summary>
[Serializable]
[ActionCategory("Kelp")]
public sealed class KInitState : FsmStateAction
{
    public override void OnInit()
    {
        base.OnInit();
        Fsm.RestartOnEnable = false;
    }

    public override void OnEnter()
    {
        base.OnEnter();
        Finish();
    }
}
