namespace Kelp.Engine.Animation;

/// <summary>Keyframed tracks and events over a stretch of time, played by an animator or a clip player.</summary>
[Serializable]
public sealed class AnimationClip
{
    public string Name { get; set; } = string.Empty;

    /// <summary>Seconds; 0 or less means "up to the last key or event".</summary>
    public float Duration { get; set; }

    /// <summary>Frames per second the clip was authored at; informative only, sampling is continuous.</summary>
    public float FrameRate { get; set; } = 60f;

    public bool Loop { get; set; }

    public List<AnimationTrack> Tracks { get; set; } = [];

    public List<AnimationEvent> Events { get; set; } = [];

    public AnimationClip()
    {
    }

    public AnimationClip(string name) => Name = name;

    /// <summary>Length in seconds: <see cref="Duration"/> when given, else the time of the last key or event.</summary>
    public float Length
    {
        get
        {
            if (Duration > 0f)
            {
                return Duration;
            }

            var end = 0f;
            foreach (var track in Tracks)
            {
                end = MathF.Max(end, track.EndTime);
            }

            foreach (var e in Events)
            {
                end = MathF.Max(end, e.Time);
            }

            return end;
        }
    }

    public AnimationTrack AddTrack(string path, AnimatedProperty property, AnimationCurve curve)
    {
        var track = new AnimationTrack(path, property, curve);
        Tracks.Add(track);
        return track;
    }

    public override string ToString() => $"Clip '{Name}' ({Length} s)";
}
