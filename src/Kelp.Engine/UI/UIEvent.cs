/*
 * Keeps listeners in an array in the order they were added and calls them in that order, in one
 * version without an argument and one that passes a value. In both, adding appends, removing only
 * empties a slot, and Compact closes the gaps later. Compact waits until no Invoke is running, so
 * a listener can change the list, or invoke the same event again, without shifting the slots a
 * running loop is walking.
 */
namespace Kelp.Engine.UI;

/// <summary>
/// A list of listeners a control calls. Listeners may add or remove listeners while it is invoked:
/// one added then is first called next time, one removed then is not called again. Adding the same
/// listener twice is ignored.
/// </summary>
public sealed class UIEvent
{
    private Action[] _listeners = [];
    private int _count;
    /// <summary>
    /// Depth of nested Invoke calls rather than a flag, so an inner call that ends does not let
    /// slots move under the outer loop.
    /// </summary>
    private int _invoking;
    private bool _compact;

    public int ListenerCount
    {
        get
        {
            // Counts filled slots, because _count includes those emptied during an Invoke.
            var n = 0;
            for (var i = 0; i < _count; i++)
            {
                if (_listeners[i] is not null)
                {
                    n++;
                }
            }

            return n;
        }
    }

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (Array.IndexOf(_listeners, listener, 0, _count) >= 0)
        {
            return;
        }

        if (_count == _listeners.Length)
        {
            Array.Resize(ref _listeners, Math.Max(4, _count * 2));
        }

        _listeners[_count++] = listener;
    }

    public void RemoveListener(Action listener)
    {
        var i = Array.IndexOf(_listeners, listener, 0, _count);
        if (i < 0)
        {
            return;
        }

        _listeners[i] = null!;
        _compact = true;
        Compact();
    }

    public void RemoveAllListeners()
    {
        Array.Clear(_listeners, 0, _count);
        _compact = true;
        Compact();
    }

    public void Invoke()
    {
        _invoking++;
        try
        {
            // Fixed before the loop: with two listeners, one of which adds a third, this loop
            // still ends after index 1.
            var count = _count;
            for (var i = 0; i < count; i++)
            {
                _listeners[i]?.Invoke();
            }
        }
        finally
        {
            _invoking--;
            Compact();
        }
    }

    private void Compact()
    {
        if (_invoking > 0 || !_compact)
        {
            return;
        }

        _compact = false;
        var j = 0;
        for (var i = 0; i < _count; i++)
        {
            if (_listeners[i] is not null)
            {
                // Order is kept: [A, null, C] becomes [A, C] with j at 2.
                _listeners[j++] = _listeners[i];
            }
        }

        Array.Clear(_listeners, j, _count - j);
        _count = j;
    }
}

/// <summary>A <see cref="UIEvent"/> whose listeners receive a value.</summary>
public sealed class UIEvent<T>
{
    private Action<T>[] _listeners = [];
    private int _count;
    private int _invoking;
    private bool _compact;

    public int ListenerCount
    {
        get
        {
            var n = 0;
            for (var i = 0; i < _count; i++)
            {
                if (_listeners[i] is not null)
                {
                    n++;
                }
            }

            return n;
        }
    }

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (Array.IndexOf(_listeners, listener, 0, _count) >= 0)
        {
            return;
        }

        if (_count == _listeners.Length)
        {
            // Capacity goes 0, 4, 8, 16; without the minimum, doubling 0 would stay 0.
            Array.Resize(ref _listeners, Math.Max(4, _count * 2));
        }

        _listeners[_count++] = listener;
    }

    public void RemoveListener(Action<T> listener)
    {
        var i = Array.IndexOf(_listeners, listener, 0, _count);
        if (i < 0)
        {
            return;
        }

        _listeners[i] = null!;
        _compact = true;
        Compact();
    }

    public void RemoveAllListeners()
    {
        // _count stays as it is, so a listener added later in the same Invoke lands beyond the
        // running loop's range.
        Array.Clear(_listeners, 0, _count);
        _compact = true;
        Compact();
    }

    public void Invoke(T value)
    {
        _invoking++;
        try
        {
            var count = _count;
            for (var i = 0; i < count; i++)
            {
                // Reads the field on each pass, since a listener that adds another may have
                // replaced the array.
                _listeners[i]?.Invoke(value);
            }
        }
        finally
        {
            // Also reached when a listener throws, which skips the remaining listeners; a depth
            // left above zero would block compaction for good.
            _invoking--;
            Compact();
        }
    }

    private void Compact()
    {
        if (_invoking > 0 || !_compact)
        {
            return;
        }

        _compact = false;
        var j = 0;
        for (var i = 0; i < _count; i++)
        {
            if (_listeners[i] is not null)
            {
                _listeners[j++] = _listeners[i];
            }
        }

        // Drops stale references: after [A, null, C] is packed, slot 2 still holds C.
        Array.Clear(_listeners, j, _count - j);
        _count = j;
    }
}
