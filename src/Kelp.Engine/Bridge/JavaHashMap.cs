namespace Kelp.Engine.Bridge;

/// <summary>The Java side of a "java.util.HashMap": keys and values as they crossed the bridge, in insertion order.</summary>
public sealed class JavaHashMap
{
    private readonly List<KeyValuePair<object?, object?>> _entries;

    public JavaHashMap(int capacity = 16) => _entries = new List<KeyValuePair<object?, object?>>(Math.Max(0, capacity));

    public int Count => _entries.Count;

    public IReadOnlyList<KeyValuePair<object?, object?>> Entries => _entries;

    /// <summary>Sets the value of a key; returns the value it replaced, or null.</summary>
    public object? Put(object? key, object? value)
    {
        for (var i = 0; i < _entries.Count; i++)
        {
            if (Equals(_entries[i].Key, key))
            {
                var old = _entries[i].Value;
                _entries[i] = new(key, value);
                return old;
            }
        }

        _entries.Add(new(key, value));
        return null;
    }

    public object? Get(object? key)
    {
        foreach (var entry in _entries)
        {
            if (Equals(entry.Key, key))
            {
                return entry.Value;
            }
        }

        return null;
    }
}
