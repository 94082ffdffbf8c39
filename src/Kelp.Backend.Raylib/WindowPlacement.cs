namespace Kelp.Backend.Raylib;

/// <summary>A rectangle of the desktop in screen pixels: a window's client area or a monitor.</summary>
public readonly record struct ScreenRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;

    public int Bottom => Y + Height;

    /// <summary>The same size, centred on <paramref name="outer"/>.</summary>
    public ScreenRect CentredOn(ScreenRect outer) =>
        this with { X = outer.X + ((outer.Width - Width) / 2), Y = outer.Y + ((outer.Height - Height) / 2) };
}

/// <summary>Where the window was and whether it was fullscreen: what the next run opens with.</summary>
/// <param name="Window">The windowed geometry (also while fullscreen: the place it returns to).</param>
public sealed record WindowPlacement(ScreenRect Window, bool Fullscreen);

/// <summary>
/// Decides where the window opens: where it was last time when that is still on a monitor, else
/// centred on the first one; never larger than the monitor it lands on.
/// </summary>
public static class WindowPlacer
{
    /// <summary>The smallest window a player can be given.</summary>
    public const int MinWidth = 160;

    public const int MinHeight = 90;

    /// <summary>How much of the window (each way) must show on a monitor for it to count as on it.</summary>
    public const int MinVisible = 64;

    /// <summary>A new window takes at most this share of the first monitor.</summary>
    public const float DefaultShare = 0.9f;

    /// <summary>
    /// The window's first geometry. <paramref name="saved"/> is last run's; <paramref name="monitors"/>
    /// the desktop's, the first being the primary one (none: nothing is known, the sizes are kept and
    /// the position is left to the window system, reported as null).
    /// </summary>
    public static ScreenRect? Place(ScreenRect? saved, IReadOnlyList<ScreenRect> monitors, int defaultWidth, int defaultHeight)
    {
        if (monitors.Count == 0)
        {
            return null;
        }

        var first = monitors[0];
        if (saved is { } last)
        {
            last = last with { Width = Math.Max(MinWidth, last.Width), Height = Math.Max(MinHeight, last.Height) };
            for (var i = 0; i < monitors.Count; i++)
            {
                if (Shows(last, monitors[i]))
                {
                    return Within(last, monitors[i]);
                }
            }

            // Off every monitor (one was unplugged, the layout changed): its size, on the first.
            return Within(last, first).CentredOn(first);
        }

        var width = Math.Max(1, defaultWidth);
        var height = Math.Max(1, defaultHeight);
        var maxWidth = (int)(first.Width * DefaultShare);
        var maxHeight = (int)(first.Height * DefaultShare);
        if (width > maxWidth || height > maxHeight)
        {
            // Shrunk with the game's aspect, so that it opens without bars.
            var fit = Letterbox.Fit(width, height, maxWidth, maxHeight);
            width = (int)fit.Destination.Width;
            height = (int)fit.Destination.Height;
        }

        return new ScreenRect(0, 0, width, height).CentredOn(first);
    }

    /// <summary>True when enough of the window is on the monitor to be seen and grabbed, its top edge included.</summary>
    public static bool Shows(ScreenRect window, ScreenRect monitor)
    {
        var overlapWidth = Math.Min(window.Right, monitor.Right) - Math.Max(window.X, monitor.X);
        var overlapHeight = Math.Min(window.Bottom, monitor.Bottom) - Math.Max(window.Y, monitor.Y);
        return overlapWidth >= Math.Min(MinVisible, window.Width)
            && overlapHeight >= Math.Min(MinVisible, window.Height)
            && window.Y >= monitor.Y
            && window.Y < monitor.Bottom;
    }

    // No larger than the monitor; a window cut down to fit is moved fully onto it.
    private static ScreenRect Within(ScreenRect window, ScreenRect monitor)
    {
        if (window.Width <= monitor.Width && window.Height <= monitor.Height)
        {
            return window;
        }

        var width = Math.Min(window.Width, monitor.Width);
        var height = Math.Min(window.Height, monitor.Height);
        var x = Math.Clamp(window.X, monitor.X, monitor.Right - width);
        var y = Math.Clamp(window.Y, monitor.Y, monitor.Bottom - height);
        return new ScreenRect(x, y, width, height);
    }
}
