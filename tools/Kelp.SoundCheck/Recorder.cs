using System.Diagnostics;

namespace Kelp.SoundCheck;

/// <summary>
/// Records what the sound server plays into a monitor source (parec, 16-bit mono), so the check
/// hears the game as a loudspeaker would get it, not as the game thinks it plays.
/// </summary>
public sealed class Recorder : IDisposable
{
    public const int Rate = 22050;

    private readonly Process _parec;
    private readonly Thread _reader;
    private readonly List<short> _samples = [];

    public Recorder(string device)
    {
        var start = new ProcessStartInfo("parec")
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { "-d", device, "--raw", "--format=s16le", "--channels=1", $"--rate={Rate}", "--latency-msec=20" })
        {
            start.ArgumentList.Add(arg);
        }

        _parec = Process.Start(start) ?? throw new InvalidOperationException("parec did not start");
        _reader = new Thread(Read) { IsBackground = true, Name = "parec reader" };
        _reader.Start();
    }

    /// <summary>Samples received so far: the position of "now" in the recording.</summary>
    public int Position
    {
        get
        {
            lock (_samples)
            {
                return _samples.Count;
            }
        }
    }

    /// <summary>Root mean square of the samples between two positions (0…32767).</summary>
    public double Rms(int from, int to)
    {
        lock (_samples)
        {
            to = Math.Min(to, _samples.Count);
            if (to <= from)
            {
                return 0;
            }

            double sum = 0;
            for (var i = from; i < to; i++)
            {
                sum += (double)_samples[i] * _samples[i];
            }

            return Math.Sqrt(sum / (to - from));
        }
    }

    public void Dispose()
    {
        if (!_parec.HasExited)
        {
            _parec.Kill();
        }

        _reader.Join(TimeSpan.FromSeconds(2));
        _parec.Dispose();
    }

    private void Read()
    {
        var stream = _parec.StandardOutput.BaseStream;
        var buffer = new byte[4096];
        var odd = -1;
        int read;
        while ((read = stream.Read(buffer, 0, buffer.Length)) > 0)
        {
            lock (_samples)
            {
                var i = 0;
                if (odd >= 0)
                {
                    _samples.Add((short)(odd | (buffer[0] << 8)));
                    odd = -1;
                    i = 1;
                }

                for (; i + 1 < read; i += 2)
                {
                    _samples.Add((short)(buffer[i] | (buffer[i + 1] << 8)));
                }

                if (i < read)
                {
                    odd = buffer[i];
                }
            }
        }
    }
}
