using Kelp.Engine.Input;
using Raylib_cs;

namespace Kelp.Backend.Raylib;

/// <summary>
/// Reads raylib's mouse, keyboard and first game pad into the engine's input state. The pointer is mapped from the
/// window back through the letterbox to game-screen pixels; the left button is the primary one, the
/// right the secondary, and a press that starts in a bar is ignored. Every press and release is seen once and in
/// order, a quick click inside one frame too: the window's reports are heard as they come (see
/// <see cref="GlfwEventHook"/>), or, where that cannot be, taken from raylib's pressed and released edges.
/// </summary>
public sealed class RaylibInput(int gameWidth, int gameHeight) : IInputSource
{
    private readonly InputEdgeQueue _edges = new();
    private bool _hookTried;
    private bool _hooked;
    private bool _inside;
    private Func<bool>? _pressAllowed;
    private readonly AltEnterLatch _altEnter = new();

    /// <summary>True once the window's own reports are heard; false where only raylib's frame edges are.</summary>
    public bool HearsEveryReport => _hooked;

    public void Poll(InputState state)
    {
        if (!_hookTried)
        {
            _hookTried = true;
            _hooked = GlfwEventHook.TryInstall(_edges);
            Kelp.Engine.Core.Log.Info(_hooked
                ? "Input: hearing every press and release of the window as it comes."
                : "Input: reading raylib's frame edges; a click inside one frame may be missed.");
        }

        var box = Letterbox.Fit(gameWidth, gameHeight, Rl.GetScreenWidth(), Rl.GetScreenHeight());
        var mouse = Rl.GetMousePosition();
        _inside = box.Contains(mouse) && Rl.IsCursorOnScreen();
        state.PointerPosition = box.WindowToGame(mouse);
        state.PointerInside = _inside;
        state.Wheel = Rl.GetMouseWheelMove();

        if (_hooked)
        {
            _edges.Apply(state, _pressAllowed ??= () => _inside);
        }
        else
        {
            PollEdges(state);
        }

        HideAltEnter(state);
        PollPad(state);
    }

    // The first pad only; raylib reads pads once a frame, so its edges are the frame's.
    private static readonly (PadButton Pad, GamepadButton Raylib)[] PadButtons =
    [
        (PadButton.A, GamepadButton.RightFaceDown),
        (PadButton.B, GamepadButton.RightFaceRight),
        (PadButton.X, GamepadButton.RightFaceLeft),
        (PadButton.Y, GamepadButton.RightFaceUp),
        (PadButton.Start, GamepadButton.MiddleRight),
        (PadButton.Select, GamepadButton.MiddleLeft),
        (PadButton.LeftShoulder, GamepadButton.LeftTrigger1),
        (PadButton.RightShoulder, GamepadButton.RightTrigger1),
        (PadButton.DPadUp, GamepadButton.LeftFaceUp),
        (PadButton.DPadDown, GamepadButton.LeftFaceDown),
        (PadButton.DPadLeft, GamepadButton.LeftFaceLeft),
        (PadButton.DPadRight, GamepadButton.LeftFaceRight),
    ];

    private static void PollPad(InputState state)
    {
        const int Pad = 0;
        if (!Rl.IsGamepadAvailable(Pad))
        {
            if (state.PadConnected)
            {
                state.ReleasePad();
            }

            return;
        }

        state.PadConnected = true;
        for (var i = 0; i < PadButtons.Length; i++)
        {
            var (button, code) = PadButtons[i];
            var down = Rl.IsGamepadButtonDown(Pad, code);
            if (Rl.IsGamepadButtonPressed(Pad, code) && !down)
            {
                state.PressAndReleasePadButton(button);
            }
            else
            {
                state.SetPadButton(button, down);
            }
        }

        state.SetLeftStick(new System.Numerics.Vector2(Rl.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX), Rl.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY)));
    }

    // The Enter of Alt+Enter switches the window; it must not also press the focused button.
    private void HideAltEnter(InputState state)
    {
        var held = Rl.IsKeyDown(KeyboardKey.Enter) || state.IsRawKeyHeld(Key.Enter);
        var alt = Rl.IsKeyDown(KeyboardKey.LeftAlt) || Rl.IsKeyDown(KeyboardKey.RightAlt);
        if (!_altEnter.GameSeesEnter(held, alt) && held)
        {
            state.HideKey(Key.Enter);
        }
    }

    // Without the window's reports: raylib's frame edges, and its queue of pressed keys for keys let go within the frame.
    private void PollEdges(InputState state)
    {
        if (Rl.IsMouseButtonPressed(MouseButton.Left) && _inside)
        {
            _edges.Primary(true);
        }

        if (Rl.IsMouseButtonReleased(MouseButton.Left) || (state.PrimaryHeld && !Rl.IsMouseButtonDown(MouseButton.Left)))
        {
            _edges.Primary(false);
        }

        if (Rl.IsMouseButtonPressed(MouseButton.Right) && _inside)
        {
            _edges.Secondary(true);
        }

        if (Rl.IsMouseButtonReleased(MouseButton.Right) || (state.SecondaryHeld && !Rl.IsMouseButtonDown(MouseButton.Right)))
        {
            _edges.Secondary(false);
        }

        for (var code = Rl.GetKeyPressed(); code != 0; code = Rl.GetKeyPressed())
        {
            if (RaylibKeyMap.Find((KeyboardKey)code) is { } key)
            {
                _edges.KeyEvent(key, true);
                if (!Rl.IsKeyDown((KeyboardKey)code))
                {
                    _edges.KeyEvent(key, false);
                }
            }
        }

        var keys = RaylibKeyMap.Keys;
        for (var i = 0; i < keys.Length; i++)
        {
            var (key, code) = keys[i];
            if (state.IsRawKeyHeld(key) && !Rl.IsKeyDown(code))
            {
                _edges.KeyEvent(key, false);
            }
        }

        _edges.Apply(state);
    }
}
