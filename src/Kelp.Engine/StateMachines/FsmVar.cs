namespace Kelp.Engine.StateMachines;

/// <summary>
/// A value of a state graph. In the graph's variable lists it is a named variable; as an action
/// parameter it is either a literal (<see cref="UseVariable"/> false) or a reference to the graph
/// variable called <see cref="Name"/>. Either may be "none": not given.
/// </summary>
[Serializable]
public abstract class FsmVar : Content.ILiteralValue
{
    /// <summary>The variable's name, or for a parameter the name of the variable it refers to.</summary>
    public string Name { get; set; } = "";

    /// <summary>For a parameter: read and write the graph variable <see cref="Name"/> instead of the literal.</summary>
    public bool UseVariable { get; set; }

    private bool _isNone;

    /// <summary>Not given. A parameter that refers to a missing variable is none too.</summary>
    public bool IsNone
    {
        get => UseVariable ? BoundSource?.IsNone ?? true : _isNone;
        set
        {
            if (UseVariable && BoundSource is not null)
            {
                BoundSource.IsNone = value;
            }
            else
            {
                _isNone = value;
            }
        }
    }

    /// <summary>Kind of value, for messages.</summary>
    public abstract string KindName { get; }

    /// <summary>The value boxed, for reflection-based callers (messages, logs); not for per-frame use.</summary>
    public abstract object? BoxedValue { get; }

    internal abstract FsmVar? BoundSource { get; }

    /// <summary>
    /// Sets the value from a loose literal (a content file's number, text or reference), converting
    /// numbers between kinds, and clears the none mark; false when the value does not fit this kind.
    /// </summary>
    public abstract bool TrySetLiteral(object? value);

    /// <summary>Points a parameter at its graph variable; false when the variable is missing or of another kind.</summary>
    internal abstract bool Bind(FsmVar? variable);

    internal FsmVar CloneUnbound()
    {
        var copy = (FsmVar)MemberwiseClone();
        copy.Bind(null);
        return copy;
    }

    public override string ToString() =>
        UseVariable ? $"{KindName} var '{Name}'" : IsNone ? $"{KindName} none" : $"{KindName} {BoxedValue}";
}
