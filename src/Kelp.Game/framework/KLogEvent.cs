using Kelp.Engine.Core;

namespace Kelp.Game.Framework;

/// <summary>Optional capture of <see cref="KDebug"/> reports: forwarding to the engine log, or capturing for a test.</summary>
public static class KLogEvent
{
    private static readonly object Gate = new();
    private static KLogCapture[] _captures = [];

    public const string DebugLogSwitch = "--debug-log";
    public const string DebugLogVariable = "KELP_DEBUG_LOG";

    /// <summary>
    /// When true, reports go to the engine log at their level (a development switch; off when shipped).
    /// Starts on when the environment variable is "1" or "true".
    /// </summary>
    public static bool ForwardToPlatformLog { get; set; } = IsOn(Environment.GetEnvironmentVariable(DebugLogVariable));

    /// <summary>Turns forwarding on when the command line holds the switch; leaves it as it is otherwise.</summary>
    public static void ApplyCommandLine(IReadOnlyList<string> _args)
    {
        foreach (var arg in _args)
        {
            if (arg == DebugLogSwitch)
            {
                ForwardToPlatformLog = true;
            }
        }
    }

    private static bool IsOn(string? value) =>
        value is not null && (value == "1" || value.Equals("true", StringComparison.OrdinalIgnoreCase));

    /// <summary>Starts collecting reports until the returned capture is disposed.</summary>
    public static KLogCapture Capture()
    {
        var capture = new KLogCapture();
        lock (Gate)
        {
            _captures = [.. _captures, capture];
        }

        return capture;
    }

    internal static void Release(KLogCapture capture)
    {
        lock (Gate)
        {
            _captures = Array.FindAll(_captures, c => c != capture);
        }
    }

    internal static void Report(LogLevel level, object? message, object? context)
    {
        var captures = _captures;
        if (!ForwardToPlatformLog && captures.Length == 0)
        {
            return;
        }

        var text = context is null ? message?.ToString() ?? "null" : $"{message} ({context})";
        foreach (var capture in captures)
        {
            capture.Add(level, text);
        }

        if (ForwardToPlatformLog)
        {
            Kelp.Engine.Core.Log.Write(level, text);
        }
    }
}
