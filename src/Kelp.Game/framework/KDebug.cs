using Kelp.Engine.Core;

namespace Kelp.Game.Framework;

/// <summary>
/// The game's diagnostic reports. Discarded unless <see cref="KLogEvent"/> forwards or captures them;
/// a discarded report does not even turn its message into text.
/// </summary>
public static class KDebug
{
    public static void Log(object? message, object? context = null) => KLogEvent.Report(LogLevel.Info, message, context);

    public static void LogWarning(object? message, object? context = null) => KLogEvent.Report(LogLevel.Warning, message, context);

    public static void LogError(object? message, object? context = null) => KLogEvent.Report(LogLevel.Error, message, context);
}
