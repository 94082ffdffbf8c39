/*
 * Closes FsmVar over int; assigning a plain int creates a new FsmInt instead of changing the
 * existing one.
 */
namespace Kelp.Engine.StateMachines;

/// <summary>An int graph variable or parameter.</summary>
[Serializable]
public sealed class FsmInt : FsmVar<int>
{
    public FsmInt()
    {
    }

    public FsmInt(int value)
        : base(value)
    {
    }

    public override string KindName => "int";

    public static implicit operator FsmInt(int value) => new(value);
}
