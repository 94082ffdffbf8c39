/*
 * Tests for how WAV files under AudioClips become AudioClip objects. Wav16 builds the file bytes
 * in memory, the fixture writes them into a temporary content folder, and a catalog loads them by
 * address, which is the path without its extension. A short clip has to arrive with decoded
 * samples, while a long one keeps only its length and source path.
 */
using System.Buffers.Binary;
using Kelp.Engine.Audio;

namespace Kelp.Import.Tests;

public sealed class AudioImportTests : IDisposable
{
    private readonly ImportFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// Builds a canonical 16-bit PCM file: a 44-byte header, then the samples. The array is
    /// interleaved, so its length counts values across the channels and not frames.
    /// </summary>
    private static byte[] Wav16(int channels, int rate, short[] samples)
    {
        var data = new byte[44 + (samples.Length * 2)];
        "RIFF"u8.CopyTo(data);
        // The RIFF size leaves out its own eight bytes of tag and length.
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(4), data.Length - 8);
        "WAVEfmt "u8.CopyTo(data.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(22), (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(24), rate);
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(28), rate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(32), (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(34), 16);
        "data"u8.CopyTo(data.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(40), samples.Length * 2);
        for (var i = 0; i < samples.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(44 + (i * 2)), samples[i]);
        }

        return data;
    }

    [Fact]
    public void A_wav_file_becomes_a_clip_with_its_length_and_samples()
    {
        // 8000 values over 2 channels are 4000 frames, which last 0.5 s at 8000 Hz. Dividing by
        // 32768 turns 16384 into 0.5 and -32768 into -1.
        var samples = new short[8000];
        samples[1] = 16384;
        samples[2] = -32768;
        _fixture.Write("AudioClips/t482001.wav", Wav16(2, 8000, samples)).Write("AudioClips/broken.wav", "RIFF....WAVE");
        var (catalog, _) = _fixture.Catalog();

        var clip = catalog.LoadNow<AudioClip>("AudioClips/t482001")!;

        Assert.Equal(("t482001", 2, 8000), (clip.Name, clip.Channels, clip.SampleRate));
        Assert.Equal(0.5f, clip.Length, 4);
        Assert.Equal([0f, 0.5f, -1f], clip.Samples![..3]);
        Assert.Null(catalog.LoadNow<AudioClip>("AudioClips/broken"));
    }

    [Fact]
    public void A_long_wav_file_is_left_for_the_device_to_stream()
    {
        // 25,000 mono samples at 1000 Hz last 25 s, long enough for the importer to leave Samples
        // null.
        _fixture.Write("AudioClips/t482bgm.wav", Wav16(1, 1000, new short[25_000]));
        var (catalog, _) = _fixture.Catalog();

        var clip = catalog.LoadNow<AudioClip>("AudioClips/t482bgm")!;

        Assert.Equal(25f, clip.Length, 3);
        Assert.Null(clip.Samples);
        Assert.EndsWith("t482bgm.wav", clip.SourcePath, StringComparison.Ordinal);
    }
}
