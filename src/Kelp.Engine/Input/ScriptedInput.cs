using System.Numerics;

namespace Kelp.Engine.Input;

/// <summary>
/// Input for the headless host: tests queue pointer moves, presses, key strokes and pad input, and each frame
/// applies the next queued step. A press and its release in separate frames make a tap.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly Queue<Action<InputState>> _steps = new();

    public int PendingSteps => _steps.Count;

    /// <summary>Queues one frame's worth of changes.</summary>
    public void Enqueue(Action<InputState> step) => _steps.Enqueue(step);

    // A scripted pointer is always on the game's screen.
    public void PointerDown(Vector2 position) => Enqueue(s =>
    {
        s.PointerPosition = position;
        s.PointerInside = true;
        s.SetPrimary(true);
    });

    public void PointerUp(Vector2 position) => Enqueue(s =>
    {
        s.PointerPosition = position;
        s.PointerInside = true;
        s.SetPrimary(false);
    });

    /// <summary>Presses (<paramref name="held"/> true) or releases the given button.</summary>
    public void Button(Vector2 position, PointerButton button, bool held) => Enqueue(s =>
    {
        s.PointerPosition = position;
        s.PointerInside = true;
        if (button == PointerButton.Secondary)
        {
            s.SetSecondary(held);
        }
        else
        {
            s.SetPrimary(held);
        }
    });

    public void PointerMove(Vector2 position) => Enqueue(s =>
    {
        s.PointerPosition = position;
        s.PointerInside = true;
    });

    /// <summary>A press and release inside one frame, as a quick click on a touchpad gives.</summary>
    public void QuickClick(Vector2 position) => Enqueue(s =>
    {
        s.PointerPosition = position;
        s.PointerInside = true;
        s.PressAndReleasePrimary();
    });

    /// <summary>A key that goes down and up inside one frame.</summary>
    public void QuickKey(Key key) => Enqueue(s => s.PressAndReleaseKey(key));

    public void KeyDown(Key key) => Enqueue(s => s.SetKey(key, true));

    public void KeyUp(Key key) => Enqueue(s => s.SetKey(key, false));

    // A scripted pad is always plugged in.
    public void PadDown(PadButton button) => Enqueue(s =>
    {
        s.PadConnected = true;
        s.SetPadButton(button, true);
    });

    public void PadUp(PadButton button) => Enqueue(s =>
    {
        s.PadConnected = true;
        s.SetPadButton(button, false);
    });

    /// <summary>A pad button that goes down and up inside one frame.</summary>
    public void QuickPad(PadButton button) => Enqueue(s =>
    {
        s.PadConnected = true;
        s.PressAndReleasePadButton(button);
    });

    /// <summary>Puts the left stick where it stays until moved again.</summary>
    public void Stick(Vector2 stick) => Enqueue(s =>
    {
        s.PadConnected = true;
        s.SetLeftStick(stick);
    });

    public void Poll(InputState state)
    {
        if (_steps.Count > 0)
        {
            _steps.Dequeue()(state);
        }
    }
}
