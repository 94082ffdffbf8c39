/*
 * Checks the sounds in Clips.All as rendered WAV bytes: format, length, loudness, clean edges, the
 * music's loop seam, repeatability and agreement with the committed files. Wav renders a clip or
 * takes it from a shared cache, Pcm.Parse reads the bytes, and the assertions work on the samples.
 * A clip added to Clips.All joins the theories fed by Names by itself, but its length is checked
 * only if Lengths lists it.
 */
namespace Kelp.SoundGen.Tests;

public sealed class ClipTests
{
    /// <summary>
    /// Static because xUnit makes a new instance for each case; the lock in Wav guards it. The
    /// cached arrays are shared, so callers must only read them.
    /// </summary>
    private static readonly Dictionary<string, byte[]> Rendered = [];

    // Seconds each sound should last: the tap is a 40 ms pluck, effects stay short, the music about a minute.
    public static TheoryData<string, double, double> Lengths => new()
    {
        { "tap", 0.039, 0.041 },
        { "t482001", 0.2, 0.6 },
        { "win", 0.8, 2.0 },
        { "lose", 0.5, 1.5 },
        { "coins", 0.3, 1.0 },
        { "whoosh", 0.25, 0.8 },
        { "pop", 0.05, 0.2 },
        { "deny", 0.15, 0.3 },
        { "t482bgm", 50, 70 },
    };

    /// <summary>
    /// Looping clips are left out since they must carry sound across the seam, not fade to silence.
    /// </summary>
    public static TheoryData<string> Effects => new(Clips.All.Where(c => !c.Loops).Select(c => c.Name));

    public static TheoryData<string> Names => new(Clips.All.Select(c => c.Name));

    private static byte[] Wav(string name)
    {
        lock (Rendered)
        {
            if (!Rendered.TryGetValue(name, out byte[]? wav))
            {
                // Single throws for an unknown or repeated name. Rendering inside the lock keeps
                // two callers from rendering one clip twice.
                wav = Clips.All.Single(c => c.Name == name).RenderWav();
                Rendered[name] = wav;
            }

            return wav;
        }
    }

    [Theory]
    [MemberData(nameof(Lengths))]
    public void EachSoundIsMono16BitPcmOfItsLength(string name, double minSeconds, double maxSeconds)
    {
        Pcm pcm = Pcm.Parse(Wav(name));

        Assert.Equal(1, pcm.Channels);
        Assert.Equal(16, pcm.Bits);
        Assert.Equal(Clips.All.Single(c => c.Name == name).SampleRate, pcm.SampleRate);
        Assert.InRange(pcm.Seconds, minSeconds, maxSeconds);
    }

    [Fact]
    public void TheMusicLoopsOnWholeBarsAt100BpmAndStaysSmall()
    {
        Pcm pcm = Pcm.Parse(Wav("t482bgm"));
        // Four beats at 100 BPM make a 2.4 s bar, so 60 s would be 25 bars. The next check wants a
        // whole number to six decimals.
        double bars = pcm.Seconds / (4 * 60.0 / 100);

        Assert.Equal(Math.Round(bars), bars, 6);
        Assert.True(Clips.All.Single(c => c.Name == "t482bgm").Loops);
        Assert.InRange(Wav("t482bgm").Length, 1, 3 * 1024 * 1024);
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void PeaksStayUnderMinus3DbfsYetAreAudible(string name)
    {
        // -14 dB is about 0.2 of full scale and -3 dB about 0.708. A silent clip gives minus
        // infinity and fails.
        double peakDb = 20 * Math.Log10(Pcm.Parse(Wav(name)).Peak);

        Assert.InRange(peakDb, -14, -3);
    }

    [Theory]
    [MemberData(nameof(Effects))]
    public void EffectsStartAndEndInSilence(string name)
    {
        Pcm pcm = Pcm.Parse(Wav(name));
        int ms = pcm.SampleRate / 1000;
        double peak = pcm.Peak;

        Assert.InRange(Math.Abs(pcm.At(0)), 0, 0.002);
        Assert.InRange(Math.Abs(pcm.At(pcm.Samples.Length - 1)), 0, 0.002);
        // A click is a sudden jump: the first half millisecond must still be rising, the last two already gone.
        Assert.InRange(MaxAbs(pcm, 0, ms / 2), 0, 0.5 * peak);
        Assert.InRange(MaxAbs(pcm, pcm.Samples.Length - (2 * ms), pcm.Samples.Length), 0, 0.05 * peak);
    }

    [Fact]
    public void TheMusicLoopJoinsItsEndToItsStartWithoutAClick()
    {
        Pcm pcm = Pcm.Parse(Wav("t482bgm"));
        int n = pcm.Samples.Length;
        // Wraps an index into the loop, negative ones too: -1 becomes n - 1. Step is the change
        // from one sample to the next, Bend the change in that change.
        double Wrapped(int i) => pcm.At(((i % n) + n) % n);
        double Step(int i) => Math.Abs(Wrapped(i + 1) - Wrapped(i));
        double Bend(int i) => Math.Abs(Wrapped(i + 1) - (2 * Wrapped(i)) + Wrapped(i - 1));

        // Across the seam the wave moves no faster and bends no harder than it does just around it.
        int window = pcm.SampleRate / 50;
        double maxStep = 0, maxBend = 0;
        // Starting at 2 leaves the seam's own step, n - 1, and its bends, n - 1 and 0, out of the
        // maxima they are judged against.
        for (int i = 2; i <= window; i++)
        {
            maxStep = Math.Max(maxStep, Math.Max(Step(n - 1 - i), Step(n - 1 + i)));
            maxBend = Math.Max(maxBend, Math.Max(Bend(n - 1 - i), Bend(n + i)));
        }

        Assert.InRange(Step(n - 1), 0, 1.5 * maxStep);
        Assert.InRange(Bend(n - 1), 0, 1.5 * maxBend);
        Assert.InRange(Bend(0), 0, 1.5 * maxBend);
        // What rings at the end goes on ringing at the start, in place of dropping out for the next bar's attack.
        int edge = pcm.SampleRate / 500;
        Assert.InRange(Rms(pcm, 0, edge), 0.5 * Rms(pcm, n - edge, n), 1);
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void RenderingTwiceGivesTheSameBytes(string name)
    {
        Clip clip = Clips.All.Single(c => c.Name == name);

        // Calls RenderWav directly: Wav would return the same cached array twice and prove
        // nothing.
        Assert.Equal(clip.RenderWav(), clip.RenderWav());
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void CommittedClipMatchesTheGenerator(string name)
    {
        string path = Path.Combine(Kelp.Testing.Repository.Root, "content", "AudioClips", name + ".wav");
        Assert.True(File.Exists(path), $"{path} is missing: run dotnet run --project tools/Kelp.SoundGen -- content/AudioClips");
        Pcm committed = Pcm.Parse(File.ReadAllBytes(path));
        Pcm fresh = Pcm.Parse(Wav(name));

        Assert.Equal(fresh.SampleRate, committed.SampleRate);
        // Must precede the loop, which indexes both arrays by the fresh length.
        Assert.Equal(fresh.Samples.Length, committed.Samples.Length);
        // One step of rounding is allowed for maths libraries that differ in the last bit.
        for (int i = 0; i < fresh.Samples.Length; i++)
        {
            if (Math.Abs(fresh.Samples[i] - committed.Samples[i]) > 1)
            {
                Assert.Fail($"{path} differs from the generator at sample {i}: regenerate it");
            }
        }
    }

    private static double MaxAbs(Pcm pcm, int from, int to)
    {
        double max = 0;
        for (int i = from; i < to; i++)
        {
            max = Math.Max(max, Math.Abs(pcm.At(i)));
        }

        return max;
    }

    /// <summary>
    /// Root mean square from from up to, but not including, to; an empty range would give NaN.
    /// </summary>
    private static double Rms(Pcm pcm, int from, int to)
    {
        double sum = 0;
        for (int i = from; i < to; i++)
        {
            sum += pcm.At(i) * pcm.At(i);
        }

        return Math.Sqrt(sum / (to - from));
    }
}
