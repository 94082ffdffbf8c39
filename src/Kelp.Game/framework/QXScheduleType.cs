namespace Kelp.Game.Framework;

public enum QXScheduleType
{
    SCHEDULE = 0,
    TIMER = 1,
    RENDER = 2,
}

/// <summary>A per-tick handler; takes the tick's time step in seconds.</summary>
public delegate void QXLoopHandler(float _dlt);
