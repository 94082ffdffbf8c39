/*
 * Keeps every scheduled item in two places: a map from owner to its items, used to find, pause or
 * remove them, and one flat list that Update walks. Adding goes through addSchedule, which either
 * reuses the owner's item for that handler or appends a new one and requests a sort. Removing only
 * flags the item and queues it; Update skips flagged items and, once its walk is over,
 * PurgeRemoved takes them out of both places. Whoever owns the tick must call Update, since
 * sorting and purging happen nowhere else.
 */
using Kelp.Engine.Core;

namespace Kelp.Game.Framework;

/// <summary>
/// Per-tick handlers and timers grouped by owner, run by priority (lowest value first). One item per
/// owner and handler; removal is deferred to the end of the tick so a running walk is never
/// disturbed. Main thread only.
/// </summary>
public sealed class QXSchedule
{
    public const int DefaultTimerPriority = 1000;
    public const int DefaultEntryPriority = 500;

    /// <summary>
    /// Owners are matched by reference, so two owners that compare equal still keep separate items.
    /// </summary>
    private readonly Dictionary<object, List<QXBasicSchedule>> m_Alls = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Sorted with the highest priority value first, because Update walks it from the end.
    /// </summary>
    private readonly List<QXBasicSchedule> m_lists = [];
    private readonly List<QXBasicSchedule> m_removeLists = [];
    private bool m_isSort;
    /// <summary>
    /// Moves in step with m_removeLists: up in MarkRemoved, down when addSchedule revives an item,
    /// zero after a purge.
    /// </summary>
    private int m_isRemoveDirty;
    private int m_runLen;
    private QXBasicSchedule? m_runSchedule;
    private List<QXBasicSchedule>? m_runLists;

    /// <summary>The process-wide schedule, set by its creator.</summary>
    public static QXSchedule? SP { get; set; }

    /// <summary>Number of live items (pending removals included until the tick ends).</summary>
    public int Count => m_lists.Count;

    public void AddScheduleTimer(QXLoopHandler _handler, object _target, float _interval, float _delay, int _repeat, int _priority, bool _paused) =>
        addSchedule(_handler, _target, _interval, _delay, _repeat, _priority, _paused, QXScheduleType.TIMER);

    public void AddScheduleTimer(QXLoopHandler _handler, object _target, float _interval, int _priority, bool _paused) =>
        addSchedule(_handler, _target, _interval, 0f, -1, _priority, _paused, QXScheduleType.TIMER);

    public void AddScheduleTimer(QXLoopHandler _handler, object _target, float _interval, bool _paused) =>
        addSchedule(_handler, _target, _interval, 0f, -1, DefaultTimerPriority, _paused, QXScheduleType.TIMER);

    public void AddScheduleEntry(QXLoopHandler _handler, object _target, int _priority, bool _paused) =>
        addSchedule(_handler, _target, 0f, 0f, 0, _priority, _paused, QXScheduleType.SCHEDULE);

    public void AddScheduleEntry(QXLoopHandler _handler, object _target, bool _paused) =>
        addSchedule(_handler, _target, 0f, 0f, 0, DefaultEntryPriority, _paused, QXScheduleType.SCHEDULE);

    public void AddScheduleRender(QXLoopHandler _handler, object _target, bool _paused) =>
        addSchedule(_handler, _target, 0f, 0f, 0, QXScheduleRender.RENDER_PRIORITY, _paused, QXScheduleType.RENDER);

    public void PauseShcedule(QXLoopHandler _handler, object _target) => SetPaused(_handler, _target, true);

    public void ResumeShcedule(QXLoopHandler _handler, object _target) => SetPaused(_handler, _target, false);

    /// <summary>
    /// Does nothing for an unknown owner or handler. Otherwise the item stays in the lists,
    /// flagged, until the current or next Update purges it.
    /// </summary>
    public void RemoveSchedule(QXLoopHandler _handler, object _target)
    {
        if (!m_Alls.TryGetValue(_target, out var list))
        {
            return;
        }

        var index = findSchedule(list, _handler);
        if (index >= 0)
        {
            MarkRemoved(list[index]);
        }
    }

    public void RemoveAllSchedule(object _target)
    {
        if (!m_Alls.TryGetValue(_target, out var list))
        {
            return;
        }

        for (var i = list.Count - 1; i >= 0; i--)
        {
            MarkRemoved(list[i]);
        }
    }

    /// <summary>The owner's item with the handler, or null.</summary>
    public QXBasicSchedule? Find(QXLoopHandler _handler, object _target)
    {
        if (!m_Alls.TryGetValue(_target, out var list))
        {
            return null;
        }

        var index = findSchedule(list, _handler);
        return index < 0 ? null : list[index];
    }

    /// <summary>Runs one tick of <paramref name="_dlt"/> seconds.</summary>
    public void Update(float _dlt)
    {
        // Sorting happens only before the walk; a sort in the middle would shift indices and could
        // skip or repeat items. A priority changed by a handler therefore takes effect next tick.
        if (m_isSort)
        {
            m_isSort = false;
            m_lists.Sort(HighestPriorityFirst);
        }

        // Items appended during the walk lie beyond its start and wait for the next tick.
        m_runLen = m_lists.Count;
        // With priorities 500 and 1000 the list is [1000, 500], so walking backwards runs 500
        // first.
        for (var i = m_runLen - 1; i >= 0; i--)
        {
            var item = m_lists[i];
            // Checked as each item is reached, so a handler can pause or remove an item that comes
            // later in the same tick.
            if (item.Paused || item.isDirty)
            {
                continue;
            }

            m_runSchedule = item;
            RunIsolated(item, _dlt);
        }

        m_runSchedule = null;
        if (m_isRemoveDirty > 0)
        {
            PurgeRemoved();
        }
    }

    // A failing item is reported and keeps its place; the items after it still run, this tick and every tick.
    private static void RunIsolated(QXBasicSchedule _item, float _dlt)
    {
        try
        {
            _item.Update(_dlt);
        }
        catch (Exception e)
        {
            if (!_item.HasFailed)
            {
                _item.HasFailed = true;
                Log.Error($"QXSchedule: an item of {_item.Target?.GetType().Name ?? "a removed owner"} failed (reported once; it keeps running): {e}");
            }
        }
    }

    /// <summary>
    /// The owner and handler alone identify an item; _type counts only when a new one is created.
    /// Adding an existing entry's handler as a timer leaves it an entry.
    /// </summary>
    private void addSchedule(QXLoopHandler _handler, object _target, float _interval, float _delay, int _repeat, int _priority, bool _paused, QXScheduleType _type)
    {
        if (m_Alls.TryGetValue(_target, out var list))
        {
            var index = findSchedule(list, _handler);
            if (index >= 0)
            {
                var existing = list[index];
                // Adding again before the purge revives the item. Flag, queue and counter must be
                // undone together, or the purge would still destroy it.
                if (existing.isDirty)
                {
                    existing.isDirty = false;
                    m_removeLists.Remove(existing);
                    m_isRemoveDirty--;
                }

                if (existing is QXScheduleTimer timer)
                {
                    // Compared before ResetTimer is handed the new priority; afterwards the
                    // difference could be lost and the list left unsorted.
                    if (timer.Priority != _priority)
                    {
                        m_isSort = true;
                    }

                    timer.ResetTimer(_paused, _interval, _delay, _repeat, _priority);
                }
                else
                {
                    // Only the paused state is taken over: an entry added at 500 and added again
                    // at 100 stays at 500.
                    existing.Paused = _paused;
                }

                return;
            }
        }
        else
        {
            list = [];
            m_Alls.Add(_target, list);
        }

        QXBasicSchedule item = _type switch
        {
            QXScheduleType.TIMER => new QXScheduleTimer(_handler, _target, _interval, _delay, _repeat, _priority, _paused),
            QXScheduleType.RENDER => new QXScheduleRender(_handler, _target, _paused),
            _ => new QXScheduleEntry(_handler, _target, _priority, _paused),
        };
        item.Schedule = this;
        list.Add(item);
        m_lists.Add(item);
        m_isSort = true;
    }

    private static int findSchedule(List<QXBasicSchedule> _list, QXLoopHandler _handler)
    {
        for (var i = _list.Count - 1; i >= 0; i--)
        {
            // Delegates are equal when method and target match, so a new delegate made from the
            // same instance method still finds its item.
            if (Equals(_list[i].LoopHandler, _handler))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>
    /// An item awaiting removal is left alone; only adding it again brings it back.
    /// </summary>
    private void SetPaused(QXLoopHandler _handler, object _target, bool _paused)
    {
        var item = Find(_handler, _target);
        if (item is not null && !item.isDirty)
        {
            item.Paused = _paused;
        }
    }

    private void MarkRemoved(QXBasicSchedule _item)
    {
        // This guard keeps an item from being queued twice, which would also make the counter
        // wrong.
        if (_item.isDirty)
        {
            return;
        }

        _item.isDirty = true;
        m_removeLists.Add(_item);
        m_isRemoveDirty++;
    }

    private void PurgeRemoved()
    {
        for (var i = m_removeLists.Count - 1; i >= 0; i--)
        {
            var item = m_removeLists[i];
            if (item.Target is { } target && m_Alls.TryGetValue(target, out var list))
            {
                m_runLists = list;
                list.Remove(item);
                m_lists.Remove(item);
                // Dropping the empty list also drops the map's reference to the owner.
                if (list.Count == 0)
                {
                    m_Alls.Remove(target);
                }

                item.Destroy();
            }
        }

        m_runLists = null;
        m_removeLists.Clear();
        m_isRemoveDirty = 0;
        m_runSchedule = null;
    }

    // Equal priorities keep their adding order when walked from the end.
    private static int HighestPriorityFirst(QXBasicSchedule x, QXBasicSchedule y)
    {
        // Operands are swapped for descending order: x at 1000 and y at 500 gives a negative
        // result, placing x first. On a tie the lower ID lands nearer the end and runs earlier.
        var byPriority = y.Priority.CompareTo(x.Priority);
        return byPriority != 0 ? byPriority : y.ID.CompareTo(x.ID);
    }
}
