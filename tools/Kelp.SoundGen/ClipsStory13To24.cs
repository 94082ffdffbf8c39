/*
 * Renders the story effects for levels 13 to 24 and lists them in Story13To24, which Clips.All
 * reads. Noise is the main material: a method has Voices.SweptNoise fill a buffer, multiplies it
 * by an envelope sample by sample, and adds it to a Mixer next to any pitched voices. A method
 * that needs randomness makes its own Rng from a constant seed and uses it for everything in that
 * clip. The order of the draws is therefore part of the sound, and adding or moving one alters
 * what follows it.
 */
namespace Kelp.SoundGen;

/// <summary>The story sounds of levels 13 to 24.</summary>
public static partial class Clips
{
    private static Clip[] Story13To24 =>
    [
        new("lv13_flutter", EffectRate, false, KiteFlutter),
        new("lv14_snip", EffectRate, false, ScissorSnip),
        new("lv15_crackle", EffectRate, false, FireCrackle),
        new("lv18_crack", EffectRate, false, IceCrack),
        new("lv20_cheer", EffectRate, false, CrowdCheer),
        new("lv21_achoo", EffectRate, false, Sneeze),
        new("lv22_bonk", EffectRate, false, CoconutBonk),
        new("lv24_snore", EffectRate, false, BearSnore),
    ];

    // A kite catching the wind: quick soft flaps of cloth, faster as it climbs.
    private static float[] KiteFlutter()
    {
        const double length = 1.2;
        var rng = new Rng(0x4B17E);
        var mix = new Mixer(EffectRate, length);
        double start = 0;
        double gap = 0.13;
        // Stops 0.1 s early so that a 0.07 s flap still fits. With the present numbers 14 flaps
        // are placed, the last at about 1.04 s.
        while (start < length - 0.1)
        {
            // Made afresh inside the loop, so the flaps differ in their noise and do not sound
            // like one repeated sample.
            double[] flap = Voices.SweptNoise(EffectRate, 0.07, t => 900 + (6000 * t), 1.2, rng);
            for (int i = 0; i < flap.Length; i++)
            {
                double t = (double)i / EffectRate;
                flap[i] *= Voices.Gate(t, 0.07, 0.004, 0.05);
            }

            mix.Add(start, flap, 0.6 + (0.4 * start / length));
            start += gap;
            // The gap shrinks by a tenth each time, from 0.13 s down to the floor of 0.06 s.
            // Without the floor the starts would add up to no more than 1.3 s, and a clip longer
            // than 1.4 s would never leave the loop.
            gap = Math.Max(0.06, gap * 0.9);
        }

        return mix.Normalised(-8);
    }

    // Two snips of blades: a bright click each, and a thin metal ring after.
    private static float[] ScissorSnip()
    {
        const double length = 0.6;
        var rng = new Rng(0x5C155);
        var mix = new Mixer(EffectRate, length);
        foreach (double start in (double[])[0.0, 0.22])
        {
            double[] click = Voices.SweptNoise(EffectRate, 0.05, _ => 5200, 3.0, rng);
            for (int i = 0; i < click.Length; i++)
            {
                double t = (double)i / EffectRate;
                // The exponential has dropped to about 1.5 % by the end of the 0.05 s buffer, so
                // the click is nearly gone before the gate closes it.
                click[i] *= Math.Exp(-t / 0.012) * Voices.Gate(t, 0.05, 0.0008, 0.02);
            }

            mix.Add(start, click, 0.9);
            // Placed 10 ms behind the click so that the blade is heard first. The second ring ends
            // at 0.22 + 0.01 + 0.25 = 0.48 s, inside the clip.
            mix.Add(start + 0.01, 0.25, Voices.Bell(Hz(100), 0.25, 0.05), 0.25);
        }

        return mix.Normalised(-7);
    }

    // A campfire: a low warm rush with pops of burning sap scattered over it.
    private static float[] FireCrackle()
    {
        const double length = 1.6;
        var rng = new Rng(0xF12E);
        var mix = new Mixer(EffectRate, length);
        double[] rush = Voices.SweptNoise(EffectRate, length, t => 500 + (120 * Math.Sin(5 * t)), 0.7, rng);
        for (int i = 0; i < rush.Length; i++)
        {
            rush[i] *= Voices.Gate((double)i / EffectRate, length, 0.3, 0.4);
        }

        mix.Add(0, rush, 0.5);
        for (int i = 0; i < 22; i++)
        {
            // The upper bound keeps a 0.02 s pop inside the clip: at the latest it runs from 1.5
            // to 1.52 s.
            double start = rng.Range(0.05, length - 0.1);
            // The lambda draws from the same rng that supplies the noise, so the frequency is
            // drawn anew at each call and not once per pop. Drawing it beforehand would give a
            // steadier colour and shift the later draws.
            double[] pop = Voices.SweptNoise(EffectRate, 0.02, _ => rng.Range(2000, 4500), 2.0, rng);
            for (int k = 0; k < pop.Length; k++)
            {
                double t = (double)k / EffectRate;
                pop[k] *= Math.Exp(-t / 0.004) * Voices.Gate(t, 0.02, 0.0005, 0.008);
            }

            mix.Add(start, pop, rng.Range(0.4, 1.0));
        }

        return mix.Normalised(-7);
    }

    // Ice giving way: a sharp crack, then creaks that slide down in pitch.
    private static float[] IceCrack()
    {
        const double length = 1.1;
        var rng = new Rng(0x1CE);
        var mix = new Mixer(EffectRate, length);
        // Falls from 3000 to 1560 Hz over the 0.12 s. The line would reach zero at 0.25 s, so a
        // longer crack needs a gentler slope.
        double[] crack = Voices.SweptNoise(EffectRate, 0.12, t => 3000 - (12000 * t), 1.5, rng);
        for (int i = 0; i < crack.Length; i++)
        {
            double t = (double)i / EffectRate;
            crack[i] *= Math.Exp(-t / 0.03) * Voices.Gate(t, 0.12, 0.0008, 0.04);
        }

        mix.Add(0, crack, 1.0);
        mix.Add(0.1, 0.5, Voices.Sliding(Hz(62), 0.5, 0.4, 0.01, 0.2, 0.3), 0.35);
        // Begins while the first creak, which lasts until 0.6 s, is still sounding, so the two
        // overlap by 0.2 s.
        mix.Add(0.4, 0.6, Voices.Sliding(Hz(55), 0.6, 0.5, 0.02, 0.3, 0.35), 0.3);
        return mix.Normalised(-6);
    }

    // A small crowd: a swell of voices (noise in the vowel band) and one cheerful whistle.
    private static float[] CrowdCheer()
    {
        const double length = 1.8;
        var rng = new Rng(0xC4EE2);
        var mix = new Mixer(EffectRate, length);
        foreach (double centre in (double[])[700, 1100, 1600])
        {
            // The centre sways by 5 %, for example 665 to 735 Hz around 700. The three bands take
            // successive noise from one rng, so they are not copies of each other.
            double[] voices = Voices.SweptNoise(EffectRate, length, t => centre * (1 + (0.05 * Math.Sin(23 * t))), 1.4, rng);
            for (int i = 0; i < voices.Length; i++)
            {
                double t = (double)i / EffectRate;
                voices[i] *= Voices.Gate(t, length, 0.25, 0.7);
            }

            mix.Add(0, voices, 0.5);
        }

        mix.Add(0.3, 0.5, Voices.Sliding(Hz(91), 0.5, -0.12, 0.03, 0.15, 2.0), 0.12);
        return mix.Normalised(-7);
    }

    // Ah... ah... choo: two rising breaths, then a noisy burst.
    private static float[] Sneeze()
    {
        const double length = 1.2;
        var rng = new Rng(0xAC400);
        var mix = new Mixer(EffectRate, length);
        mix.Add(0, 0.3, Voices.Sliding(Hz(62), 0.3, -0.15, 0.05, 0.08, 1.0), 0.25);
        mix.Add(0.35, 0.35, Voices.Sliding(Hz(65), 0.35, -0.2, 0.05, 0.08, 1.0), 0.3);
        // Falls from 3500 to 2500 Hz across the burst.
        double[] burst = Voices.SweptNoise(EffectRate, 0.4, t => 3500 - (2500 * t), 0.9, rng);
        for (int i = 0; i < burst.Length; i++)
        {
            double t = (double)i / EffectRate;
            burst[i] *= Math.Exp(-t / 0.12) * Voices.Gate(t, 0.4, 0.004, 0.15);
        }

        // The second breath ends at 0.7 s, so 0.1 s of silence comes before the burst, which then
        // lasts exactly to the end of the clip.
        mix.Add(0.8, burst, 1.0);
        return mix.Normalised(-6);
    }

    // A coconut on a head: a hollow wooden knock with a short ring.
    private static float[] CoconutBonk()
    {
        const double length = 0.5;
        var mix = new Mixer(EffectRate, length);
        // The ratios 2.7 and 5.1 are deliberately not whole numbers: partials off the harmonic
        // series sound like a struck object, where 2 and 5 would sound like a sung or blown note.
        mix.Add(0, 0.35, Voices.Tone(Hz(57), 0.35, 0.001, 0.05, new Overtone(1, 1.0, 0.06), new Overtone(2.7, 0.5, 0.03), new Overtone(5.1, 0.2, 0.015)));
        mix.Add(0.02, 0.45, Voices.Bell(Hz(81), 0.45, 0.08), 0.15);
        return mix.Normalised(-6);
    }

    // A bear's snore: a low rumbling breath in, then a soft whistle out.
    private static float[] BearSnore()
    {
        const double length = 2.0;
        var rng = new Rng(0x5208E);
        var mix = new Mixer(EffectRate, length);
        double[] rumble = Voices.SweptNoise(EffectRate, 1.1, _ => 180, 2.5, rng);
        for (int i = 0; i < rumble.Length; i++)
        {
            double t = (double)i / EffectRate;
            // Swings the loudness between 0.2 and 1.0, 28 times a second. It never reaches zero,
            // so the breath rattles without breaking up.
            double flutter = 0.6 + (0.4 * Math.Sin(2 * Math.PI * 28 * t));
            rumble[i] *= flutter * Voices.Gate(t, 1.1, 0.3, 0.3);
        }

        mix.Add(0, rumble, 1.0);
        mix.Add(0, 1.1, Voices.Sliding(Hz(36), 1.1, 0.1, 0.3, 0.3, 3.0), 0.3);
        // The breath in stops at 1.1 s, so this leaves a pause of 0.1 s and ends at 1.9 s, just
        // before the clip does.
        mix.Add(1.2, 0.7, Voices.Sliding(Hz(84), 0.7, -0.1, 0.15, 0.3, 2.0), 0.12);
        return mix.Normalised(-7);
    }
}
