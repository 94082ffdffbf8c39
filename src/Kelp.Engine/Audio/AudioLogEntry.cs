namespace Kelp.Engine.Audio;

/// <summary>One line of the silent device's log: what happened on which voice, with the clip and the volume then.</summary>
public readonly record struct AudioLogEntry(AudioEventKind Kind, AudioVoice Voice, string ClipName, float Volume, bool Loop)
{
    public override string ToString() => $"{Kind} {ClipName} on {Voice} at {Volume:0.##}{(Loop ? " (loop)" : "")}";
}
