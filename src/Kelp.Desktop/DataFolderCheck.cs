using Kelp.Engine.Platform;

namespace Kelp.Desktop;

/// <summary>
/// Tells, before anything opens, whether the save folder can be used: made if missing, and written to.
/// A player who gave a wrong folder hears which one and why, instead of a stack trace.
/// </summary>
public static class DataFolderCheck
{
    /// <summary>Why the folder cannot hold the save, or null when it can.</summary>
    public static string? FindProblem(string? dataDirectory)
    {
        var folder = dataDirectory ?? DesktopPlatformServices.DefaultDataDirectory();
        try
        {
            var full = Path.GetFullPath(folder);
            if (File.Exists(full))
            {
                return Say(folder, "it is a file, not a folder");
            }

            DesktopPlatformServices.CreateDurably(full);
            var probe = Path.Combine(full, ".kelp-write-check-" + Environment.ProcessId);
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return Say(folder, e.Message);
        }
    }

    private static string Say(string folder, string reason)
    {
        var shown = folder.Length > 200 ? folder[..200] + "…" : folder;
        return $"The data folder '{shown}' cannot hold the save: {reason}. Choose another with --data-dir.";
    }
}
