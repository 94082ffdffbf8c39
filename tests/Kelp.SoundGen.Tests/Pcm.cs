/*
 * Walks the chunks of a WAV byte array and turns them into a record of format values and 16-bit
 * samples, with assertions that fail the calling test where the header does not add up. Peak and
 * At divide by 32768, so full scale is 1.
 */
using System.Buffers.Binary;
using System.Text;

namespace Kelp.SoundGen.Tests;

/// <summary>A WAV read back independently of the writer, so a header fault cannot cancel itself out.</summary>
internal sealed record Pcm(int SampleRate, int Channels, int Bits, short[] Samples)
{
    public double Seconds => (double)Samples.Length / SampleRate;

    public double Peak
    {
        get
        {
            int peak = 0;
            foreach (short s in Samples)
            {
                // Widened to int because Math.Abs throws on the short -32768, which has no
                // positive counterpart.
                peak = Math.Max(peak, Math.Abs((int)s));
            }

            return peak / 32768.0;
        }
    }

    public double At(int index) => Samples[index] / 32768.0;

    public static Pcm Parse(byte[] bytes)
    {
        ReadOnlySpan<byte> b = bytes;
        Assert.Equal("RIFF", Encoding.ASCII.GetString(b[..4]));
        // The RIFF size leaves out the 8 bytes of its own tag and size field.
        Assert.Equal(bytes.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(b[4..]));
        Assert.Equal("WAVE", Encoding.ASCII.GetString(b[8..12]));
        int rate = 0, channels = 0, bits = 0;
        short[]? samples = null;
        for (int at = 12; at + 8 <= b.Length;)
        {
            string id = Encoding.ASCII.GetString(b[at..(at + 4)]);
            int size = BinaryPrimitives.ReadInt32LittleEndian(b[(at + 4)..]);
            ReadOnlySpan<byte> body = b.Slice(at + 8, size);
            if (id == "fmt ")
            {
                // Format tag 1 is uncompressed PCM.
                Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(body));
                channels = BinaryPrimitives.ReadInt16LittleEndian(body[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                Assert.Equal(rate * channels * 2, BinaryPrimitives.ReadInt32LittleEndian(body[8..]));
                bits = BinaryPrimitives.ReadInt16LittleEndian(body[14..]);
            }
            else if (id == "data")
            {
                samples = new short[size / 2];
                for (int i = 0; i < samples.Length; i++)
                {
                    samples[i] = BinaryPrimitives.ReadInt16LittleEndian(body[(i * 2)..]);
                }
            }

            // Chunks are padded to an even length that size does not count: a 5-byte body moves on
            // 14 bytes.
            at += 8 + size + (size & 1);
        }

        // A file without a data chunk fails here.
        Assert.NotNull(samples);
        return new Pcm(rate, channels, bits, samples);
    }
}
