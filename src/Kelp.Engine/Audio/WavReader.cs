/*
 * Turns WAVE bytes into an AudioClip by walking the chunks in order up to the first data chunk.
 * The shorter Read overloads lead to the longest, which keeps the format chunk's values in locals
 * until the data chunk needs them. It then returns either a clip with only length and path, for
 * streaming, or the result of Decode, which checks the encoding and converts to interleaved
 * floats. Unreadable input throws the exception Bad builds.
 */
using System.Buffers.Binary;

namespace Kelp.Engine.Audio;

/// <summary>Reads RIFF WAVE files: PCM 8/16/24-bit or float32, mono or stereo, into a clip of float samples.</summary>
public static class WavReader
{
    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    private const ushort FormatExtensible = 0xFFFE;

    public static AudioClip Read(string path)
    {
        var name = Path.GetFileNameWithoutExtension(path);
        // The path serves only as the name in errors here, so the clip is decoded whole whatever
        // its length and SourcePath stays null.
        return Read(File.ReadAllBytes(path), name, path);
    }

    /// <summary>Decodes a whole file held in memory; <paramref name="source"/> names it in error messages.</summary>
    public static AudioClip Read(ReadOnlySpan<byte> data, string name, string? source = null) =>
        Read(data, name, source, sourcePath: null, streamAboveSeconds: float.PositiveInfinity);

    /// <summary>
    /// As <see cref="Read(ReadOnlySpan{byte}, string, string?)"/>, for a file on disk at <paramref name="sourcePath"/>:
    /// a clip longer than <paramref name="streamAboveSeconds"/> is not decoded but known by its file, to be streamed.
    /// </summary>
    public static AudioClip Read(ReadOnlySpan<byte> data, string name, string? source, string? sourcePath, float streamAboveSeconds)
    {
        source ??= name;
        if (data.Length < 12 || !data[..4].SequenceEqual("RIFF"u8) || !data.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            throw Bad(source, "not a RIFF WAVE file");
        }

        ushort format = 0, channels = 0, bits = 0;
        var sampleRate = 0;
        var haveFormat = false;
        var offset = 12;
        while (offset + 8 <= data.Length)
        {
            var id = data.Slice(offset, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(offset + 4, 4));
            var body = offset + 8;
            // A size running past the end is cut to the bytes present, so a truncated file still
            // yields the samples it has.
            var available = (int)Math.Min(size, (uint)(data.Length - body));
            var chunk = data.Slice(body, available);
            if (id.SequenceEqual("fmt "u8))
            {
                if (chunk.Length < 16)
                {
                    throw Bad(source, "format chunk too short");
                }

                // The byte rate and block size at bytes 8 to 13 are skipped; Decode derives the
                // frame size from channels and bits.
                format = BinaryPrimitives.ReadUInt16LittleEndian(chunk);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(chunk[2..]);
                sampleRate = BinaryPrimitives.ReadInt32LittleEndian(chunk[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(chunk[14..]);
                // Reading two bytes at offset 24 needs 26; a shorter chunk keeps the extensible
                // code, which Decode rejects.
                if (format == FormatExtensible && chunk.Length >= 26)
                {
                    // The sub-format GUID starts with the plain format code.
                    format = BinaryPrimitives.ReadUInt16LittleEndian(chunk[24..]);
                }

                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat)
                {
                    throw Bad(source, "data chunk before the format chunk");
                }

                // 16-bit stereo at 44100 Hz takes 176400 bytes a second, so 1764000 bytes give 10
                // seconds. The Max calls prevent division by zero, as Decode has not checked the
                // header values yet.
                var seconds = chunk.Length / (float)Math.Max(1, channels * sampleRate * Math.Max(1, bits / 8));
                if (sourcePath is not null && seconds > streamAboveSeconds)
                {
                    return new AudioClip(name, seconds) { SourcePath = sourcePath };
                }

                return Decode(chunk, name, source, format, channels, sampleRate, bits, sourcePath);
            }

            // Chunks are padded to an even size.
            offset = body + (int)Math.Min(size + (size & 1), int.MaxValue - body);
        }

        throw Bad(source, haveFormat ? "no data chunk" : "no format chunk");
    }

    private static AudioClip Decode(ReadOnlySpan<byte> data, string name, string source, ushort format, ushort channels, int sampleRate, ushort bits, string? sourcePath)
    {
        if (channels is < 1 or > 2)
        {
            throw Bad(source, $"{channels} channels; only mono and stereo are supported");
        }

        if (sampleRate <= 0)
        {
            throw Bad(source, $"sample rate {sampleRate}");
        }

        var bytesPerSample = bits / 8;
        var supported = (format == FormatPcm && bits is 8 or 16 or 24) || (format == FormatFloat && bits == 32);
        if (!supported)
        {
            throw Bad(source, $"format {format} with {bits} bits; supported are PCM 8, 16 or 24 bits and float 32 bits");
        }

        var frameBytes = bytesPerSample * channels;
        // Dividing first drops an incomplete last frame: 10 bytes of 16-bit stereo hold 2 whole
        // frames, so 4 samples.
        var count = data.Length / frameBytes * channels;
        var samples = new float[count];
        for (var i = 0; i < count; i++)
        {
            var at = data.Slice(i * bytesPerSample, bytesPerSample);
            // 8-bit samples are unsigned with silence at 128; the wider ones are signed. For 24
            // bits, shifting up and back copies bit 23 into the top byte, so FF FF FF gives -1,
            // not 16777215. Floats pass unscaled and unclamped.
            samples[i] = bits switch
            {
                8 => (at[0] - 128) / 128f,
                16 => BinaryPrimitives.ReadInt16LittleEndian(at) / 32768f,
                24 => ((at[0] | (at[1] << 8) | (at[2] << 16)) << 8 >> 8) / 8388608f,
                _ => BinaryPrimitives.ReadSingleLittleEndian(at),
            };
        }

        return new AudioClip(name, channels, sampleRate, samples) { SourcePath = sourcePath };
    }

    private static InvalidDataException Bad(string source, string what) => new($"WAV file '{source}': {what}.");
}
