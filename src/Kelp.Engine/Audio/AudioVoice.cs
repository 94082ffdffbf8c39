namespace Kelp.Engine.Audio;

/// <summary>A handle to one voice of an audio device: it plays one clip at a time.</summary>
public readonly record struct AudioVoice(int Id)
{
    public static AudioVoice None => default;

    public bool IsNone => Id == 0;

    public override string ToString() => IsNone ? "voice none" : $"voice {Id}";
}
