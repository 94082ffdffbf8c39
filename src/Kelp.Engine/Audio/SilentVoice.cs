namespace Kelp.Engine.Audio;

/// <summary>The state of one voice of the silent device.</summary>
public sealed class SilentVoice
{
    internal SilentVoice(AudioVoice voice) => Voice = voice;

    public AudioVoice Voice { get; }

    public AudioClip? Clip { get; internal set; }

    public float Volume { get; internal set; } = 1f;

    public bool Loop { get; internal set; }

    public float Pitch { get; internal set; } = 1f;

    public bool IsPlaying { get; internal set; }

    public bool IsPaused { get; internal set; }

    /// <summary>Seconds into the clip, moved on by the device's update at the pitch.</summary>
    public double Position { get; internal set; }

    public override string ToString() => $"{Voice}: {Clip?.Name ?? "-"}{(IsPlaying ? IsPaused ? " paused" : " playing" : "")}";
}
