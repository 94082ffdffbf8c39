namespace Kelp.Engine.Input;

/// <summary>Buttons of a game pad, named by where they sit on a common layout (A is the bottom face button, B the right one).</summary>
public enum PadButton
{
    None,
    A,
    B,
    X,
    Y,
    Start,
    Select,
    LeftShoulder,
    RightShoulder,
    DPadUp,
    DPadDown,
    DPadLeft,
    DPadRight,
}
