namespace Kelp.Engine.Core;

/// <summary>
/// Work handed to the main thread from any thread; drained at the start of each frame. Work posted
/// while draining runs in the next frame, so "later frame" completions are never run early.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly object _gate = new();
    private List<Action> _incoming = [];
    private List<Action> _running = [];

    public void Post(Action action)
    {
        lock (_gate)
        {
            _incoming.Add(action);
        }
    }

    public int Pending
    {
        get
        {
            lock (_gate)
            {
                return _incoming.Count;
            }
        }
    }

    internal void Drain()
    {
        lock (_gate)
        {
            if (_incoming.Count == 0)
            {
                return;
            }

            (_incoming, _running) = (_running, _incoming);
        }

        foreach (var action in _running)
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                Log.Error($"Main-thread work failed: {e}");
            }
        }

        _running.Clear();
    }
}
