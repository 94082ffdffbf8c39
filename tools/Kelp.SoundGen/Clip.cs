using Kelp.Engine.Audio;

namespace Kelp.SoundGen;

/// <summary>One generated sound: its clip name (the file is name + ".wav") and how to render it.</summary>
public sealed record Clip(string Name, int SampleRate, bool Loops, Func<float[]> Render)
{
    public byte[] RenderWav() => Encode(Render());

    /// <summary>16-bit mono PCM, written by the engine's one WAV writer.</summary>
    public byte[] Encode(float[] samples) => WavWriter.Encode(new AudioClip(Name, 1, SampleRate, samples), WavSampleFormat.Pcm16);
}
