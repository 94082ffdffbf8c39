using Kelp.Engine.Core;
using Kelp.Engine.Tweening;

namespace Kelp.Engine.StateMachines.Actions;

/// <summary>
/// Base of the tween actions: moves a value of the target from where it is on entry to a goal over
/// <see cref="time"/> seconds with an easing, then sends <see cref="finishEvent"/> (if given) and finishes.
/// </summary>
[Serializable]
public abstract class FsmTweenAction : FsmStateAction
{
    public FsmOwnerDefault gameObject = new();

    public FsmFloat time = new(1f);

    public Ease ease = Ease.OutQuad;

    public FsmString finishEvent = new();

    [NonSerialized]
    private SceneObject? _target;

    /// <summary>The object being tweened during the current visit.</summary>
    protected SceneObject Target => _target!;

    public override void Reset()
    {
        gameObject = new FsmOwnerDefault();
        time = new FsmFloat(1f);
        ease = Ease.OutQuad;
        finishEvent = new FsmString();
    }

    public override void OnEnter()
    {
        _target = Resolve(gameObject);
        if (_target is null || !Begin())
        {
            Finish();
            return;
        }

        if (time.ValueOr(0f) <= 0f)
        {
            Complete();
        }
    }

    public override void OnUpdate()
    {
        if (_target is null || _target.IsDestroyed)
        {
            Finish();
            return;
        }

        var duration = time.ValueOr(0f);
        if (StateTime >= duration)
        {
            Complete();
            return;
        }

        Apply(Easing.Evaluate(ease, Math.Clamp(StateTime / duration, 0f, 1f)));
    }

    public override void OnExit() => _target = null;

    /// <summary>Takes the start value from <see cref="Target"/>; false when there is nothing to tween.</summary>
    protected abstract bool Begin();

    /// <summary>Sets the value at eased progress <paramref name="t"/> (0 start, 1 goal; back eases overshoot).</summary>
    protected abstract void Apply(float t);

    /// <summary>The goal of one axis: the given value, or the start when none.</summary>
    protected static float Goal(FsmFloat goal, float start) => goal.IsNone ? start : goal.Value;

    private void Complete()
    {
        Apply(1f);
        Finish();
        if (!finishEvent.IsNone && finishEvent.Value.Length > 0)
        {
            Fsm.SendEvent(finishEvent.Value);
        }
    }
}
