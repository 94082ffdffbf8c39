/*
 * Checks how Mixer wraps a looping tail and scales to a peak, on 100-sample mixes.
 */
namespace Kelp.SoundGen.Tests;

public sealed class MixerTests
{
    [Theory]
    [InlineData(true, 1.0)]
    [InlineData(false, 0.0)]
    public void ALoopingMixerCarriesATailPastTheEndToTheStart(bool loop, double expectedAtStart)
    {
        var mix = new Mixer(100, 1.0, loop);
        // Covers samples 90 to 109; looping folds 100 to 109 onto 0 to 9, so sample 5 reads 1.
        mix.Add(0.9, 0.2, _ => 1.0);

        float[] samples = mix.Normalised(0);

        Assert.Equal(1.0, samples[95], 6);
        Assert.Equal(expectedAtStart, samples[5], 6);
        Assert.Equal(0.0, samples[50], 6);
    }

    [Fact]
    public void NormalisingPutsThePeakAtTheGivenLevel()
    {
        var mix = new Mixer(100, 1.0);
        // The peak is negative: -0.5 becomes about -0.501, and 0.25 becomes 0.251.
        mix.Add(0, 1.0, t => t < 0.5 ? 0.25 : -0.5);

        float[] samples = mix.Normalised(-6);

        Assert.Equal(-Math.Pow(10, -6 / 20.0), samples.Min(), 5);
        Assert.Equal(Math.Pow(10, -6 / 20.0) / 2, samples.Max(), 5);
    }
}
