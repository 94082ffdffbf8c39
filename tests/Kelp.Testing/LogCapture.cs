/*
 * Registers a listener on the engine's Log for the capture's lifetime, appending each line to
 * Lines, and turns console output off; Dispose removes the listener and restores the earlier
 * console setting.
 */
using Kelp.Engine.Core;

namespace Kelp.Testing;

/// <summary>Collects engine log lines while alive and keeps them off the console.</summary>
public sealed class LogCapture : IDisposable
{
    /// <summary>
    /// Kept so that Dispose can remove the same delegate that was added.
    /// </summary>
    private readonly Action<LogLevel, string> _listener;
    private readonly bool _wasToConsole;

    public LogCapture()
    {
        _listener = (level, message) =>
        {
            lock (Lines)
            {
                Lines.Add((level, message));
            }
        };
        _wasToConsole = Log.ToConsole;
        Log.ToConsole = false;
        Log.AddListener(_listener);
    }

    public List<(LogLevel Level, string Message)> Lines { get; } = [];

    /// <summary>
    /// One line must hold all the fragments; with none given, any line of that level counts.
    /// </summary>
    public bool Has(LogLevel level, params string[] fragments) =>
        Lines.Exists(l => l.Level == level && Array.TrueForAll(fragments, f => l.Message.Contains(f, StringComparison.Ordinal)));

    public bool Mentions(string fragment) => Lines.Exists(l => l.Message.Contains(fragment, StringComparison.Ordinal));

    public int Count(LogLevel level) => Lines.FindAll(l => l.Level == level).Count;

    public void Dispose()
    {
        Log.RemoveListener(_listener);
        Log.ToConsole = _wasToConsole;
    }
}
