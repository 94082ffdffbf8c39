namespace Kelp.Engine.Core;

/// <summary>
/// The enabled members of a frame system. Members may join or leave while the system walks them:
/// a leaver's slot is emptied and the holes are closed once the walk ends.
/// </summary>
internal sealed class LiveList<T>
    where T : class
{
    private readonly List<T?> _items = [];
    private int _walks;
    private bool _hasHoles;

    public int Count { get; private set; }

    /// <summary>Slots to walk between <see cref="BeginWalk"/> and <see cref="EndWalk"/>; some may be null.</summary>
    public int SlotCount => _items.Count;

    public T? this[int slot] => _items[slot];

    public void Add(T item)
    {
        if (_items.Contains(item))
        {
            return;
        }

        _items.Add(item);
        Count++;
    }

    public void Remove(T item)
    {
        var index = _items.IndexOf(item);
        if (index < 0)
        {
            return;
        }

        Count--;
        if (_walks > 0)
        {
            _items[index] = null;
            _hasHoles = true;
        }
        else
        {
            _items.RemoveAt(index);
        }
    }

    public void BeginWalk() => _walks++;

    public void EndWalk()
    {
        if (--_walks == 0 && _hasHoles)
        {
            _hasHoles = false;
            _items.RemoveAll(static item => item is null);
        }
    }
}
