namespace Kelp.Composition.Monkey.Invariants;

/// <summary>The game ends the run only after asking: a native dialog showed shortly before the quit.</summary>
public sealed class QuitAsksFirst : IMonkeyInvariant
{
    public const double AskSeconds = 5;

    private double? _lastDialog;

    public string Name => "the game quits only after asking";

    public string? Check(MonkeyFrame frame)
    {
        if (frame.DialogOpen)
        {
            _lastDialog = frame.Time;
        }

        if (!frame.QuitAsked || (_lastDialog is { } asked && frame.Time - asked <= AskSeconds))
        {
            return null;
        }

        return "the game quit at once, with no dialog asking first";
    }
}
