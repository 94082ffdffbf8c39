namespace Kelp.Engine.Content;

/// <summary>
/// A wrapped value that content may write as a bare literal ("time": 0.5) as well as an object, such
/// as a state machine's graph values. Needs a parameterless constructor.
/// </summary>
public interface ILiteralValue
{
    /// <summary>Takes a plain number, text, bool or null; false when it does not fit.</summary>
    bool TrySetLiteral(object? value);
}
