namespace Kelp.SoundGen;

/// <summary>One sine partial of a tone: frequency ratio, level and how fast it dies away.</summary>
public readonly record struct Overtone(double Ratio, double Level, double DecaySeconds);

/// <summary>Envelopes and instrument voices; every voice rises from and falls back to exact silence.</summary>
public static class Voices
{
    public static double MidiToHz(double midi) => 440.0 * Math.Pow(2, (midi - 69) / 12);

    /// <summary>Smooth rise over <paramref name="attack"/>, smooth fall over the last <paramref name="release"/> of <paramref name="length"/>.</summary>
    public static double Gate(double t, double length, double attack, double release)
    {
        if (t < 0 || t >= length)
        {
            return 0;
        }

        double g = 1;
        if (t < attack)
        {
            double x = Math.Sin(0.5 * Math.PI * t / attack);
            g *= x * x;
        }

        double tail = length - release;
        if (t > tail)
        {
            double x = Math.Cos(0.5 * Math.PI * (t - tail) / release);
            g *= x * x;
        }

        return g;
    }

    /// <summary>A sum of decaying partials; a soft attack keeps even a pluck free of clicks.</summary>
    public static Func<double, double> Tone(double hz, double length, double attack, double release, params Overtone[] partials)
    {
        return t =>
        {
            double g = Gate(t, length, attack, release);
            if (g == 0)
            {
                return 0;
            }

            double sum = 0;
            foreach (Overtone p in partials)
            {
                sum += p.Level * Math.Exp(-t / p.DecaySeconds) * Math.Sin(2 * Math.PI * hz * p.Ratio * t);
            }

            return g * sum;
        };
    }

    /// <summary>A short plucked string: bright for a moment, then only the fundamental.</summary>
    public static Func<double, double> Pluck(double hz, double length, double decay) =>
        Tone(hz, length, 0.0015, Math.Min(0.008, length * 0.3),
            new Overtone(1, 1.0, decay),
            new Overtone(2, 0.35, decay * 0.5),
            new Overtone(3, 0.12, decay * 0.3));

    /// <summary>A glassy chime with a touch of shimmer.</summary>
    public static Func<double, double> Bell(double hz, double length, double decay) =>
        Tone(hz, length, 0.003, Math.Min(0.06, length * 0.3),
            new Overtone(1, 1.0, decay),
            new Overtone(2, 0.22, decay * 0.45),
            new Overtone(3, 0.07, decay * 0.3),
            new Overtone(4.07, 0.03, decay * 0.2));

    /// <summary>A mellow electric-piano voice: light frequency modulation that fades after the strike.</summary>
    public static Func<double, double> Keys(double hz, double length, double decay = 1.1)
    {
        double attack = 0.006;
        double release = Math.Min(0.25, length * 0.4);
        return t =>
        {
            double g = Gate(t, length, attack, release);
            if (g == 0)
            {
                return 0;
            }

            double index = (0.9 * Math.Exp(-t / 0.22)) + 0.12;
            double phase = 2 * Math.PI * hz * t;
            return g * Math.Exp(-t / decay) * Math.Sin(phase + (index * Math.Sin(phase)));
        };
    }

    /// <summary>A slow, slightly detuned pad; the detune gives a gentle beating in place of a chorus.</summary>
    public static Func<double, double> Pad(double hz, double length, double attack, double release)
    {
        double lo = hz * 0.9988;
        double hi = hz * 1.0012;
        return t =>
        {
            double g = Gate(t, length, attack, release);
            if (g == 0)
            {
                return 0;
            }

            double body = Math.Sin(2 * Math.PI * lo * t) + Math.Sin(2 * Math.PI * hi * t);
            double warmth = 0.18 * Math.Sin(2 * Math.PI * 2 * hz * t) + 0.06 * Math.Sin(2 * Math.PI * 3 * hi * t);
            return g * 0.5 * (body + warmth);
        };
    }

    /// <summary>A round bass: fundamental with a little second harmonic so it carries on small speakers.</summary>
    public static Func<double, double> Bass(double hz, double length) =>
        Tone(hz, length, 0.015, Math.Min(0.12, length * 0.3),
            new Overtone(1, 1.0, 1.6),
            new Overtone(2, 0.3, 0.5),
            new Overtone(3, 0.08, 0.25));

    /// <summary>A tone whose pitch slides linearly by <paramref name="slide"/> (a fraction) over its length.</summary>
    public static Func<double, double> Sliding(double hz, double length, double slide, double attack, double release, double decay)
    {
        return t =>
        {
            double g = Gate(t, length, attack, release);
            if (g == 0)
            {
                return 0;
            }

            double phase = 2 * Math.PI * hz * (t - (slide * t * t / (2 * length)));
            double tone = Math.Sin(phase) + (0.15 * Math.Sin(2 * phase)) + (0.04 * Math.Sin(3 * phase));
            return g * Math.Exp(-t / decay) * tone;
        };
    }

    /// <summary>White noise through a band-pass whose centre follows <paramref name="centreHz"/>(t).</summary>
    public static double[] SweptNoise(int sampleRate, double length, Func<double, double> centreHz, double q, Rng rng)
    {
        var result = new double[(int)Math.Round(length * sampleRate)];
        double low = 0, band = 0;
        double damping = 1 / q;
        for (int i = 0; i < result.Length; i++)
        {
            double t = (double)i / sampleRate;
            double f = 2 * Math.Sin(Math.PI * Math.Min(centreHz(t), sampleRate / 6.0) / sampleRate);
            double noise = rng.Range(-1, 1);
            // Chamberlin state-variable filter: stable while f stays well under the sample rate.
            low += f * band;
            double high = noise - low - (damping * band);
            band += f * high;
            result[i] = band;
        }

        return result;
    }
}
