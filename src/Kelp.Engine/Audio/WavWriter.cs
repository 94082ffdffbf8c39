using System.Buffers.Binary;

namespace Kelp.Engine.Audio;

/// <summary>Writes clips as RIFF WAVE (float32 or PCM 16-bit): synthesised sounds, and streams made from samples.</summary>
public static class WavWriter
{
    public static byte[] Encode(AudioClip clip, bool pcm16 = false)
    {
        var samples = clip.Samples ?? throw new ArgumentException($"Clip '{clip.Name}' has no samples to write.", nameof(clip));
        var bytesPerSample = pcm16 ? 2 : 4;
        var dataBytes = samples.Length * bytesPerSample;
        var bytes = new byte[44 + dataBytes];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(span[20..], (ushort)(pcm16 ? 1 : 3));
        BinaryPrimitives.WriteUInt16LittleEndian(span[22..], (ushort)clip.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], clip.SampleRate * clip.Channels * bytesPerSample);
        BinaryPrimitives.WriteUInt16LittleEndian(span[32..], (ushort)(clip.Channels * bytesPerSample));
        BinaryPrimitives.WriteUInt16LittleEndian(span[34..], (ushort)(bytesPerSample * 8));
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        var data = span[44..];
        for (var i = 0; i < samples.Length; i++)
        {
            var s = Math.Clamp(samples[i], -1f, 1f);
            if (pcm16)
            {
                BinaryPrimitives.WriteInt16LittleEndian(data[(i * 2)..], (short)MathF.Round(s * 32767f));
            }
            else
            {
                BinaryPrimitives.WriteSingleLittleEndian(data[(i * 4)..], s);
            }
        }

        return bytes;
    }

    public static void Write(string path, AudioClip clip, bool pcm16 = false) => File.WriteAllBytes(path, Encode(clip, pcm16));
}
