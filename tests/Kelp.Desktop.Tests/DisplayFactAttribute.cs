using Kelp.Backend.Raylib;

namespace Kelp.Desktop.Tests;

/// <summary>
/// A test that needs a display: it runs when DISPLAY is set or xvfb-run can make one, and is
/// reported as skipped, with the reason, everywhere else.
/// </summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute() => Skip = DisplayAvailable.SkipReason();
}

/// <summary>The same as <see cref="DisplayFactAttribute"/> for a table of cases.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute() => Skip = DisplayAvailable.SkipReason();
}

/// <summary>Where a window can be opened: the session's display, or a virtual one through xvfb-run.</summary>
public static class DisplayAvailable
{
    /// <summary>True when the session's display can be used as it is; otherwise the test makes one with xvfb-run.</summary>
    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && DisplayCheck.FindProblem() is null;

    /// <summary>Why a window test cannot run here, or null when it can.</summary>
    public static string? SkipReason()
    {
        if (!OperatingSystem.IsLinux())
        {
            return "The window smoke test runs on Linux (X11 or xvfb-run) only.";
        }

        return !HasDisplay && XvfbRun is null
            ? $"{DisplayCheck.FindProblem() ?? "No usable display."} xvfb-run is not installed either (apt-get install xvfb xauth libgl1-mesa-dri)."
            : null;
    }

    /// <summary>The xvfb-run executable on PATH, or null.</summary>
    public static string? XvfbRun { get; } = FindOnPath("xvfb-run");

    public static string? FindOnPath(string name)
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? string.Empty;
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }
}
