/*
 * Closes FsmVar over float; assigning a plain float creates a new FsmFloat instead of changing the
 * existing one.
 */
namespace Kelp.Engine.StateMachines;

/// <summary>A float graph variable or parameter.</summary>
[Serializable]
public sealed class FsmFloat : FsmVar<float>
{
    public FsmFloat()
    {
    }

    public FsmFloat(float value)
        : base(value)
    {
    }

    public override string KindName => "float";

    public static implicit operator FsmFloat(float value) => new(value);
}
