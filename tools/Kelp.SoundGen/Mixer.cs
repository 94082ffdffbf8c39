namespace Kelp.SoundGen;

/// <summary>A mono buffer that notes are mixed into, at double precision until written out.</summary>
/// <remarks>A looping mixer wraps whatever rings past its end back to its start, so the loop has no seam.</remarks>
public sealed class Mixer
{
    private readonly double[] _samples;

    public Mixer(int sampleRate, double seconds, bool loop = false)
    {
        SampleRate = sampleRate;
        Loop = loop;
        _samples = new double[(int)Math.Round(seconds * sampleRate)];
    }

    public int SampleRate { get; }

    public bool Loop { get; }

    public int Length => _samples.Length;

    /// <summary>Adds <paramref name="signal"/>(t) for t in [0, length) seconds, starting at <paramref name="start"/>.</summary>
    public void Add(double start, double length, Func<double, double> signal, double gain = 1.0)
    {
        int first = (int)Math.Round(start * SampleRate);
        int count = (int)Math.Ceiling(length * SampleRate);
        for (int i = 0; i < count; i++)
        {
            AddAt(first + i, gain * signal((double)i / SampleRate));
        }
    }

    /// <summary>Adds a rendered buffer (at this mixer's rate) starting at <paramref name="start"/>.</summary>
    public void Add(double start, double[] buffer, double gain = 1.0)
    {
        int first = (int)Math.Round(start * SampleRate);
        for (int i = 0; i < buffer.Length; i++)
        {
            AddAt(first + i, gain * buffer[i]);
        }
    }

    private void AddAt(int index, double value)
    {
        if (Loop)
        {
            index = ((index % _samples.Length) + _samples.Length) % _samples.Length;
        }
        else if (index < 0 || index >= _samples.Length)
        {
            return;
        }

        _samples[index] += value;
    }

    /// <summary>Scales the mix so that its loudest sample sits at <paramref name="peakDb"/> dBFS.</summary>
    public float[] Normalised(double peakDb)
    {
        double peak = 0;
        foreach (double s in _samples)
        {
            peak = Math.Max(peak, Math.Abs(s));
        }

        double scale = peak > 0 ? Math.Pow(10, peakDb / 20) / peak : 0;
        var result = new float[_samples.Length];
        for (int i = 0; i < result.Length; i++)
        {
            result[i] = (float)(_samples[i] * scale);
        }

        return result;
    }
}
