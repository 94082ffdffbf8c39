namespace Kelp.Backend.Raylib;

/// <summary>
/// F11 and Alt+Enter switch between the window and fullscreen. While fullscreen, the windowed
/// geometry it came from is kept: it is where the window returns and what is remembered.
/// </summary>
public sealed class FullscreenToggle
{
    public bool Fullscreen { get; private set; }

    /// <summary>The last windowed geometry seen (while fullscreen: the one before it).</summary>
    public ScreenRect Windowed { get; private set; }

    /// <summary>True on the frame a shortcut asks for the switch: F11, or Enter pressed with Alt held.</summary>
    public static bool Asked(bool f11Pressed, bool enterPressed, bool altHeld) => f11Pressed || (enterPressed && altHeld);

    /// <summary>Switches; <paramref name="current"/> is the window's geometry now. Returns the new state.</summary>
    public bool Toggle(ScreenRect current)
    {
        if (!Fullscreen)
        {
            Windowed = current;
        }

        Fullscreen = !Fullscreen;
        return Fullscreen;
    }

    /// <summary>Records the starting state (a run that opens fullscreen returns to <paramref name="windowed"/>).</summary>
    public void Start(ScreenRect windowed, bool fullscreen)
    {
        Windowed = windowed;
        Fullscreen = fullscreen;
    }

    /// <summary>What to remember: the windowed geometry now, or the one fullscreen will return to.</summary>
    public WindowPlacement Placement(ScreenRect current) => new(Fullscreen ? Windowed : current, Fullscreen);
}

/// <summary>
/// Keeps the Enter of Alt+Enter from the game (it would press the focused button as the window
/// switches): hidden from the press with Alt held until it is let go, even if Alt is let go first.
/// </summary>
public sealed class AltEnterLatch
{
    private bool _hiding;

    /// <summary>Whether the game sees Enter held this frame.</summary>
    public bool GameSeesEnter(bool enterHeld, bool altHeld)
    {
        if (!enterHeld)
        {
            _hiding = false;
            return false;
        }

        if (altHeld)
        {
            _hiding = true;
        }

        return !_hiding;
    }
}
