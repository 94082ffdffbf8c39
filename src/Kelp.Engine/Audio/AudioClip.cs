namespace Kelp.Engine.Audio;

/// <summary>
/// Sound data: interleaved float samples −1…1, or, for long music, a way to open a stream of them.
/// The audio device keeps its own handle in <see cref="NativeHandle"/>.
/// </summary>
public sealed class AudioClip
{
    public AudioClip(string name, int channels, int sampleRate, float[] samples)
    {
        Name = name;
        Channels = channels;
        SampleRate = sampleRate;
        Samples = samples;
        Length = samples.Length / (float)Math.Max(1, channels * sampleRate);
    }

    /// <summary>A clip known only by name and length (headless imports, tests).</summary>
    public AudioClip(string name, float length)
    {
        Name = name;
        Length = length;
        Channels = 1;
        SampleRate = 44100;
    }

    public string Name { get; }

    public int Channels { get; }

    public int SampleRate { get; }

    /// <summary>Length in seconds.</summary>
    public float Length { get; }

    /// <summary>Decoded samples, or null for streamed or size-only clips.</summary>
    public float[]? Samples { get; }

    /// <summary>The file this clip came from, for devices that stream it.</summary>
    public string? SourcePath { get; init; }

    public object? NativeHandle { get; set; }

    public override string ToString() => $"AudioClip {Name} ({Length:0.00} s)";
}
