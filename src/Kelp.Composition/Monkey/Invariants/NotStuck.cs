namespace Kelp.Composition.Monkey.Invariants;

/// <summary>
/// A watchdog: the game never stays where no input moves it on. With the player tapping and pressing
/// all the while (and now and then taking the way on), where the game is must change within a while.
/// </summary>
public sealed class NotStuck(double maxSeconds = NotStuck.DefaultMaxSeconds) : IMonkeyInvariant
{
    public const double DefaultMaxSeconds = 45;

    private string? _situation;
    private double _since;

    public string Name => $"the game moves on within {maxSeconds} s";

    public string? Check(MonkeyFrame frame)
    {
        if (frame.Situation != _situation)
        {
            _situation = frame.Situation;
            _since = frame.Time;
            return null;
        }

        return frame.Time - _since > maxSeconds ? $"stuck since {_since:0.00} s at {_situation}" : null;
    }
}
