namespace Kelp.Engine.Audio;

/// <summary>An audio device that makes no sound, for the headless host and machines without a sound card.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    public bool IsAudible => false;
}
