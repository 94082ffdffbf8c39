using System.Collections.Concurrent;
using Kelp.Engine.Core;

namespace Kelp.NativeSim;

/// <summary>
/// The thread listener callbacks arrive on, like a publisher SDK's own thread on a phone: callbacks
/// run one at a time in the order posted. <see cref="WaitIdle"/> lets a caller wait until all posted
/// callbacks have run.
/// </summary>
public sealed class SimCallbackThread : IDisposable
{
    private readonly BlockingCollection<Action> _queue = new();
    private readonly ManualResetEventSlim _idle = new(true);
    private readonly Lock _gate = new();
    private readonly Thread _thread;
    private int _pending;

    public SimCallbackThread()
    {
        _thread = new Thread(Run) { IsBackground = true, Name = "QXSDK listener" };
        _thread.Start();
    }

    public int ManagedThreadId => _thread.ManagedThreadId;

    public void Post(Action callback)
    {
        lock (_gate)
        {
            _pending++;
            _idle.Reset();
        }

        _queue.Add(callback);
    }

    /// <summary>Blocks until every posted callback has run; false if that took longer than <paramref name="timeout"/>.</summary>
    public bool WaitIdle(TimeSpan timeout) => _idle.Wait(timeout);

    public void Dispose()
    {
        _queue.CompleteAdding();
        _thread.Join(TimeSpan.FromSeconds(2));
        _queue.Dispose();
        _idle.Dispose();
    }

    private void Run()
    {
        foreach (var callback in _queue.GetConsumingEnumerable())
        {
            try
            {
                callback();
            }
            catch (Exception e)
            {
                // An exception on the SDK's thread must not end it; the game's listener is at fault.
                Log.Error($"Simulated SDK: a listener callback threw: {e}");
            }
            finally
            {
                lock (_gate)
                {
                    if (--_pending == 0)
                    {
                        _idle.Set();
                    }
                }
            }
        }
    }
}
