namespace Kelp.SoundGen;

/// <summary>One generated sound: its clip name (the file is name + ".wav") and how to render it.</summary>
public sealed record Clip(string Name, int SampleRate, bool Loops, Func<float[]> Render)
{
    public byte[] RenderWav() => WavFile.Encode(Render(), SampleRate);
}
