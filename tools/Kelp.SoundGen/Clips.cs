/*
 * Gathers the game's sounds into one list and renders the shared effects. The other parts of the
 * class supply a private array of story clips each, and All joins them with Shared into one list.
 * A Clip holds only a delegate, so building the list synthesises nothing; the samples are made
 * when Clip.RenderWav calls Render. An effect method creates a Mixer of fixed length, adds voices
 * at start times in seconds and returns the normalised samples.
 */
namespace Kelp.SoundGen;

/// <summary>Every sound the game plays. Effects sit a few dB under full scale; the music lower still.</summary>
public static partial class Clips
{
    /// <summary>
    /// The mixers and noise buffers use this rate, and the envelope loops divide a sample index by
    /// it to get seconds, so all three must agree.
    /// </summary>
    public const int EffectRate = 44100;

    /// <summary>
    /// Built once, when the class is initialised. The arrays it spreads are computed properties, so
    /// they work wherever they are declared; as initialised static fields in other parts of the
    /// class they could still be null here.
    /// </summary>
    public static IReadOnlyList<Clip> All { get; } = [.. Shared, .. Story4To6, .. Story7To9, .. Story10To12, .. Story13To24, .. Story25To36];

    private static Clip[] Shared =>
    [
        new("tap", EffectRate, false, Tap),
        new("t482001", EffectRate, false, Chosen),
        new("win", EffectRate, false, Win),
        new("lose", EffectRate, false, Lose),
        new("coins", EffectRate, false, Coins),
        new("whoosh", EffectRate, false, Whoosh),
        new("pop", EffectRate, false, Pop),
        new("deny", EffectRate, false, Deny),
        new("t482bgm", Music.SampleRate, true, Music.Render),
    ];

    /// <summary>
    /// Takes a double so that callers can pass notes between semitones, as the random plucks in the
    /// story clips do.
    /// </summary>
    internal static double Hz(double midi) => Voices.MidiToHz(midi);

    private static float[] Tap()
    {
        var mix = new Mixer(EffectRate, 0.040);
        mix.Add(0, 0.040, Voices.Pluck(Hz(76), 0.040, 0.011));
        return mix.Normalised(-7);
    }

    // A rising fifth: reads as "picked", not as winning.
    private static float[] Chosen()
    {
        const double length = 0.42;
        var mix = new Mixer(EffectRate, length);
        mix.Add(0, 0.2, Voices.Bell(Hz(79), 0.2, 0.09));
        // The second bell takes whatever time is left, 0.42 - 0.085 = 0.335 s, so it ends exactly
        // with the clip.
        mix.Add(0.085, length - 0.085, Voices.Bell(Hz(86), length - 0.085, 0.13));
        return mix.Normalised(-5);
    }

    private static float[] Win()
    {
        const double length = 1.3;
        var mix = new Mixer(EffectRate, length);
        int[] arpeggio = [72, 76, 79, 84, 88];
        for (int i = 0; i < arpeggio.Length; i++)
        {
            // The starts are 0, 0.085, 0.17, 0.255 and 0.34 s. The chord below begins at the same
            // 0.34 s as the top note, so a change of spacing or note count has to be carried over
            // there.
            double start = i * 0.085;
            bool last = i == arpeggio.Length - 1;
            double ring = length - start;
            mix.Add(start, ring, Voices.Bell(Hz(arpeggio[i]), ring, last ? 0.4 : 0.28), last ? 0.9 : 0.7);
        }

        // A quiet held chord under the top note so it lands rather than stops.
        foreach (int note in (int[])[72, 76, 79])
        {
            mix.Add(0.34, length - 0.34, Voices.Keys(Hz(note), length - 0.34, 0.5), 0.25);
        }

        return mix.Normalised(-5);
    }

    private static float[] Lose()
    {
        const double length = 1.0;
        var mix = new Mixer(EffectRate, length);
        mix.Add(0, 0.42, Voices.Sliding(Hz(67), 0.42, 0, 0.025, 0.12, 0.6));
        mix.Add(0.3, length - 0.3, Voices.Sliding(Hz(64), length - 0.3, 0.02, 0.03, 0.3, 0.45));
        return mix.Normalised(-6);
    }

    private static float[] Coins()
    {
        const double length = 0.65;
        var rng = new Rng(0xC0135);
        var mix = new Mixer(EffectRate, length);
        mix.Add(0, 0.25, Voices.Bell(Hz(83), 0.25, 0.06));
        mix.Add(0.06, length - 0.06, Voices.Bell(Hz(88), length - 0.06, 0.14));
        int[] sparkle = [91, 93, 96, 98, 100, 103];
        for (int i = 0; i < 7; i++)
        {
            // Even the latest start, 0.1 + 0.27 + 0.02 = 0.39 s, leaves 0.26 s, so the cap on ring
            // only bites if the clip is shortened or the sparkles are spread further.
            double start = 0.1 + (i * 0.045) + rng.Range(0, 0.02);
            double ring = Math.Min(0.22, length - start);
            mix.Add(start, ring, Voices.Bell(Hz(rng.Pick(sparkle)), ring, rng.Range(0.04, 0.07)), 0.35 * (1 - (i * 0.08)));
        }

        return mix.Normalised(-5);
    }

    private static float[] Whoosh()
    {
        const double length = 0.5;
        var rng = new Rng(0x3005);
        // Up fast, down slower, like something passing by.
        double[] air = Voices.SweptNoise(EffectRate, length, t =>
        {
            double x = t / length;
            // Both branches give 2200 Hz at x = 0.4, so the sweep has no jump. The steps are
            // geometric: x = 0.2 gives about 877 Hz. The .0 matters, since 700 / 2200 in integers
            // would be 0.
            return x < 0.4 ? 350 * Math.Pow(2200.0 / 350, x / 0.4) : 2200 * Math.Pow(700.0 / 2200, (x - 0.4) / 0.6);
        }, 1.4, rng);
        for (int i = 0; i < air.Length; i++)
        {
            double x = (double)i / air.Length;
            // Sine rises to 1 and cosine leaves from 1 at the same x = 0.4 where the sweep turns,
            // so the noise is loudest at its highest pitch. Squaring makes both ends flatten out
            // towards silence.
            double shape = x < 0.4 ? Math.Sin(0.5 * Math.PI * x / 0.4) : Math.Cos(0.5 * Math.PI * (x - 0.4) / 0.6);
            air[i] *= shape * shape;
        }

        var mix = new Mixer(EffectRate, length);
        mix.Add(0, air);
        return mix.Normalised(-6);
    }

    // A bubble: a pitch that jumps up fast, gone in a moment.
    private static float[] Pop()
    {
        const double length = 0.12;
        var mix = new Mixer(EffectRate, length);
        mix.Add(0, length, t =>
        {
            double g = Voices.Gate(t, length, 0.002, 0.03) * Math.Exp(-t / 0.03);
            // Phase of a tone gliding exponentially from 320 Hz towards 1000 Hz.
            double k = 1 / 0.012;
            // This is the integral of 1000 - 680 * exp(-k * t), needed because the pitch changes
            // while the phase runs. After 12 ms the tone has reached about 750 Hz.
            double phase = 2 * Math.PI * ((1000 * t) - (680 * (1 - Math.Exp(-k * t)) / k));
            return g * (Math.Sin(phase) + (0.1 * Math.Sin(2 * phase)));
        });
        return mix.Normalised(-5);
    }

    // Two low, dull knocks falling a tone: "not now", soft enough to be heard often.
    private static float[] Deny()
    {
        const double length = 0.22;
        var mix = new Mixer(EffectRate, length);
        mix.Add(0, 0.09, Voices.Pluck(Hz(57), 0.09, 0.03));
        // Starts 10 ms after the first knock ends, which keeps the two apart.
        mix.Add(0.1, length - 0.1, Voices.Pluck(Hz(55), length - 0.1, 0.04));
        return mix.Normalised(-8);
    }
}
