/*
 * Stores the reports that KLogEvent.Report pushes in through Add until Dispose unregisters the
 * capture; one lock guards the list for writers and readers.
 */
using Kelp.Engine.Core;

namespace Kelp.Game.Framework;

/// <summary>Reports collected by <see cref="KLogEvent.Capture"/>, in arrival order.</summary>
public sealed class KLogCapture : IDisposable
{
    private readonly object _gate = new();
    private readonly List<(LogLevel Level, string Text)> _lines = [];

    internal KLogCapture()
    {
    }

    public IReadOnlyList<(LogLevel Level, string Text)> Lines
    {
        get
        {
            lock (_gate)
            {
                // A copy, so callers can enumerate it while other threads keep adding.
                return [.. _lines];
            }
        }
    }

    public bool Contains(string text)
    {
        lock (_gate)
        {
            return _lines.Exists(l => l.Text.Contains(text, StringComparison.Ordinal));
        }
    }

    internal void Add(LogLevel level, string text)
    {
        lock (_gate)
        {
            _lines.Add((level, text));
        }
    }

    /// <summary>
    /// Collected lines stay readable afterwards; a Report already under way may still add one.
    /// </summary>
    public void Dispose() => KLogEvent.Release(this);
}
