namespace Kelp.Composition.Monkey.Invariants;

/// <summary>Nothing fails: no exception and no error reaches the log.</summary>
public sealed class NoErrorLogged : IMonkeyInvariant
{
    public string Name => "no error is logged";

    public string? Check(MonkeyFrame frame) => frame.Errors.Count == 0 ? null : "logged: " + frame.Errors[0];
}
