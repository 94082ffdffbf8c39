/*
 * Writes generated tones with WavWriter and reads them back with WavReader, then feeds the reader
 * altered files. The files are edited at fixed byte positions, which rest on the layout of a plain
 * WAV: a 12-byte RIFF header, a 24-byte format chunk, then the data chunk at byte 36. No file on
 * disk is used.
 */
using System.Buffers.Binary;
using Kelp.Engine.Audio;

namespace Kelp.Engine.Tests.Audio;

[Collection(Kelp.Testing.NoProcessState.Name)]
public sealed class WavTests
{
    /// <summary>
    /// Channel c sounds at (c + 1) x 440 Hz, so swapped or mixed channels would show up as wrong
    /// samples. The peak of 0.8 stays clear of the limits of the integer formats.
    /// </summary>
    private static AudioClip Sine(int channels, int rate, float seconds)
    {
        // The product is cut to whole frames: 22050 x 0.25 is 5512.5 and gives 5512, whose length
        // still rounds to 0.25 at four places.
        var frames = (int)(rate * seconds);
        var samples = new float[frames * channels];
        for (var i = 0; i < frames; i++)
        {
            for (var c = 0; c < channels; c++)
            {
                // Samples are interleaved by frame: in stereo, frame 3 of channel 1 is at index 7.
                samples[(i * channels) + c] = 0.8f * MathF.Sin((i * (c + 1) * 440f * 2f * MathF.PI) / rate);
            }
        }

        return new AudioClip("tone", channels, rate, samples);
    }

    /// <summary>
    /// The tolerance follows the sample size: about one step of 1/32768 for 16 bits and of 1/128
    /// for 8 bits, and almost nothing for floats.
    /// </summary>
    [Theory]
    [InlineData(WavSampleFormat.Float32, 1, 1e-7f)]
    [InlineData(WavSampleFormat.Pcm16, 2, 1f / 32000f)]
    [InlineData(WavSampleFormat.Pcm8, 1, 1f / 120f)]
    [InlineData(WavSampleFormat.Pcm8, 2, 1f / 120f)]
    public void ClipsSurviveWritingAndReading(WavSampleFormat format, int channels, float tolerance)
    {
        var clip = Sine(channels, 22050, 0.25f);

        var read = WavReader.Read(WavWriter.Encode(clip, format), "t482001");

        Assert.Equal("t482001", read.Name);
        Assert.Equal(channels, read.Channels);
        Assert.Equal(22050, read.SampleRate);
        Assert.Equal(0.25f, read.Length, 4);
        Assert.Equal(clip.Samples!.Length, read.Samples!.Length);
        for (var i = 0; i < clip.Samples.Length; i++)
        {
            Assert.True(Math.Abs(clip.Samples[i] - read.Samples[i]) <= tolerance, $"sample {i}: {clip.Samples[i]} read as {read.Samples[i]}");
        }
    }

    [Fact]
    public void ChunksBeforeTheDataAreSkipped()
    {
        var plain = WavWriter.Encode(Sine(1, 8000, 0.1f), WavSampleFormat.Pcm16);
        // A "LIST" chunk of odd size (padded) between the format and the data.
        var list = new byte[8 + 4];
        "LIST"u8.CopyTo(list);
        // The stated size is 3, but a RIFF chunk of odd size is followed by a pad byte, so the
        // next chunk starts 4 bytes on. A reader that skips only 3 would miss the data chunk.
        BinaryPrimitives.WriteInt32LittleEndian(list.AsSpan(4), 3);
        var file = plain[..36].Concat(list).Concat(plain[36..]).ToArray();

        var read = WavReader.Read(file, "x");

        // 8000 Hz x 0.1 s gives 800 samples, so nothing of the extra chunk was taken for sound.
        Assert.Equal(800, read.Samples!.Length);
    }

    [Theory]
    [InlineData("not a wav", "not a RIFF WAVE file")]
    [InlineData("no data", "no data chunk")]
    [InlineData("ADPCM", "format 2")]
    public void BadFilesNameTheFileAndTheFault(string which, string fault)
    {
        var data = WavWriter.Encode(Sine(1, 8000, 0.01f), WavSampleFormat.Pcm16);
        // Cutting at byte 36 leaves the headers whole but no data chunk. Byte 20 holds the format
        // tag, and 2 is the tag for ADPCM, hence "format 2" in the message.
        data = which switch
        {
            "not a wav" => "OggS0000000000000000"u8.ToArray(),
            "no data" => data[..36],
            _ => Patch(data, 20, 2),
        };

        // The path is given beside the clip name, and it is the path that the message has to
        // quote.
        var error = Assert.Throws<InvalidDataException>(() => WavReader.Read(data, "t482001", "AudioClips/t482001.wav"));

        Assert.Contains("'AudioClips/t482001.wav'", error.Message);
        Assert.Contains(fault, error.Message);
    }

    /// <summary>
    /// Changes the given array itself and returns it only so that it fits into the switch.
    /// </summary>
    private static byte[] Patch(byte[] data, int at, ushort value)
    {
        BinaryPrimitives.WriteUInt16LittleEndian(data.AsSpan(at), value);
        return data;
    }
}
