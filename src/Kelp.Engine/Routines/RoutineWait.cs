namespace Kelp.Engine.Routines;

/// <summary>
/// What a routine waits for before its next step. Yielding null waits one frame.
/// </summary>
public abstract class RoutineWait
{
    /// <summary>Called once when the routine yields this; returns false if the wait is already over.</summary>
    internal virtual void Begin(RoutineRunner runner)
    {
    }

    /// <summary>True once the routine may continue.</summary>
    internal abstract bool IsDone(RoutineRunner runner);
}

/// <summary>Waits for an amount of game time (scaled by the time scale).</summary>
public sealed class WaitSeconds(float seconds) : RoutineWait
{
    private double _deadline;

    public float Seconds { get; } = seconds;

    internal override void Begin(RoutineRunner runner) => _deadline = runner.Now + Seconds;

    // A small tolerance so that 60 frames of 1/60 s finish a one-second wait on the 60th frame.
    internal override bool IsDone(RoutineRunner runner) => runner.Now >= _deadline - 1e-6;
}

/// <summary>Waits until a condition holds; checked once per frame.</summary>
public sealed class WaitUntil(Func<bool> condition) : RoutineWait
{
    internal override bool IsDone(RoutineRunner runner) => condition();
}

/// <summary>Waits while a condition holds; checked once per frame.</summary>
public sealed class WaitWhile(Func<bool> condition) : RoutineWait
{
    internal override bool IsDone(RoutineRunner runner) => !condition();
}

/// <summary>Waits for another routine to run to its end.</summary>
public sealed class WaitForRoutine(RoutineHandle handle) : RoutineWait
{
    internal override bool IsDone(RoutineRunner runner) => !runner.IsRunning(handle);
}

/// <summary>Waits a number of frames.</summary>
public sealed class WaitFrames(int frames) : RoutineWait
{
    private int _left;

    internal override void Begin(RoutineRunner runner) => _left = frames;

    internal override bool IsDone(RoutineRunner runner) => --_left <= 0;
}
