namespace Kelp.Engine.Audio;

/// <summary>What happened on a voice, in the silent device's log.</summary>
public enum AudioEventKind
{
    Play,
    Stop,
    Pause,
    Resume,
    Volume,

    /// <summary>A one-shot clip played to its end.</summary>
    Ended,
}
