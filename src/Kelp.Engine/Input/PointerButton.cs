namespace Kelp.Engine.Input;

/// <summary>The pointer buttons the input state knows.</summary>
public enum PointerButton
{
    /// <summary>The left mouse button or the first finger: pointer id 0.</summary>
    Primary,

    /// <summary>The right mouse button: pointer id 1.</summary>
    Secondary,
}
