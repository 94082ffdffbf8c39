using System.Buffers.Binary;
using Kelp.Engine.Audio;
using Kelp.Engine.Content;
using NVorbis;

namespace Kelp.Import;

/// <summary>
/// WAV and OGG files to audio clips. Short clips are decoded into samples; clips longer than
/// <see cref="StreamAboveSeconds"/> (music) keep only their length and file, for the device to stream.
/// </summary>
public sealed class AudioImporter : IAssetImporter
{
    public float StreamAboveSeconds { get; init; } = 20f;

    public bool CanImport(string kind, string extension) => extension is ".wav" or ".ogg";

    public object? Import(AssetImportRequest request)
    {
        var location = request.Location;
        return location.Extension == ".ogg"
            ? ReadOgg(location.FullPath, location.Name)
            : ReadWav(request.ReadAllBytes(), location.Name, location.InternalPath, location.FullPath, StreamAboveSeconds);
    }

    private AudioClip ReadOgg(string path, string name)
    {
        using var reader = new VorbisReader(path);
        var channels = reader.Channels;
        var rate = reader.SampleRate;
        var seconds = (float)reader.TotalTime.TotalSeconds;
        if (seconds > StreamAboveSeconds)
        {
            return new AudioClip(name, seconds) { SourcePath = path };
        }

        var samples = new List<float>((int)Math.Min(int.MaxValue / 2, reader.TotalSamples * channels));
        var buffer = new float[4096 * channels];
        int read;
        while ((read = reader.ReadSamples(buffer, 0, buffer.Length)) > 0)
        {
            for (var i = 0; i < read; i++)
            {
                samples.Add(buffer[i]);
            }
        }

        return new AudioClip(name, channels, rate, [.. samples]) { SourcePath = path };
    }

    /// <summary>RIFF WAVE with PCM 8/16-bit or float32 samples.</summary>
    internal static AudioClip ReadWav(ReadOnlySpan<byte> data, string name, string label, string? path = null, float streamAboveSeconds = float.PositiveInfinity)
    {
        if (data.Length < 12 || !data[..4].SequenceEqual("RIFF"u8) || !data.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            throw new InvalidDataException($"{label}: not a RIFF WAVE file");
        }

        int format = 0, channels = 0, rate = 0, bits = 0;
        var offset = 12;
        while (offset + 8 <= data.Length)
        {
            var id = data.Slice(offset, 4);
            var size = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(offset + 4, 4)), (uint)(data.Length - offset - 8));
            var body = data.Slice(offset + 8, size);
            if (id.SequenceEqual("fmt "u8) && size >= 16)
            {
                format = BinaryPrimitives.ReadUInt16LittleEndian(body);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(body[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(body[14..]);
                if (format == 0xFFFE && size >= 26)
                {
                    format = BinaryPrimitives.ReadUInt16LittleEndian(body[24..]);
                }
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (channels <= 0 || rate <= 0)
                {
                    throw new InvalidDataException($"{label}: the sample data comes before its format");
                }

                var seconds = size / (float)Math.Max(1, channels * rate * Math.Max(1, bits / 8));
                if (path is not null && seconds > streamAboveSeconds)
                {
                    return new AudioClip(name, seconds) { SourcePath = path };
                }

                return new AudioClip(name, channels, rate, Decode(body, format, bits, label)) { SourcePath = path };
            }

            offset += 8 + size + (size & 1);
        }

        throw new InvalidDataException($"{label}: no sample data");
    }

    private static float[] Decode(ReadOnlySpan<byte> body, int format, int bits, string label)
    {
        switch (format, bits)
        {
            case (1, 16):
                {
                    var samples = new float[body.Length / 2];
                    for (var i = 0; i < samples.Length; i++)
                    {
                        samples[i] = BinaryPrimitives.ReadInt16LittleEndian(body[(i * 2)..]) / 32768f;
                    }

                    return samples;
                }

            case (1, 8):
                {
                    var samples = new float[body.Length];
                    for (var i = 0; i < samples.Length; i++)
                    {
                        samples[i] = (body[i] - 128) / 128f;
                    }

                    return samples;
                }

            case (3, 32):
                {
                    var samples = new float[body.Length / 4];
                    for (var i = 0; i < samples.Length; i++)
                    {
                        samples[i] = BinaryPrimitives.ReadSingleLittleEndian(body[(i * 4)..]);
                    }

                    return samples;
                }

            default:
                throw new InvalidDataException($"{label}: WAV format {format} with {bits}-bit samples is not supported (PCM 8/16-bit, float 32-bit)");
        }
    }
}
