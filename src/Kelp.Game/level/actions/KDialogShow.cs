using Kelp.Engine.StateMachines;
using Kelp.Game.Framework;

namespace Kelp.Game.Level;

/// <summary>Starts a dialog of the dialog table from a level's graph, optionally with a text after its first line.</summary>
[Serializable]
[ActionCategory("Kelp")]
public sealed class KDialogShow : FsmStateAction
{
    public FsmInt dialogID = new();
    public FsmString suffix = new() { IsNone = true };

    public override void OnEnter()
    {
        Finish();
        if (suffix.IsNone || string.IsNullOrEmpty(suffix.Value))
        {
            KelpGame.Instance.SendEvent(KEventName.E_DialogShow, dialogID.Value);
        }
        else
        {
            KelpGame.Instance.SendEvent(KEventName.E_DialogShow, dialogID.Value, suffix.Value);
        }
    }
}
