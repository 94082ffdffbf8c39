namespace Kelp.Engine.Audio;

/// <summary>
/// Plays clips on voices; each audio source owns one voice. Volumes are 0…1, pitch 1 is normal speed.
/// Calls with an unknown or released voice do nothing. The silent device keeps track of what plays
/// without making sound.
/// </summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>False when no sound can be made (no sound card); playback is then only tracked.</summary>
    bool IsAudible { get; }

    AudioVoice CreateVoice();

    /// <summary>Stops the voice and frees what it holds.</summary>
    void ReleaseVoice(AudioVoice voice);

    /// <summary>Starts <paramref name="clip"/> from its beginning, replacing what the voice played; a one-shot clip ends by itself.</summary>
    void Play(AudioVoice voice, AudioClip clip, float volume, bool loop, float pitch);

    void Stop(AudioVoice voice);

    void Pause(AudioVoice voice);

    void Resume(AudioVoice voice);

    void SetVolume(AudioVoice voice, float volume);

    void SetLoop(AudioVoice voice, bool loop);

    void SetPitch(AudioVoice voice, float pitch);

    /// <summary>
    /// While true (the window is in the background) what plays is held where it is and nothing is heard;
    /// back to false, it goes on from there.
    /// </summary>
    bool Suspended { get; set; }

    /// <summary>Once a frame: refills streams, restarts looping sounds.</summary>
    void Update(float deltaSeconds);
}
