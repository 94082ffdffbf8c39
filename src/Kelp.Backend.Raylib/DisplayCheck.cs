namespace Kelp.Backend.Raylib;

/// <summary>
/// Tells, before a window is asked for, whether there is a display to open it on. The native
/// window layer crashes the process instead of failing when the display cannot be reached, so
/// the common causes are checked first and reported in words.
/// </summary>
public static class DisplayCheck
{
    /// <summary>Why no window can be opened, or null when a display looks reachable.</summary>
    public static string? FindProblem()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        var x11 = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(x11))
        {
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "No display to open a window on (DISPLAY is not set)."
                : null;
        }

        // A local display ":N" or ":N.S" listens on /tmp/.X11-unix/XN; other forms are left to the window layer.
        if (x11[0] == ':')
        {
            var number = x11.AsSpan(1);
            var dot = number.IndexOf('.');
            if (dot >= 0)
            {
                number = number[..dot];
            }

            if (int.TryParse(number, out var n) && n >= 0 && !File.Exists($"/tmp/.X11-unix/X{n}") && !Directory.Exists($"/tmp/.X11-unix/X{n}"))
            {
                return $"The display {x11} is not running (no /tmp/.X11-unix/X{n}).";
            }
        }

        return null;
    }
}
