/*
 * Renders the story effects for levels 25 to 36 and lists them in Story25To36, which Clips.All
 * reads. Voices reach the Mixer in two ways: as ready buffers, mostly shaped noise, or as
 * functions of time that the method writes itself. Such a function gets seconds counted from the
 * start of its own voice, not of the clip, so its envelope and phase begin at zero wherever it is
 * placed. Clips with noise or scattered details make one Rng from a constant seed, and the order
 * of its draws shapes the result.
 */
namespace Kelp.SoundGen;

/// <summary>The story sounds of levels 25 to 36.</summary>
public static partial class Clips
{
    private static Clip[] Story25To36 =>
    [
        new("lv25_honk", EffectRate, false, GooseHonk),
        new("lv26_squeak", EffectRate, false, DuckSqueak),
        new("lv27_foghorn", EffectRate, false, Foghorn),
        new("lv28_tada", EffectRate, false, MagicTada),
        new("lv29_caw", EffectRate, false, CrowCaw),
        new("lv30_beeps", EffectRate, false, RobotBeeps),
        new("lv31_bubbles", EffectRate, false, Bubbles),
        new("lv32_whistle", EffectRate, false, TrainWhistle),
        new("lv33_fanfare", EffectRate, false, RoyalFanfare),
        new("lv34_burner", EffectRate, false, BurnerRoar),
        new("lv35_fizz", EffectRate, false, FoamFizz),
        new("lv36_fireworks", EffectRate, false, Fireworks),
    ];

    // Two nasal honks: a reedy tone with odd partials, bent down at the end, wobbling a little.
    private static float[] GooseHonk()
    {
        const double length = 0.75;
        var mix = new Mixer(EffectRate, length);
        // The second honk ends at 0.36 + 0.3 = 0.66 s, leaving a short silence before the end of
        // the clip.
        foreach (double start in (double[])[0, 0.36])
        {
            const double honk = 0.3;
            mix.Add(start, honk, t =>
            {
                double hz = 330 * (1 - (0.18 * t / honk)) * (1 + (0.02 * Math.Sin(2 * Math.PI * 28 * t)));
                double phase = 2 * Math.PI * hz * t;
                // Odd partials dominate in reed-like tones closed at one end, which gives the
                // nasal colour. The weights fall with height so that the top ones do not turn it
                // shrill.
                double reed = Math.Sin(phase) + (0.5 * Math.Sin(3 * phase)) + (0.28 * Math.Sin(5 * phase)) + (0.12 * Math.Sin(7 * phase));
                return Voices.Gate(t, honk, 0.02, 0.09) * reed;
            });
        }

        return mix.Normalised(-8);
    }

    // A rubber duck: a squeezed whistle that jumps up and slides back.
    private static float[] DuckSqueak()
    {
        const double length = 0.32;
        var mix = new Mixer(EffectRate, length);
        mix.Add(0, length, t =>
        {
            double x = t / length;
            // The 900 Hz bump peaks at x = 0.3125 and is over at x = 0.625. Min holds the sine at
            // zero from there on; without it the term would turn negative and drag the tone far
            // down.
            double hz = 1500 + (900 * Math.Sin(Math.PI * Math.Min(1, x * 1.6))) - (500 * x);
            double phase = 2 * Math.PI * hz * t;
            return Voices.Gate(t, length, 0.015, 0.08) * (Math.Sin(phase) + (0.25 * Math.Sin(2 * phase)));
        });
        return mix.Normalised(-9);
    }

    // A foghorn heard from close by: a deep held tone with a slow swell, soft at both ends.
    private static float[] Foghorn()
    {
        const double length = 1.8;
        var mix = new Mixer(EffectRate, length);
        mix.Add(0, length, t =>
        {
            double g = Voices.Gate(t, length, 0.25, 0.6);
            // The pitch is constant here, so frequency times time is the exact phase, and the
            // partials lie at 98, 196, 294 and 392 Hz.
            double phase = 2 * Math.PI * 98 * t;
            double body = Math.Sin(phase) + (0.45 * Math.Sin(2 * phase)) + (0.2 * Math.Sin(3 * phase)) + (0.08 * Math.Sin(4 * phase));
            // The swell moves between 0.7 and 1.0 four times a second, so the horn throbs but
            // keeps sounding.
            return g * body * (0.85 + (0.15 * Math.Sin(2 * Math.PI * 4 * t)));
        });
        return mix.Normalised(-6);
    }

    // Ta-da: a quick run of chimes up a major scale, a bright chord landing on top.
    private static float[] MagicTada()
    {
        const double length = 1.2;
        var mix = new Mixer(EffectRate, length);
        int[] run = [79, 81, 83, 84, 86, 88, 91];
        for (int i = 0; i < run.Length; i++)
        {
            double start = i * 0.04;
            // With 0.3 s of ring and 0.04 s between starts the notes blur into each other. The
            // last one starts at 0.24 s and still rings when the chord enters at 0.32 s.
            mix.Add(start, 0.3, Voices.Bell(Hz(run[i]), 0.3, 0.1), 0.45);
        }

        foreach (int note in (int[])[84, 88, 91, 96])
        {
            mix.Add(0.32, length - 0.32, Voices.Bell(Hz(note), length - 0.32, 0.35), 0.5);
        }

        return mix.Normalised(-6);
    }

    // A cheeky caw: a falling tone roughened by a breath of noise, twice, the second shorter.
    private static float[] CrowCaw()
    {
        const double length = 0.7;
        var rng = new Rng(0xCA57);
        var mix = new Mixer(EffectRate, length);
        // Start and length of each caw in seconds. The second one ends at 0.6 s, inside the 0.7 s
        // clip.
        foreach ((double start, double len) in ((double, double)[])[(0, 0.3), (0.38, 0.22)])
        {
            // 620 is already a frequency in hertz, so it does not go through Hz, which expects a
            // note number.
            mix.Add(start, len, Voices.Sliding(620, len, 0.3, 0.01, 0.08, 0.4), 0.6);
            // Dividing by len makes both caws fall the whole way from 1400 to 800 Hz, the shorter
            // one faster.
            double[] rasp = Voices.SweptNoise(EffectRate, len, t => 1400 - (600 * t / len), 3.5, rng);
            for (int i = 0; i < rasp.Length; i++)
            {
                rasp[i] *= Voices.Gate((double)i / EffectRate, len, 0.01, 0.08);
            }

            mix.Add(start, rasp, 0.8);
        }

        return mix.Normalised(-8);
    }

    // Waking up: five soft square-ish beeps climbing, the last one held.
    private static float[] RobotBeeps()
    {
        const double length = 1.0;
        var mix = new Mixer(EffectRate, length);
        int[] notes = [72, 76, 74, 79, 84];
        for (int i = 0; i < notes.Length; i++)
        {
            bool last = i == notes.Length - 1;
            double start = i * 0.12;
            // A beep of 0.09 s in a step of 0.12 s leaves 0.03 s of silence between notes. The
            // last starts at 0.48 s and takes the remaining 0.52 s.
            double len = last ? length - start : 0.09;
            double hz = Hz(notes[i]);
            mix.Add(start, len, Voices.Tone(hz, len, 0.004, 0.02, new Overtone(1, 1, 5), new Overtone(3, 0.3, 5), new Overtone(5, 0.12, 5)), 0.6);
        }

        return mix.Normalised(-8);
    }

    // Bubbles rising: little plucks that each bend upward, one after another.
    private static float[] Bubbles()
    {
        const double length = 0.9;
        var rng = new Rng(0xB0BB);
        var mix = new Mixer(EffectRate, length);
        for (int i = 0; i < 9; i++)
        {
            // The jitter of up to 0.03 s is smaller than the 0.085 s step, so the bubbles keep
            // their order. The last ends by 0.78 s at the latest.
            double start = (i * 0.085) + rng.Range(0, 0.03);
            // Drawn outside the lambda so that a bubble keeps one base pitch; inside, it would
            // change from sample to sample. The factor lifts the range from 500-900 Hz to about
            // 740-1332 Hz by the ninth bubble.
            double hz = rng.Range(500, 900) * (1 + (i * 0.06));
            const double blip = 0.07;
            // The phase contains 3500 * t * t, whose slope is 7000 * t, so the pitch climbs by 490
            // Hz over the 0.07 s.
            mix.Add(start, blip, t => Voices.Gate(t, blip, 0.003, 0.03) * Math.Sin(2 * Math.PI * (hz + (3500 * t)) * t), 0.5);
        }

        return mix.Normalised(-8);
    }

    // A steam whistle: two close pitches sounding together through a breath of steam.
    private static float[] TrainWhistle()
    {
        const double length = 1.3;
        var rng = new Rng(0x7A1E);
        var mix = new Mixer(EffectRate, length);
        // Three notes sound together, 74, 78 and 81, which form a major chord.
        foreach (double hz in (double[])[Hz(74), Hz(78), Hz(81)])
        {
            // The small exponential term makes the note start 1 % flat and settle within a few
            // tenths of a second: note 74 begins near 581 Hz and comes to rest at 587 Hz, like a
            // whistle building up pressure.
            mix.Add(0, length, t => Voices.Gate(t, length, 0.08, 0.4) * Math.Sin(2 * Math.PI * hz * t * (1 - (0.01 * Math.Exp(-t / 0.1)))), 0.35);
        }

        double[] steam = Voices.SweptNoise(EffectRate, length, _ => 2600, 1.5, rng);
        for (int i = 0; i < steam.Length; i++)
        {
            steam[i] *= Voices.Gate((double)i / EffectRate, length, 0.05, 0.5);
        }

        mix.Add(0, steam, 0.25);
        return mix.Normalised(-8);
    }

    // A little royal fanfare: brassy notes, short short long.
    private static float[] RoyalFanfare()
    {
        const double length = 1.3;
        var mix = new Mixer(EffectRate, length);
        (double Start, double Len, int Note)[] calls = [(0, 0.13, 67), (0.16, 0.13, 67), (0.32, 0.13, 72), (0.5, 0.8, 76)];
        foreach ((double start, double len, int note) in calls)
        {
            double hz = Hz(note);
            // The release is 40 % of the note but at most 0.2 s. A short call of 0.13 s gets 0.052
            // s, while the long one would get 0.32 s and is capped.
            mix.Add(start, len, Voices.Tone(hz, len, 0.02, Math.Min(0.2, len * 0.4), new Overtone(1, 1, 3), new Overtone(2, 0.55, 2), new Overtone(3, 0.35, 1.2), new Overtone(4, 0.18, 0.8)), 0.7);
        }

        return mix.Normalised(-7);
    }

    // The balloon's burner: a warm roar of low noise that rises, holds and cuts back.
    private static float[] BurnerRoar()
    {
        const double length = 1.2;
        var rng = new Rng(0xB42E);
        // Min stops the climb at 0.2 s: the centre rises from 260 to 440 Hz and stays there for
        // the rest of the clip.
        double[] roar = Voices.SweptNoise(EffectRate, length, t => 260 + (180 * Math.Min(1, t / 0.2)), 0.7, rng);
        for (int i = 0; i < roar.Length; i++)
        {
            roar[i] *= Voices.Gate((double)i / EffectRate, length, 0.08, 0.35);
        }

        var mix = new Mixer(EffectRate, length);
        mix.Add(0, roar);
        return mix.Normalised(-7);
    }

    // Foam pouring out: a bright fizz that fades, speckled with tiny pops.
    private static float[] FoamFizz()
    {
        const double length = 1.3;
        var rng = new Rng(0xF122);
        var mix = new Mixer(EffectRate, length);
        double[] fizz = Voices.SweptNoise(EffectRate, length, _ => 6000, 1.2, rng);
        for (int i = 0; i < fizz.Length; i++)
        {
            double t = (double)i / EffectRate;
            // Two envelopes work together: the exponential thins the fizz to about 11 % by the
            // end, and the gate takes what is left down to silence.
            fizz[i] *= Voices.Gate(t, length, 0.03, 0.4) * Math.Exp(-t / 0.6);
        }

        mix.Add(0, fizz, 0.8);
        for (int i = 0; i < 16; i++)
        {
            // The margin of 0.06 s covers the 0.04 s pluck, so the latest one is done by 1.28 s.
            double start = rng.Range(0, length - 0.06);
            mix.Add(start, 0.04, Voices.Pluck(Hz(rng.Range(84, 96)), 0.04, 0.01), 0.3);
        }

        return mix.Normalised(-7);
    }

    // Fireworks: a rising whistle, a soft boom, then a crackle of sparks falling.
    private static float[] Fireworks()
    {
        const double length = 1.8;
        var rng = new Rng(0xF1AE);
        var mix = new Mixer(EffectRate, length);
        const double climb = 0.5;
        mix.Add(0, climb, t =>
        {
            // The climb rate in hertz per second: 1400 / 0.5 = 2800.
            double k = 1400.0 / climb;
            // The half belongs to the integral of a linear rise, 900 + k * t, so the whistle
            // really goes from 900 to 2300 Hz. Leaving it out would double the climb.
            return Voices.Gate(t, climb, 0.03, 0.05) * Math.Sin(2 * Math.PI * ((900 * t) + (0.5 * k * t * t)));
        }, 0.25);
        mix.Add(climb, 0.5, Voices.Sliding(80, 0.5, 0.4, 0.004, 0.2, 0.2), 0.9);
        // Goes from 900 down to 300 Hz. The line would hit zero at 0.6 s, so the boom cannot be
        // made much longer with this slope.
        double[] boom = Voices.SweptNoise(EffectRate, 0.4, t => 900 - (1500 * t), 0.8, rng);
        for (int i = 0; i < boom.Length; i++)
        {
            double t = (double)i / EffectRate;
            boom[i] *= Voices.Gate(t, 0.4, 0.003, 0.25) * Math.Exp(-t / 0.12);
        }

        mix.Add(climb, boom, 0.7);
        for (int i = 0; i < 22; i++)
        {
            double start = climb + 0.15 + rng.Range(0, 1.0);
            // Later sparks are quieter: the gain runs from about 0.22 for the earliest start, 0.65
            // s, to about 0.03 for the latest, 1.65 s. The divisor 1.3 is length - climb, so the
            // gain stays positive for any start inside the clip.
            mix.Add(start, 0.03, Voices.Pluck(Hz(rng.Range(88, 100)), 0.03, 0.008), 0.25 * (1 - ((start - climb) / 1.3)));
        }

        return mix.Normalised(-6);
    }
}
