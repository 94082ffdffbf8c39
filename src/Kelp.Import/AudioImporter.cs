using Kelp.Engine.Audio;
using Kelp.Engine.Content;
using NVorbis;

namespace Kelp.Import;

/// <summary>
/// WAV and OGG files to audio clips. Short clips are decoded into samples; clips longer than
/// <see cref="StreamAboveSeconds"/> (music) keep only their length and file, for the device to stream.
/// </summary>
public sealed class AudioImporter : IAssetImporter
{
    public float StreamAboveSeconds { get; init; } = 20f;

    public bool CanImport(string kind, string extension) => extension is ".wav" or ".ogg";

    public object? Import(AssetImportRequest request)
    {
        var location = request.Location;
        return location.Extension == ".ogg"
            ? ReadOgg(location.FullPath, location.Name)
            : ReadWav(request.ReadAllBytes(), location.Name, location.InternalPath, location.FullPath, StreamAboveSeconds);
    }

    private AudioClip ReadOgg(string path, string name)
    {
        using var reader = new VorbisReader(path);
        var channels = reader.Channels;
        var rate = reader.SampleRate;
        var seconds = (float)reader.TotalTime.TotalSeconds;
        if (seconds > StreamAboveSeconds)
        {
            return new AudioClip(name, seconds) { SourcePath = path };
        }

        var samples = new List<float>((int)Math.Min(int.MaxValue / 2, reader.TotalSamples * channels));
        var buffer = new float[4096 * channels];
        int read;
        while ((read = reader.ReadSamples(buffer, 0, buffer.Length)) > 0)
        {
            for (var i = 0; i < read; i++)
            {
                samples.Add(buffer[i]);
            }
        }

        return new AudioClip(name, channels, rate, [.. samples]) { SourcePath = path };
    }

    /// <summary>RIFF WAVE through the engine's one reader; a long file is streamed from disk instead of decoded.</summary>
    internal static AudioClip ReadWav(ReadOnlySpan<byte> data, string name, string label, string? path = null, float streamAboveSeconds = float.PositiveInfinity) =>
        WavReader.Read(data, name, label, path, streamAboveSeconds);
}
