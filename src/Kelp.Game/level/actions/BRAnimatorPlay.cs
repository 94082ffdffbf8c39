/*
 * Entering the action resolves the target, caches its Animator, switches it on and plays the
 * state. Without everyFrame the action finishes there; with it, the action stays open and OnUpdate
 * sends the same request again through the cached Animator.
 */
using Kelp.Engine.Animation;
using Kelp.Engine.StateMachines;

namespace Kelp.Game.Level;

/// <summary>Plays an animation state on the target's controller, once or every frame.</summary>
[Serializable]
[ActionCategory("BrindleAnimator")]
public sealed class BRAnimatorPlay : FsmStateAction
{
    public FsmOwnerDefault gameObject = new();
    public FsmString stateName = new();
    public FsmInt layer = new() { IsNone = true };
    public FsmFloat normalizedTime = new() { IsNone = true };
    public bool everyFrame;

    [NonSerialized]
    private Animator? mAnimator;

    public override void Reset()
    {
        gameObject = new FsmOwnerDefault();
        stateName = new FsmString();
        layer = new FsmInt { IsNone = true };
        normalizedTime = new FsmFloat { IsNone = true };
        everyFrame = false;
    }

    public override void OnEnter()
    {
        var target = Resolve(gameObject);
        if (target is not null)
        {
            mAnimator = target.GetComponent<Animator>();
            if (mAnimator is not null)
            {
                // BRAnimatorStop.Freeze leaves an Animator disabled, so it is switched on before
                // playing.
                mAnimator.Enabled = true;
                Play();
            }
        }

        if (!everyFrame)
        {
            Finish();
        }
    }

    public override void OnUpdate() => Play();

    /// <summary>
    /// An unset layer goes out as -1 and an unset time as negative infinity, which keeps "not set"
    /// distinct from a chosen time of 0.
    /// </summary>
    private void Play() =>
        mAnimator?.Play(stateName.Value, layer.IsNone ? -1 : layer.Value, normalizedTime.IsNone ? float.NegativeInfinity : normalizedTime.Value);
}
