namespace Kelp.Game.Framework;

/// <summary>One scheduled item of an owner.</summary>
public abstract class QXBasicSchedule
{
    public static int Schedule_ID;

    protected QXScheduleType m_scheduleType;
    protected object? m_target;
    protected QXLoopHandler? m_loopHandler;
    protected int m_priority;
    protected bool m_pasued;
    protected int m_id;

    /// <summary>Removal pending until the end of the tick.</summary>
    public bool isDirty;

    protected QXBasicSchedule(QXScheduleType _type, QXLoopHandler _handler, object _target, int _priority, bool _paused)
    {
        m_scheduleType = _type;
        m_loopHandler = _handler;
        m_target = _target;
        m_priority = _priority;
        m_pasued = _paused;
        m_id = Interlocked.Increment(ref Schedule_ID);
    }

    public int ID => m_id;

    public bool Paused
    {
        get => m_pasued;
        set => m_pasued = value;
    }

    public int Priority
    {
        get => m_priority;
        set => m_priority = value;
    }

    public QXLoopHandler? LoopHandler => m_loopHandler;

    public QXScheduleType ScheduleType => m_scheduleType;

    public object? Target => m_target;

    /// <summary>The item has thrown once; later failures are not reported again.</summary>
    internal bool HasFailed { get; set; }

    /// <summary>The schedule the item belongs to; a finished timer removes itself there.</summary>
    internal QXSchedule? Schedule { get; set; }

    public virtual void Update(float _dlt) => m_loopHandler?.Invoke(_dlt);

    public void Destroy()
    {
        m_target = null;
        m_loopHandler = null;
    }
}

public sealed class QXScheduleEntry : QXBasicSchedule
{
    public QXScheduleEntry(QXLoopHandler _handler, object _target, int _priority, bool _paused)
        : base(QXScheduleType.SCHEDULE, _handler, _target, _priority, _paused)
    {
    }
}

/// <summary>Called every tick after everything else.</summary>
public sealed class QXScheduleRender : QXBasicSchedule
{
    public const int RENDER_PRIORITY = 5000;

    public QXScheduleRender(QXLoopHandler _handler, object _target, bool _paused)
        : base(QXScheduleType.RENDER, _handler, _target, RENDER_PRIORITY, _paused)
    {
    }
}

/// <summary>
/// Calls its handler (with 0) each time the interval has accumulated, after an optional delay;
/// a timer with a positive repeat count removes itself after that many runs.
/// </summary>
public sealed class QXScheduleTimer : QXBasicSchedule
{
    private float m_interval;
    private float m_delay;
    private int m_repeat;
    private bool m_useDelay;
    private bool m_forever;
    private float m_elapsed;
    private int m_timerExecuted;

    public QXScheduleTimer(QXLoopHandler _handler, object _target, float _interval, float _delay, int _repeat, int _priority, bool _paused)
        : base(QXScheduleType.TIMER, _handler, _target, _priority, _paused)
    {
        ResetTimer(_paused, _interval, _delay, _repeat, _priority);
    }

    public int TimerExecuted => m_timerExecuted;

    public float Interval => m_interval;

    public void ResetTimer(bool _paused, float _interval, float _delay, int _repeat, int _priority)
    {
        m_pasued = _paused;
        m_priority = _priority;
        m_interval = _interval;
        m_delay = _delay;
        m_repeat = _repeat;
        m_useDelay = _delay > 0f;
        m_forever = _repeat <= 0;
        m_elapsed = 0f;
        m_timerExecuted = 0;
    }

    public override void Update(float _dlt)
    {
        try
        {
            Tick(_dlt);
        }
        finally
        {
            // A handler that throws on its last run still ends the timer.
            if (!m_forever && m_timerExecuted >= m_repeat && m_loopHandler is not null && m_target is not null)
            {
                (Schedule ?? QXSchedule.SP)?.RemoveSchedule(m_loopHandler, m_target);
            }
        }
    }

    private void Tick(float _dlt)
    {
        var before = m_elapsed;
        m_elapsed += _dlt;
        if (m_useDelay)
        {
            if (m_elapsed >= m_delay)
            {
                m_timerExecuted++;
                // The first interval is measured from before this tick, not from the delay's end.
                m_elapsed = before;
                m_useDelay = false;
                m_loopHandler?.Invoke(0f);
            }
        }
        else if (m_elapsed >= m_interval)
        {
            m_elapsed = 0f;
            if (!m_forever)
            {
                m_timerExecuted++;
            }

            m_loopHandler?.Invoke(0f);
        }
    }
}
