/*
 * On entry, hands the target's Animator to BRAnimatorStop.Freeze with time 0, which poses it and
 * switches it off, then finishes. A missing target or Animator changes nothing, and the action
 * still finishes.
 */
using Kelp.Engine.Animation;
using Kelp.Engine.StateMachines;

namespace Kelp.Game.Level;

/// <summary>Freezes the target at the first frame of a state.</summary>
[Serializable]
[ActionCategory("BrindleAnimator")]
public sealed class BRAnimatorStopStart : FsmStateAction
{
    public FsmOwnerDefault gameObject = new();
    public FsmString stateName = new();
    public FsmInt layer = new() { IsNone = true };

    public override void OnEnter()
    {
        var target = Resolve(gameObject);
        if (target?.GetComponent<Animator>() is { } animator)
        {
            BRAnimatorStop.Freeze(animator, stateName.Value, layer.IsNone ? -1 : layer.Value, 0f);
        }

        Finish();
    }
}
