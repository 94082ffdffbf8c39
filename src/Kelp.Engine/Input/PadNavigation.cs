using System.Numerics;

namespace Kelp.Engine.Input;

/// <summary>A step of the focus that a game pad asks for.</summary>
public enum PadDirection
{
    None,
    Up,
    Down,
    Left,
    Right,
}

/// <summary>
/// Turns the D-pad and the left stick into focus steps: one step when a direction is first held, then,
/// while it stays held, another after <see cref="RepeatDelay"/> and every <see cref="RepeatInterval"/>
/// after that. A stick inside <see cref="DeadZone"/> counts as let go, so a resting stick that does not
/// sit quite at the centre moves nothing. The D-pad wins over the stick.
/// </summary>
public sealed class PadNavigation
{
    public const float DeadZone = 0.35f;

    public const float RepeatDelay = 0.4f;

    public const float RepeatInterval = 0.15f;

    private PadDirection _held;
    private float _untilNext;

    /// <summary>The direction the stick points, or none inside the dead zone; its stronger axis decides (y grows downward).</summary>
    public static PadDirection StickDirection(Vector2 stick)
    {
        var x = MathF.Abs(stick.X);
        var y = MathF.Abs(stick.Y);
        if (MathF.Max(x, y) < DeadZone || float.IsNaN(x) || float.IsNaN(y))
        {
            return PadDirection.None;
        }

        return x > y
            ? (stick.X > 0f ? PadDirection.Right : PadDirection.Left)
            : (stick.Y > 0f ? PadDirection.Down : PadDirection.Up);
    }

    /// <summary>Forgets a held direction (the next hold steps at once).</summary>
    public void Reset()
    {
        _held = PadDirection.None;
        _untilNext = 0f;
    }

    /// <summary>The step this frame asks for, after <paramref name="delta"/> seconds since the last call.</summary>
    public PadDirection Step(InputState state, float delta)
    {
        // A D-pad press seen this frame steps even if it was let go within the frame.
        var pressed = DPad(state, down: true);
        if (pressed != PadDirection.None)
        {
            _held = pressed;
            _untilNext = RepeatDelay;
            return pressed;
        }

        var held = DPad(state, down: false);
        if (held == PadDirection.None)
        {
            held = StickDirection(state.LeftStick);
        }

        if (held == PadDirection.None)
        {
            _held = PadDirection.None;
            return PadDirection.None;
        }

        if (held != _held)
        {
            _held = held;
            _untilNext = RepeatDelay;
            return held;
        }

        _untilNext -= delta;
        if (_untilNext > 0f)
        {
            return PadDirection.None;
        }

        _untilNext += RepeatInterval;
        if (_untilNext <= 0f)
        {
            // A long frame repeats once, not in a burst.
            _untilNext = RepeatInterval;
        }

        return held;
    }

    private static PadDirection DPad(InputState state, bool down)
    {
        if (down ? state.IsPadButtonDown(PadButton.DPadUp) : state.IsPadButtonHeld(PadButton.DPadUp))
        {
            return PadDirection.Up;
        }

        if (down ? state.IsPadButtonDown(PadButton.DPadDown) : state.IsPadButtonHeld(PadButton.DPadDown))
        {
            return PadDirection.Down;
        }

        if (down ? state.IsPadButtonDown(PadButton.DPadLeft) : state.IsPadButtonHeld(PadButton.DPadLeft))
        {
            return PadDirection.Left;
        }

        return (down ? state.IsPadButtonDown(PadButton.DPadRight) : state.IsPadButtonHeld(PadButton.DPadRight))
            ? PadDirection.Right
            : PadDirection.None;
    }
}
