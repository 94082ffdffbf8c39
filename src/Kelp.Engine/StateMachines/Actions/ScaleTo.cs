/*
 * Scales the target between two sizes stored on entry by Begin, with Apply writing the blend for
 * each eased progress the base class passes.
 */
using System.Numerics;

namespace Kelp.Engine.StateMachines.Actions;

/// <summary>Tweens the target's local scale; an axis left none keeps its value.</summary>
[Serializable]
[ActionCategory("Tween")]
public sealed class ScaleTo : FsmTweenAction
{
    public FsmFloat x = new() { IsNone = true };

    public FsmFloat y = new() { IsNone = true };

    public FsmFloat z = new() { IsNone = true };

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
    }

    protected override bool Begin()
    {
        _from = Target.Transform.LocalScale;
        // Goals are absolute sizes, not factors: x = 2 on a scale of 3 shrinks it to 2.
        _to = new Vector3(Goal(x, _from.X), Goal(y, _from.Y), Goal(z, _from.Z));
        return true;
    }

    /// <summary>
    /// t may pass 1 with a back ease, so the scale can briefly exceed its goal.
    /// </summary>
    protected override void Apply(float t) => Target.Transform.LocalScale = _from + ((_to - _from) * t);
}
