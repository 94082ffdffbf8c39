/*
 * Closes FsmVar over bool; assigning a plain bool creates a new FsmBool instead of changing the
 * existing one.
 */
namespace Kelp.Engine.StateMachines;

/// <summary>A bool graph variable or parameter.</summary>
[Serializable]
public sealed class FsmBool : FsmVar<bool>
{
    public FsmBool()
    {
    }

    public FsmBool(bool value)
        : base(value)
    {
    }

    public override string KindName => "bool";

    public static implicit operator FsmBool(bool value) => new(value);
}
