namespace Kelp.Engine.Input;

/// <summary>Feeds the devices' state into the frame's <see cref="InputState"/> at the start of each frame.</summary>
public interface IInputSource
{
    void Poll(InputState state);
}
