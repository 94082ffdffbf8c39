/*
 * Renders the story effects for levels 4 to 6 and lists them in Story4To6, which Clips.All reads.
 * The noisy clips fill a buffer with swept noise, shape it in place with a gate and further
 * envelopes, and only then hand it to a Mixer. The bell and the horn use no noise and no Rng.
 * Where there is an Rng, its constant seed and the order of draws fix the outcome, so reordering
 * the noise calls changes the sound.
 */
namespace Kelp.SoundGen;

/// <summary>The story sounds of levels 4 to 6.</summary>
public static partial class Clips
{
    private static Clip[] Story4To6 =>
    [
        new("lv4_ding", EffectRate, false, Lv4Ding),
        new("lv4_splat", EffectRate, false, Lv4Splat),
        new("lv5_rumble", EffectRate, false, Lv5Rumble),
        new("lv5_honk", EffectRate, false, Lv5Honk),
        new("lv6_splash", EffectRate, false, Lv6Splash),
        new("lv6_thunder", EffectRate, false, Lv6Thunder),
    ];

    // The kitchen timer: two quick strikes of a small bell, the second left to ring.
    private static float[] Lv4Ding()
    {
        const double length = 1.1;
        var mix = new Mixer(EffectRate, length);
        mix.Add(0, 0.16, Voices.Bell(Hz(93), 0.16, 0.05), 0.7);
        // Strikes while the first bell, which lasts until 0.16 s, is still ringing, so no gap is
        // heard between them.
        mix.Add(0.12, length - 0.12, Voices.Bell(Hz(93), length - 0.12, 0.32));
        mix.Add(0.12, length - 0.12, Voices.Bell(Hz(100), length - 0.12, 0.18), 0.25);
        return mix.Normalised(-6);
    }

    // Something soft landing flat: a low thud under a short wet smear of noise.
    private static float[] Lv4Splat()
    {
        const double length = 0.45;
        var rng = new Rng(0x5B1A7);
        // A geometric fall from 1600 to 300 Hz, passing about 693 Hz halfway. It drops fastest at
        // the start, where the smear is loudest.
        double[] smear = Voices.SweptNoise(EffectRate, length, t => 1600 * Math.Pow(300.0 / 1600, t / length), 0.9, rng);
        for (int i = 0; i < smear.Length; i++)
        {
            double t = (double)i / EffectRate;
            smear[i] *= Voices.Gate(t, length, 0.004, 0.12) * Math.Exp(-t / 0.09);
        }

        var mix = new Mixer(EffectRate, length);
        mix.Add(0, smear, 1.4);
        mix.Add(0, 0.3, Voices.Sliding(Hz(40), 0.3, 0.35, 0.003, 0.1, 0.08), 0.8);
        return mix.Normalised(-6);
    }

    // A launch: a low roar that swells, with the noise opening up as the rocket climbs.
    private static float[] Lv5Rumble()
    {
        const double length = 2.4;
        var rng = new Rng(0x20C4E7);
        double[] roar = Voices.SweptNoise(EffectRate, length, t => 120 + (700 * t / length), 1.1, rng);
        for (int i = 0; i < roar.Length; i++)
        {
            double t = (double)i / EffectRate;
            double swell = Math.Min(1, t / 0.9);
            // The level rises from 0.35 to full at 0.9 s and then holds. Squaring delays the
            // growth: halfway, at 0.45 s, it is only about 0.51.
            roar[i] *= Voices.Gate(t, length, 0.05, 0.7) * (0.35 + (0.65 * swell * swell));
        }

        var mix = new Mixer(EffectRate, length);
        mix.Add(0, roar);
        mix.Add(0, length, Voices.Sliding(Hz(31), length, -0.3, 0.3, 0.7, 3.0), 0.35);
        return mix.Normalised(-7);
    }

    // A silly horn: a reedy low note with a wobble, then a short squashed second blast.
    private static float[] Lv5Honk()
    {
        const double length = 0.75;
        var mix = new Mixer(EffectRate, length);
        // Returns a voice as a function, so both blasts share one timbre with their own pitch and
        // length. Being static it can capture nothing from the method, so everything it needs
        // comes in as parameters.
        static Func<double, double> Blast(double hz, double len) => t =>
        {
            double g = Voices.Gate(t, len, 0.01, 0.06);
            // Skips the sines wherever the gate is shut, since the product would be zero anyway.
            if (g == 0)
            {
                return 0;
            }

            // The wobble is added to time, not to hz. Its slope is 0.0025 * 2 * pi * 7, about
            // 0.11, so the pitch sways 11 % either way seven times a second: note 50, near 147 Hz,
            // moves between about 131 and 163 Hz.
            double phase = 2 * Math.PI * hz * (t + (0.0025 * Math.Sin(2 * Math.PI * 7 * t)));
            double reed = 0;
            for (int k = 1; k <= 7; k += 2)
            {
                // Odd partials at 1/k are the start of a square wave. The second partial added
                // below breaks that symmetry and roughens the tone.
                reed += Math.Sin(k * phase) / k;
            }

            return g * (reed + (0.3 * Math.Sin(2 * phase)));
        };
        mix.Add(0, 0.42, Blast(Hz(50), 0.42));
        mix.Add(0.47, 0.26, Blast(Hz(47), 0.26), 0.8);
        return mix.Normalised(-7);
    }

    // Something jumps out of the water: a bright burst of spray and a few drops falling back.
    private static float[] Lv6Splash()
    {
        const double length = 0.9;
        var rng = new Rng(0x5A1A5);
        double[] spray = Voices.SweptNoise(EffectRate, 0.5, t => 2600 * Math.Pow(900.0 / 2600, t / 0.5), 0.8, rng);
        for (int i = 0; i < spray.Length; i++)
        {
            double t = (double)i / EffectRate;
            spray[i] *= Voices.Gate(t, 0.5, 0.006, 0.2) * Math.Exp(-t / 0.16);
        }

        var mix = new Mixer(EffectRate, length);
        mix.Add(0, spray, 1.2);
        for (int i = 0; i < 5; i++)
        {
            // The jitter is below the 0.1 s step, so the drops fall in order, and the last is over
            // by 0.77 s.
            double start = 0.25 + (i * 0.1) + rng.Range(0, 0.04);
            double hz = rng.Range(700, 1300);
            mix.Add(start, 0.08, t =>
            {
                double g = Voices.Gate(t, 0.08, 0.002, 0.03) * Math.Exp(-t / 0.025);
                // The slope of t + 6 * t * t is 1 + 12 * t, so the pitch almost doubles within the
                // 0.08 s: a drop at 1000 Hz ends near 1960 Hz.
                return g * Math.Sin(2 * Math.PI * hz * (t + (6 * t * t)));
            }, 0.3 * (1 - (i * 0.12)));
        }

        return mix.Normalised(-6);
    }

    // Far-off thunder: a soft crack and a long low roll that wanders away.
    private static float[] Lv6Thunder()
    {
        const double length = 2.6;
        var rng = new Rng(0x7B0DE);
        // The centre wanders between 30 and 150 Hz, a little under once a second. This call draws
        // its noise before the crack does, though the crack is heard first.
        double[] roll = Voices.SweptNoise(EffectRate, length, t => 90 + (60 * Math.Sin(2 * Math.PI * 0.9 * t)), 0.9, rng);
        double[] crack = Voices.SweptNoise(EffectRate, 0.3, t => 1400 * Math.Pow(400.0 / 1400, t / 0.3), 0.7, rng);
        for (int i = 0; i < roll.Length; i++)
        {
            double t = (double)i / EffectRate;
            // The product of two slow sines at unrelated rates lies between -1 and 1, so surge
            // stays within 0.2 and 1.0. The roll swells unevenly but is never cut off.
            double surge = 0.6 + (0.4 * Math.Sin(2 * Math.PI * 1.3 * t) * Math.Sin(2 * Math.PI * 0.35 * t));
            roll[i] *= Voices.Gate(t, length, 0.08, 1.2) * Math.Exp(-t / 1.4) * surge;
        }

        for (int i = 0; i < crack.Length; i++)
        {
            double t = (double)i / EffectRate;
            // Decays twenty times faster than the roll, 0.07 against 1.4 s, so the crack marks
            // only the onset.
            crack[i] *= Voices.Gate(t, 0.3, 0.003, 0.15) * Math.Exp(-t / 0.07);
        }

        var mix = new Mixer(EffectRate, length);
        mix.Add(0, crack, 0.5);
        mix.Add(0.05, roll, 1.6);
        return mix.Normalised(-7);
    }
}
