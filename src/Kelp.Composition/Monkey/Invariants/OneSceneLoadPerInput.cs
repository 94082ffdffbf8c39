namespace Kelp.Composition.Monkey.Invariants;

/// <summary>One input asks for at most one scene load: a tap or key never loads a scene twice, nor two scenes.</summary>
public sealed class OneSceneLoadPerInput : IMonkeyInvariant
{
    /// <summary>Loads asked this long after an input are its doing (a button answers a moment after the tap); later ones are the game's own (a timed restart).</summary>
    public const double AnswerSeconds = 1.5;

    private readonly List<string> _loads = [];
    private MonkeyInput? _input;

    public string Name => "one input asks for at most one scene load";

    public string? Check(MonkeyFrame frame)
    {
        if (frame.Input is { } input)
        {
            _input = input;
            _loads.Clear();
        }

        if (_input is null || frame.Time - _input.Time > AnswerSeconds)
        {
            return null;
        }

        _loads.AddRange(frame.LoadsAsked);
        return _loads.Count < 2 ? null : $"{_loads.Count} scene loads ({string.Join(", ", _loads)}) asked within {AnswerSeconds} s of the input at frame {_input.Frame}";
    }
}
