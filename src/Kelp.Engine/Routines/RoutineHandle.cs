namespace Kelp.Engine.Routines;

/// <summary>Identifies a started routine; stopping an ended or unknown handle does nothing.</summary>
public readonly record struct RoutineHandle(long Id)
{
    public static RoutineHandle None => default;

    public bool IsNone => Id == 0;
}
