namespace Kelp.SoundGen;

/// <summary>The story sounds of levels 7 to 9.</summary>
public static partial class Clips
{
    private static Clip[] Story7To9 =>
    [
        new("lv7_rumble", EffectRate, false, Rumble),
        new("lv7_shutter", EffectRate, false, Shutter),
        new("lv8_meow", EffectRate, false, Meow),
        new("lv8_woof", EffectRate, false, Woof),
        new("lv9_wind", EffectRate, false, Wind),
        new("lv9_splash", EffectRate, false, Splash),
    ];

    // Snow coming down the mountain: low noise that swells and rolls off, with a deep throb under it.
    private static float[] Rumble()
    {
        const double length = 1.6;
        var rng = new Rng(0x5A0E);
        double[] roar = Voices.SweptNoise(EffectRate, length, t => 90 + (60 * Math.Sin(2 * Math.PI * 3.1 * t)), 0.9, rng);
        for (int i = 0; i < roar.Length; i++)
        {
            double t = (double)i / EffectRate;
            roar[i] *= Voices.Gate(t, length, 0.35, 0.7);
        }

        var mix = new Mixer(EffectRate, length);
        mix.Add(0, roar);
        mix.Add(0.05, length - 0.05, t =>
        {
            double g = Voices.Gate(t, length - 0.05, 0.3, 0.8);
            return g * Math.Sin(2 * Math.PI * 46 * t) * (0.6 + (0.4 * Math.Sin(2 * Math.PI * 7 * t)));
        }, 0.5);
        return mix.Normalised(-6);
    }

    // A little camera: a soft click, the flash whine rising, a second click.
    private static float[] Shutter()
    {
        const double length = 0.45;
        var rng = new Rng(0x5407);
        var mix = new Mixer(EffectRate, length);
        double[] click = Voices.SweptNoise(EffectRate, 0.03, _ => 3200, 2.0, rng);
        for (int i = 0; i < click.Length; i++)
        {
            double t = (double)i / EffectRate;
            click[i] *= Voices.Gate(t, 0.03, 0.002, 0.012) * Math.Exp(-t / 0.006);
        }

        mix.Add(0, click);
        mix.Add(0.12, click, 0.8);
        mix.Add(0.02, 0.4, t =>
        {
            double g = Voices.Gate(t, 0.4, 0.02, 0.2);
            double k = 2200.0 / 0.4;
            double phase = 2 * Math.PI * ((1800 * t) + (0.5 * k * t * t));
            return g * Math.Sin(phase);
        }, 0.12);
        return mix.Normalised(-8);
    }

    // A small mew: a tone that bends up and falls away, with a nasal second partial.
    private static float[] Meow()
    {
        const double length = 0.55;
        var mix = new Mixer(EffectRate, length);
        mix.Add(0, length, t =>
        {
            double x = t / length;
            double hz = 620 + (380 * Math.Sin(Math.PI * Math.Min(1, x * 1.3)));
            double phase = 2 * Math.PI * hz * t;
            double g = Voices.Gate(t, length, 0.04, 0.2);
            return g * (Math.Sin(phase) + (0.35 * Math.Sin(2 * phase)) + (0.12 * Math.Sin(3 * phase)));
        });
        return mix.Normalised(-7);
    }

    // Two round barks: a short falling tone over a puff of low noise.
    private static float[] Woof()
    {
        const double length = 0.62;
        var rng = new Rng(0xB00F);
        var mix = new Mixer(EffectRate, length);
        foreach (double start in (double[])[0, 0.32])
        {
            mix.Add(start, 0.24, Voices.Sliding(220, 0.24, -0.35, 0.01, 0.1, 0.2), 0.9);
            double[] breath = Voices.SweptNoise(EffectRate, 0.2, t => 700 - (1500 * t), 1.2, rng);
            for (int i = 0; i < breath.Length; i++)
            {
                breath[i] *= Voices.Gate((double)i / EffectRate, 0.2, 0.01, 0.12);
            }

            mix.Add(start, breath, 0.5);
        }

        return mix.Normalised(-6);
    }

    // A gust across the dunes: band-passed noise that howls up and fades.
    private static float[] Wind()
    {
        const double length = 1.4;
        var rng = new Rng(0x3117D);
        double[] air = Voices.SweptNoise(EffectRate, length, t => 500 + (700 * Math.Sin(Math.PI * t / length)) + (120 * Math.Sin(2 * Math.PI * 2.3 * t)), 3.0, rng);
        for (int i = 0; i < air.Length; i++)
        {
            air[i] *= Voices.Gate((double)i / EffectRate, length, 0.45, 0.6);
        }

        var mix = new Mixer(EffectRate, length);
        mix.Add(0, air);
        return mix.Normalised(-7);
    }

    // Into the water: a wide burst of noise falling in pitch and a couple of drops after it.
    private static float[] Splash()
    {
        const double length = 0.7;
        var rng = new Rng(0x5B1A);
        double[] wash = Voices.SweptNoise(EffectRate, 0.45, t => 2600 * Math.Pow(500.0 / 2600, t / 0.45), 0.8, rng);
        for (int i = 0; i < wash.Length; i++)
        {
            double t = (double)i / EffectRate;
            wash[i] *= Voices.Gate(t, 0.45, 0.008, 0.3) * Math.Exp(-t / 0.18);
        }

        var mix = new Mixer(EffectRate, length);
        mix.Add(0, wash);
        foreach ((double start, double hz) in ((double, double)[])[(0.3, 900), (0.44, 1250)])
        {
            mix.Add(start, 0.1, t => Voices.Gate(t, 0.1, 0.003, 0.05) * Math.Exp(-t / 0.03) * Math.Sin(2 * Math.PI * (hz + (6000 * t)) * t), 0.3);
        }

        return mix.Normalised(-6);
    }
}
