/*
 * Renders every listed clip to a .wav in the folder given as sole argument and prints a summary
 * line for each.
 */
using Kelp.SoundGen;

if (args.Length != 1)
{
    Console.Error.WriteLine("usage: dotnet run --project tools/Kelp.SoundGen -- <output folder>");
    return 2;
}

string folder = Path.GetFullPath(args[0]);
Directory.CreateDirectory(folder);
foreach (Clip clip in Clips.All)
{
    float[] samples = clip.Render();
    string path = Path.Combine(folder, clip.Name + ".wav");
    File.WriteAllBytes(path, clip.Encode(samples));
    // Stays 0 for a silent clip, whose level then comes out as negative infinity.
    double peak = 0;
    foreach (float s in samples)
    {
        peak = Math.Max(peak, Math.Abs(s));
    }

    Console.WriteLine($"{clip.Name,-8} {samples.Length / (double)clip.SampleRate,7:0.000} s  peak {20 * Math.Log10(peak),6:0.0} dBFS  {new FileInfo(path).Length / 1024,6} KiB");
}

return 0;
