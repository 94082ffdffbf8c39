namespace Kelp.Engine.Time;

/// <summary>A source of monotonically increasing seconds.</summary>
public interface IClock
{
    double Seconds { get; }
}

/// <summary>Real time, for the windowed host.</summary>
public sealed class StopwatchClock : IClock
{
    private readonly System.Diagnostics.Stopwatch _watch = System.Diagnostics.Stopwatch.StartNew();

    public double Seconds => _watch.Elapsed.TotalSeconds;
}

/// <summary>Time that only moves when told to; tests and the headless host drive it.</summary>
public sealed class ManualClock : IClock
{
    public double Seconds { get; set; }

    public void Advance(double seconds) => Seconds += seconds;
}
