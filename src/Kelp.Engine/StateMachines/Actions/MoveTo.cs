/*
 * Moves the target in a straight line between two points fixed on entry. Begin stores both points
 * in the chosen space, and Apply, called by the base class with eased progress, writes a point
 * between them. Because local is read in both methods, it must not change during a visit.
 */
using System.Numerics;

namespace Kelp.Engine.StateMachines.Actions;

/// <summary>Tweens the target's position (world, or local with <see cref="local"/>); an axis left none keeps its value.</summary>
[Serializable]
[ActionCategory("Tween")]
public sealed class MoveTo : FsmTweenAction
{
    public FsmFloat x = new() { IsNone = true };

    public FsmFloat y = new() { IsNone = true };

    public FsmFloat z = new() { IsNone = true };

    public FsmBool local = new(false);

    [NonSerialized]
    private Vector3 _from;

    [NonSerialized]
    private Vector3 _to;

    public override void Reset()
    {
        base.Reset();
        x = new FsmFloat { IsNone = true };
        y = new FsmFloat { IsNone = true };
        z = new FsmFloat { IsNone = true };
        local = new FsmBool(false);
    }

    protected override bool Begin()
    {
        var transform = Target.Transform;
        _from = local.ValueOr(false) ? transform.LocalPosition : transform.Position;
        // From (1, 2, 3) with only x given as 5, the goal is (5, 2, 3).
        _to = new Vector3(Goal(x, _from.X), Goal(y, _from.Y), Goal(z, _from.Z));
        return true;
    }

    protected override void Apply(float t)
    {
        // An axis left none has a difference of 0, so each step writes its entry value back.
        var position = _from + ((_to - _from) * t);
        if (local.ValueOr(false))
        {
            Target.Transform.LocalPosition = position;
        }
        else
        {
            Target.Transform.Position = position;
        }
    }
}
