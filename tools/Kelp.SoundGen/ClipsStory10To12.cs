namespace Kelp.SoundGen;

/// <summary>The story sounds of levels 10 to 12.</summary>
public static partial class Clips
{
    private static Clip[] Story10To12 =>
    [
        new("lv10_alarm", EffectRate, false, MuseumAlarm),
        new("lv10_crash", EffectRate, false, VaseCrash),
        new("lv11_chomp", EffectRate, false, CrocChomp),
        new("lv12_sizzle", EffectRate, false, SteamSizzle),
    ];

    // A bell struck fast by a hammer, two pitches taking turns: a toy alarm, not a siren.
    private static float[] MuseumAlarm()
    {
        const double length = 1.5;
        const double strike = 0.075;
        var mix = new Mixer(EffectRate, length);
        int strikes = (int)((length - 0.3) / strike);
        for (int i = 0; i < strikes; i++)
        {
            double start = i * strike;
            double ring = Math.Min(0.28, length - start);
            double fade = 1 - (0.35 * start / length);
            mix.Add(start, ring, Voices.Bell(Hz(i % 2 == 0 ? 88 : 91), ring, 0.07), 0.6 * fade);
        }

        return mix.Normalised(-6);
    }

    // Porcelain: a bright crack, then small pieces tinkling and skittering away.
    private static float[] VaseCrash()
    {
        const double length = 1.1;
        var rng = new Rng(0xFA5E);
        var mix = new Mixer(EffectRate, length);
        double[] crack = Voices.SweptNoise(EffectRate, 0.18, t => 4200 - (9000 * t), 0.9, rng);
        for (int i = 0; i < crack.Length; i++)
        {
            double t = (double)i / EffectRate;
            crack[i] *= Math.Exp(-t / 0.05) * Voices.Gate(t, 0.18, 0.001, 0.04);
        }

        mix.Add(0, crack, 0.9);
        int[] shards = [96, 98, 100, 101, 103, 105, 108];
        for (int i = 0; i < 14; i++)
        {
            double start = 0.03 + (i * 0.055) + rng.Range(0, 0.03);
            double ring = Math.Min(0.18, length - start);
            mix.Add(start, ring, Voices.Bell(Hz(rng.Pick(shards)), ring, rng.Range(0.03, 0.06)), 0.45 * (1 - (i * 0.05)));
        }

        return mix.Normalised(-5);
    }

    // Big jaws: a low thump that drops in pitch, with a short noisy clack of teeth on top.
    private static float[] CrocChomp()
    {
        const double length = 0.45;
        var rng = new Rng(0xC20C);
        var mix = new Mixer(EffectRate, length);
        mix.Add(0, 0.32, Voices.Sliding(Hz(45), 0.32, 0.5, 0.004, 0.12, 0.12));
        double[] clack = Voices.SweptNoise(EffectRate, 0.07, _ => 2600, 2.5, rng);
        for (int i = 0; i < clack.Length; i++)
        {
            double t = (double)i / EffectRate;
            clack[i] *= Voices.Gate(t, 0.07, 0.001, 0.03) * Math.Exp(-t / 0.02);
        }

        mix.Add(0.015, clack, 0.7);
        mix.Add(0.16, clack, 0.45);
        return mix.Normalised(-5);
    }

    // Water on fire: a hiss that swells, hangs and thins out, with a few pops of bursting bubbles.
    private static float[] SteamSizzle()
    {
        const double length = 1.4;
        var rng = new Rng(0x5733);
        var mix = new Mixer(EffectRate, length);
        double[] hiss = Voices.SweptNoise(EffectRate, length, t => 5200 + (1400 * Math.Sin(9 * t)), 0.8, rng);
        for (int i = 0; i < hiss.Length; i++)
        {
            double t = (double)i / EffectRate;
            double swell = t < 0.12 ? t / 0.12 : Math.Exp(-(t - 0.12) / 0.55);
            hiss[i] *= swell * Voices.Gate(t, length, 0.005, 0.2);
        }

        mix.Add(0, hiss);
        for (int i = 0; i < 9; i++)
        {
            double start = 0.05 + rng.Range(0, 0.8);
            mix.Add(start, 0.05, Voices.Pluck(Hz(rng.Range(74, 86)), 0.05, 0.012), 0.25);
        }

        return mix.Normalised(-6);
    }
}
