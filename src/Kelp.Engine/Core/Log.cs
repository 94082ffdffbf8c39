namespace Kelp.Engine.Core;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>The engine's log: every line goes to the console (unless muted) and to any listeners.</summary>
public static class Log
{
    private static readonly object Gate = new();
    private static Action<LogLevel, string>[] _listeners = [];

    /// <summary>When false, lines reach only the listeners (tests and benchmarks keep the console quiet).</summary>
    public static bool ToConsole { get; set; } = true;

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void AddListener(Action<LogLevel, string> listener)
    {
        lock (Gate)
        {
            _listeners = [.. _listeners, listener];
        }
    }

    public static void RemoveListener(Action<LogLevel, string> listener)
    {
        lock (Gate)
        {
            _listeners = Array.FindAll(_listeners, l => l != listener);
        }
    }

    public static void Write(LogLevel level, string message)
    {
        if (ToConsole)
        {
            // The log is the one place the engine writes to the console.
#pragma warning disable RS0030
            var writer = level == LogLevel.Error ? Console.Error : Console.Out;
#pragma warning restore RS0030
            writer.WriteLine(level switch
            {
                LogLevel.Warning => "[warn] " + message,
                LogLevel.Error => "[error] " + message,
                _ => message,
            });
        }

        var listeners = _listeners;
        foreach (var listener in listeners)
        {
            listener(level, message);
        }
    }
}
