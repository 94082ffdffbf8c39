/*
 * Builds a complete WAVE file in memory from a clip's decoded samples: a fixed 44-byte header,
 * then the samples in the chosen encoding. Encode does all the work and Write only saves its
 * result. The format codes and scale factors match those WavReader decodes with.
 */
using System.Buffers.Binary;

namespace Kelp.Engine.Audio;

/// <summary>Sample encodings <see cref="WavWriter"/> can write.</summary>
public enum WavSampleFormat
{
    Float32,
    Pcm16,
    Pcm8,
}

/// <summary>Writes clips as RIFF WAVE: synthesised sounds, and files made from samples.</summary>
public static class WavWriter
{
    public static byte[] Encode(AudioClip clip, WavSampleFormat format = WavSampleFormat.Float32)
    {
        // Streamed and size-only clips have null Samples and are refused here.
        var samples = clip.Samples ?? throw new ArgumentException($"Clip '{clip.Name}' has no samples to write.", nameof(clip));
        var bytesPerSample = format switch
        {
            WavSampleFormat.Pcm8 => 1,
            WavSampleFormat.Pcm16 => 2,
            _ => 4,
        };
        var dataBytes = samples.Length * bytesPerSample;
        // Only 8-bit data can be odd: 3 samples give 3 data bytes and 4 padded. The RIFF size
        // counts the pad byte, the data chunk's size does not.
        var padded = dataBytes + (dataBytes & 1);
        var bytes = new byte[44 + padded];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        // 36 is the 44-byte header less the 8 bytes of the RIFF id and this size.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + padded);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(span[20..], (ushort)(format == WavSampleFormat.Float32 ? 3 : 1));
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
            switch (format)
            {
                case WavSampleFormat.Pcm8:
                    // Full scale 1 maps to 256, which does not fit a byte, so it is held at 255; 0
                    // maps to 128 and -1 to 0.
                    data[i] = (byte)Math.Clamp(MathF.Round((s * 128f) + 128f), 0f, 255f);
                    break;
                case WavSampleFormat.Pcm16:
                    BinaryPrimitives.WriteInt16LittleEndian(data[(i * 2)..], (short)Math.Clamp(MathF.Round(s * 32768f), -32768f, 32767f));
                    break;
                default:
                    // Writes the sample itself, not the clamped s, so values beyond -1 to 1
                    // survive.
                    BinaryPrimitives.WriteSingleLittleEndian(data[(i * 4)..], samples[i]);
                    break;
            }
        }

        return bytes;
    }

    public static void Write(string path, AudioClip clip, WavSampleFormat format = WavSampleFormat.Float32) => File.WriteAllBytes(path, Encode(clip, format));
}
