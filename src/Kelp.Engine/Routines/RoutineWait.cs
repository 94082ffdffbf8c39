namespace Kelp.Engine.Routines;

/// <summary>
/// What a routine waits for before its next step. Yielding null waits one frame.
/// </summary>
public abstract class RoutineWait
{
    /// <summary>
    /// Called once when a routine yields this. A wait shared by several routines keeps what it must
    /// remember per routine in <see cref="RoutineRunner.WaitState"/>, not in its own fields.
    /// </summary>
    internal virtual void Begin(RoutineRunner runner)
    {
    }

    /// <summary>True once the routine may continue.</summary>
    internal abstract bool IsDone(RoutineRunner runner);
}

/// <summary>Waits for an amount of game time (scaled by the time scale).</summary>
public sealed class WaitSeconds(float seconds) : RoutineWait
{
    public float Seconds { get; } = seconds;

    internal override void Begin(RoutineRunner runner) => runner.WaitState = runner.Now + Seconds;

    // A small tolerance so that 60 frames of 1/60 s finish a one-second wait on the 60th frame.
    internal override bool IsDone(RoutineRunner runner) => runner.Now >= runner.WaitState - 1e-6;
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
    internal override void Begin(RoutineRunner runner) => runner.WaitState = frames;

    internal override bool IsDone(RoutineRunner runner) => --runner.WaitState <= 0;
}
