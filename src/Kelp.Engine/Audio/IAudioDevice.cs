namespace Kelp.Engine.Audio;

/// <summary>Plays clips on voices. The silent device keeps track of what plays without making sound.</summary>
public interface IAudioDevice
{
    /// <summary>False when no sound can be made (no sound card); playback is then only tracked.</summary>
    bool IsAudible { get; }
}
