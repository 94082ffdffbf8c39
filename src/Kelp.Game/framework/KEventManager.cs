namespace Kelp.Game.Framework;

/// <summary>
/// The game's publish/subscribe bus. Dispatch runs in the sender's call; an exception from a handler
/// ends the dispatch and reaches the sender. A handler removed during a dispatch is skipped at once;
/// one added during a dispatch runs from the next dispatch of that name on.
/// </summary>
public sealed class KEventManager : IGameManagerBase
{
    private const int NameCount = (int)KEventName.End;

    // A removed handler leaves a null slot, so a running walk keeps its positions; slots are reused
    // (and nulls squeezed out) only while no dispatch of that name is running.
    private readonly List<KEventCallBack?>[] mAllEventHandler = new List<KEventCallBack?>[NameCount];
    private readonly int[] mDispatchDepth = new int[NameCount];

    public KEventManager(KelpGame _kelpGame)
        : base(_kelpGame)
    {
        for (var i = 0; i < NameCount; i++)
        {
            mAllEventHandler[i] = [];
        }
    }

    public void AddEvent(KEventName _name, KEventCallBack _handler)
    {
        if (!IsValid(_name))
        {
            return;
        }

        var set = mAllEventHandler[(int)_name];
        if (set.Contains(_handler))
        {
            return;
        }

        if (mDispatchDepth[(int)_name] == 0)
        {
            var free = set.IndexOf(null);
            if (free >= 0)
            {
                set[free] = _handler;
                return;
            }
        }

        set.Add(_handler);
    }

    public void RemoveEvent(KEventName _name, KEventCallBack _handler)
    {
        if (!IsValid(_name))
        {
            return;
        }

        var set = mAllEventHandler[(int)_name];
        var index = set.IndexOf(_handler);
        if (index >= 0)
        {
            set[index] = null;
        }
    }

    public void ClearEvent(KEventName _name)
    {
        if (!IsValid(_name))
        {
            return;
        }

        Clear((int)_name);
    }

    public void ClearAllEvent()
    {
        for (var i = 0; i < NameCount; i++)
        {
            Clear(i);
        }
    }

    public void SendEvent(KEventName _name, object[] _payload)
    {
        if (!IsValid(_name))
        {
            return;
        }

        var index = (int)_name;
        var set = mAllEventHandler[index];
        var count = set.Count;
        mDispatchDepth[index]++;
        try
        {
            for (var i = 0; i < count && i < set.Count; i++)
            {
                set[i]?.Invoke(_payload);
            }
        }
        finally
        {
            mDispatchDepth[index]--;
        }
    }

    /// <summary>Number of handlers registered for the name (what a test checks).</summary>
    public int HandlerCount(KEventName _name)
    {
        if ((int)_name < 0 || (int)_name >= NameCount)
        {
            return 0;
        }

        var live = 0;
        foreach (var handler in mAllEventHandler[(int)_name])
        {
            if (handler is not null)
            {
                live++;
            }
        }

        return live;
    }

    private void Clear(int index)
    {
        var set = mAllEventHandler[index];
        if (mDispatchDepth[index] == 0)
        {
            set.Clear();
            return;
        }

        for (var i = 0; i < set.Count; i++)
        {
            set[i] = null;
        }
    }

    private static bool IsValid(KEventName _name)
    {
        if ((int)_name >= 0 && (int)_name < NameCount)
        {
            return true;
        }

        KDebug.LogError("事件序列不正确 ：" + _name);
        return false;
    }
}
