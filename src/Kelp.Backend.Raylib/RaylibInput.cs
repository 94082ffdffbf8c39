using Kelp.Engine.Input;
using Raylib_cs;

namespace Kelp.Backend.Raylib;

/// <summary>
/// Reads raylib's mouse and keyboard into the engine's input state. The pointer is mapped from the
/// window back through the letterbox to game-screen pixels; only the left button is the primary
/// one, and a press that starts in a bar is ignored.
/// </summary>
public sealed class RaylibInput(int gameWidth, int gameHeight) : IInputSource
{
    private readonly AltEnterLatch _altEnter = new();

    public void Poll(InputState state)
    {
        var box = Letterbox.Fit(gameWidth, gameHeight, Rl.GetScreenWidth(), Rl.GetScreenHeight());
        var mouse = Rl.GetMousePosition();
        var inside = box.Contains(mouse) && Rl.IsCursorOnScreen();
        state.PointerPosition = box.WindowToGame(mouse);
        state.PointerInside = inside;

        var held = (bool)Rl.IsMouseButtonDown(MouseButton.Left);
        if (held && !state.PrimaryHeld && !inside)
        {
            held = false;
        }

        state.SetPrimary(held);
        state.Wheel = Rl.GetMouseWheelMove();

        var keys = RaylibKeyMap.Keys;
        for (var i = 0; i < keys.Length; i++)
        {
            var (key, code) = keys[i];
            var down = (bool)Rl.IsKeyDown(code);
            state.SetKey(key, key == Key.Enter ? _altEnter.GameSeesEnter(down, Rl.IsKeyDown(KeyboardKey.LeftAlt) || Rl.IsKeyDown(KeyboardKey.RightAlt)) : down);
        }
    }
}
