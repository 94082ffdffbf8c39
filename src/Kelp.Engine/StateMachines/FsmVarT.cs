namespace Kelp.Engine.StateMachines;

/// <summary>A graph value of one kind; reads and writes go to the bound variable when the parameter uses one.</summary>
[Serializable]
public abstract class FsmVar<T> : FsmVar
{
    private T _value = default!;

    [NonSerialized]
    private FsmVar<T>? _source;

    protected FsmVar()
    {
    }

    protected FsmVar(T value) => _value = value;

    /// <summary>The value; the default of <typeparamref name="T"/> when a referenced variable is missing.</summary>
    public T Value
    {
        get => UseVariable ? _source is null ? Fallback : _source.Value : _value;
        set
        {
            if (!UseVariable)
            {
                _value = value;
            }
            else if (_source is not null)
            {
                _source.Value = value;
            }
        }
    }

    /// <summary>What a parameter reads when its variable is missing.</summary>
    protected virtual T Fallback => default!;

    /// <summary>Sets the value and clears the none mark.</summary>
    public void Assign(T value)
    {
        Value = value;
        IsNone = false;
    }

    /// <summary>The value, or <paramref name="fallback"/> when none.</summary>
    public T ValueOr(T fallback) => IsNone ? fallback : Value;

    public override object? BoxedValue => Value;

    public override bool TrySetLiteral(object? value)
    {
        switch (value)
        {
            case T match:
                Assign(match);
                return true;
            case null when default(T) is null:
                Assign(default!);
                return true;
            // Numbers only: a bool is no number here, as a content author would expect.
            case IConvertible when typeof(T).IsPrimitive && value.GetType().IsPrimitive && typeof(T) != typeof(bool) && value is not bool:
                try
                {
                    Assign((T)Convert.ChangeType(value, typeof(T), System.Globalization.CultureInfo.InvariantCulture));
                    return true;
                }
                catch (Exception e) when (e is InvalidCastException or OverflowException or FormatException)
                {
                    return false;
                }

            default:
                return false;
        }
    }

    internal override FsmVar? BoundSource => _source;

    internal override bool Bind(FsmVar? variable)
    {
        _source = variable as FsmVar<T>;
        return variable is null || _source is not null;
    }
}
