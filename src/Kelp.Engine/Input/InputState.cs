using System.Numerics;

namespace Kelp.Engine.Input;

/// <summary>
/// What the input devices said this frame: the pointer in game-screen pixels (origin top-left, y down),
/// the primary button (the left mouse button, the first finger), the secondary one (the right mouse
/// button), and keys that went down or up. Filled by an <see cref="IInputSource"/>; other buttons are dropped.
/// </summary>
public sealed class InputState
{
    private const int KeyCount = (int)Key.Digit9 + 1;

    private readonly bool[] _held = new bool[KeyCount];
    private readonly bool[] _down = new bool[KeyCount];
    private readonly bool[] _up = new bool[KeyCount];

    private const int PadButtonCount = (int)PadButton.DPadRight + 1;

    private readonly bool[] _padHeld = new bool[PadButtonCount];
    private readonly bool[] _padDown = new bool[PadButtonCount];
    private readonly bool[] _padUp = new bool[PadButtonCount];
    private Vector2 _leftStick;

    public Vector2 PointerPosition { get; set; }

    /// <summary>False while the pointer is outside the game area (letterbox bars, window left).</summary>
    public bool PointerInside { get; set; } = true;

    public bool PrimaryHeld { get; private set; }

    public bool PrimaryPressed { get; private set; }

    public bool PrimaryReleased { get; private set; }

    public bool SecondaryHeld { get; private set; }

    public bool SecondaryPressed { get; private set; }

    public bool SecondaryReleased { get; private set; }

    /// <summary>The game's multi-touch switch; the desktop has one pointer either way.</summary>
    public bool MultiTouchEnabled { get; set; } = true;

    /// <summary>
    /// Set for this frame by a layer drawn above the game (a native modal view) that has the pointer:
    /// the game's pointer events stand back, and a press under way is let go without a click.
    /// </summary>
    public bool PointerCaptured { get; set; }

    /// <summary>
    /// Set for this frame by a layer drawn above the game (a native modal view) that has the keyboard:
    /// the game reads no key as held, down or up. The layer reads what it needs before it sets this.
    /// </summary>
    public bool KeysCaptured { get; set; }

    /// <summary>Wheel movement this frame, positive away from the user.</summary>
    public float Wheel { get; set; }

    public bool IsKeyHeld(Key key) => !KeysCaptured && _held[(int)key];

    /// <summary>Whether the key is held, whoever has captured the keys: for input sources.</summary>
    public bool IsRawKeyHeld(Key key) => _held[(int)key];

    public bool IsKeyDown(Key key) => !KeysCaptured && _down[(int)key];

    public bool IsKeyUp(Key key) => !KeysCaptured && _up[(int)key];

    public bool AnyKeyDown
    {
        get
        {
            if (KeysCaptured)
            {
                return false;
            }

            foreach (var d in _down)
            {
                if (d)
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>True while a game pad is plugged in and read.</summary>
    public bool PadConnected { get; set; }

    /// <summary>The first pad's left stick, each axis -1…1, y growing downward; zero while the keys are captured.</summary>
    public Vector2 LeftStick => KeysCaptured ? Vector2.Zero : _leftStick;

    /// <summary>The Back action: Escape, or the pad's B.</summary>
    public bool BackDown => IsKeyDown(Key.Escape) || IsPadButtonDown(PadButton.B);

    // The pad counts as the keyboard: a layer that captures the keys has the pad as well.
    public bool IsPadButtonHeld(PadButton button) => !KeysCaptured && _padHeld[(int)button];

    /// <summary>Whether the pad button is held, whoever has captured the keys: for input sources.</summary>
    public bool IsRawPadButtonHeld(PadButton button) => _padHeld[(int)button];

    public bool IsPadButtonDown(PadButton button) => !KeysCaptured && _padDown[(int)button];

    public bool IsPadButtonUp(PadButton button) => !KeysCaptured && _padUp[(int)button];

    public void SetPadButton(PadButton button, bool held)
    {
        var i = (int)button;
        if (held && !_padHeld[i])
        {
            _padDown[i] = true;
        }
        else if (!held && _padHeld[i])
        {
            _padUp[i] = true;
        }

        _padHeld[i] = held;
    }

    /// <summary>A pad button that went down and up within this frame: both edges are seen this frame, and it is not held.</summary>
    public void PressAndReleasePadButton(PadButton button)
    {
        var i = (int)button;
        _padDown[i] = true;
        _padUp[i] = true;
        _padHeld[i] = false;
    }

    /// <summary>Where the left stick stands; a value that is not a number counts as the centre.</summary>
    public void SetLeftStick(Vector2 stick) =>
        _leftStick = float.IsFinite(stick.X) && float.IsFinite(stick.Y) ? Vector2.Clamp(stick, -Vector2.One, Vector2.One) : Vector2.Zero;

    /// <summary>The pad went away: its held buttons are let go and the stick is centred.</summary>
    public void ReleasePad()
    {
        for (var i = 1; i < PadButtonCount; i++)
        {
            SetPadButton((PadButton)i, false);
        }

        _leftStick = Vector2.Zero;
        PadConnected = false;
    }

    public void SetPrimary(bool held)
    {
        if (held && !PrimaryHeld)
        {
            PrimaryPressed = true;
        }
        else if (!held && PrimaryHeld)
        {
            PrimaryReleased = true;
        }

        PrimaryHeld = held;
    }

    /// <summary>
    /// A press and its release that both came within this frame (a quick click): the press and the
    /// release are both seen this frame, press first, and the button ends up not held.
    /// </summary>
    public void PressAndReleasePrimary()
    {
        if (PrimaryHeld)
        {
            PrimaryReleased = true;
        }

        PrimaryPressed = true;
        PrimaryReleased = true;
        PrimaryHeld = false;
    }

    public void SetSecondary(bool held)
    {
        SecondaryPressed |= held && !SecondaryHeld;
        SecondaryReleased |= !held && SecondaryHeld;
        SecondaryHeld = held;
    }

    /// <summary>A press and release of the secondary button within this frame, seen as both; it ends up not held.</summary>
    public void PressAndReleaseSecondary()
    {
        SecondaryPressed = true;
        SecondaryReleased = true;
        SecondaryHeld = false;
    }

    /// <summary>A key that went down and up within this frame: both edges are seen this frame, and it is not held.</summary>
    public void PressAndReleaseKey(Key key)
    {
        var i = (int)key;
        _down[i] = true;
        _up[i] = true;
        _held[i] = false;
    }

    /// <summary>Keeps a key from the game this frame, edges and all (a window shortcut owns it).</summary>
    public void HideKey(Key key)
    {
        var i = (int)key;
        _down[i] = false;
        _up[i] = false;
        _held[i] = false;
    }

    public void SetKey(Key key, bool held)
    {
        var i = (int)key;
        if (held && !_held[i])
        {
            _down[i] = true;
        }
        else if (!held && _held[i])
        {
            _up[i] = true;
        }

        _held[i] = held;
    }

    /// <summary>Forgets the per-frame edges; the world calls it at the end of every frame.</summary>
    internal void EndFrame()
    {
        PrimaryPressed = false;
        PrimaryReleased = false;
        SecondaryPressed = false;
        SecondaryReleased = false;
        PointerCaptured = false;
        KeysCaptured = false;
        Wheel = 0f;
        Array.Clear(_down);
        Array.Clear(_up);
        Array.Clear(_padDown);
        Array.Clear(_padUp);
    }
}
