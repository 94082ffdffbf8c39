namespace Kelp.Composition.Monkey;

/// <summary>
/// One rule the game keeps whatever the player does, checked after every frame. An invariant may
/// remember earlier frames (a reward owed, how long input has been off); one instance serves one run.
/// </summary>
public interface IMonkeyInvariant
{
    /// <summary>The rule in a few words, for the report.</summary>
    string Name { get; }

    /// <summary>Null while the frame keeps the rule; otherwise what broke it.</summary>
    string? Check(MonkeyFrame frame);
}
