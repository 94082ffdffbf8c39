namespace Kelp.Engine.StateMachines;

/// <summary>A string graph variable or parameter; an unset one reads as the empty string.</summary>
[Serializable]
public sealed class FsmString : FsmVar<string>
{
    public FsmString()
        : base("")
    {
    }

    public FsmString(string value)
        : base(value)
    {
    }

    public override string KindName => "string";

    protected override string Fallback => "";

    public static implicit operator FsmString(string value) => new(value);
}
