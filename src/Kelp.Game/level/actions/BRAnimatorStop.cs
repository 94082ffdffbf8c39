using Kelp.Engine.Animation;
using Kelp.Engine.StateMachines;

namespace Kelp.Game.Level;

/// <summary>Freezes the target in the pose of a state at a normalised time.</summary>
[Serializable]
[ActionCategory("BrindleAnimator")]
public sealed class BRAnimatorStop : FsmStateAction
{
    public FsmOwnerDefault gameObject = new();
    public FsmString stateName = new();
    public FsmInt layer = new() { IsNone = true };
    public FsmFloat normalizedTime = new() { IsNone = true };

    public override void OnEnter()
    {
        var target = Resolve(gameObject);
        if (target?.GetComponent<Animator>() is { } animator)
        {
            Freeze(animator, stateName.Value, layer.IsNone ? -1 : layer.Value, normalizedTime.IsNone ? 0f : normalizedTime.Value);
        }

        Finish();
    }

    /// <summary>Plays the pose, applies it at once and switches the controller off so it stays.</summary>
    internal static void Freeze(Animator _animator, string _state, int _layer, float _time)
    {
        _animator.Play(_state, _layer, _time);
        _animator.Update(0f);
        _animator.Enabled = false;
    }
}
