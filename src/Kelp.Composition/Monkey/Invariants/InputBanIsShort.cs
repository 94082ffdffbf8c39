namespace Kelp.Composition.Monkey.Invariants;

/// <summary>The game holds back taps only for a moment (a result playing, a panel growing in), unless a native view owns the screen.</summary>
public sealed class InputBanIsShort(double maxSeconds = InputBanIsShort.DefaultMaxSeconds) : IMonkeyInvariant
{
    public const double DefaultMaxSeconds = 10;

    private double? _since;

    public string Name => $"input is never held back for more than {maxSeconds} s without a native view";

    public string? Check(MonkeyFrame frame)
    {
        if (!frame.InputBanned || frame.ModalAfter)
        {
            _since = null;
            return null;
        }

        _since ??= frame.Time;
        return frame.Time - _since.Value > maxSeconds ? $"input has been held back since {_since.Value:0.00} s ({frame.Situation})" : null;
    }
}
