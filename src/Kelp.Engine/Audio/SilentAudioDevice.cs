namespace Kelp.Engine.Audio;

/// <summary>
/// An audio device that makes no sound, for the headless host and machines without a sound card.
/// It remembers every voice's state and logs what was played, stopped and changed, so tests can
/// check what a player would have heard.
/// </summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    /// <summary>The log keeps at most this many lines, dropping the oldest, so a long headless run stays small.</summary>
    public const int MaxLogLength = 4096;

    private readonly Dictionary<int, SilentVoice> _voices = [];
    private readonly List<AudioLogEntry> _log = [];
    private int _nextId;

    public bool IsAudible => false;

    /// <summary>Held by the background: <see cref="IsPlaying"/> then answers what a player would hear, nothing.</summary>
    public bool Suspended { get; set; }

    public IReadOnlyList<AudioLogEntry> Log => _log;

    /// <summary>Voices now playing (paused ones included), oldest voice first.</summary>
    public List<SilentVoice> PlayingVoices
    {
        get
        {
            var playing = new List<SilentVoice>();
            foreach (var voice in _voices.Values)
            {
                if (voice.IsPlaying)
                {
                    playing.Add(voice);
                }
            }

            playing.Sort(static (a, b) => a.Voice.Id.CompareTo(b.Voice.Id));
            return playing;
        }
    }

    /// <summary>Frames the device was updated, to show that streams would have been fed.</summary>
    public long UpdateCount { get; private set; }

    public SilentVoice? GetVoice(AudioVoice voice) => _voices.GetValueOrDefault(voice.Id);

    /// <summary>True while some voice plays (not paused) the clip of that name.</summary>
    public bool IsPlaying(string clipName)
    {
        foreach (var voice in _voices.Values)
        {
            if (!Suspended && voice.IsPlaying && !voice.IsPaused && voice.Clip?.Name == clipName)
            {
                return true;
            }
        }

        return false;
    }

    public void ClearLog() => _log.Clear();

    public AudioVoice CreateVoice()
    {
        var voice = new AudioVoice(++_nextId);
        _voices[voice.Id] = new SilentVoice(voice);
        return voice;
    }

    public void ReleaseVoice(AudioVoice voice)
    {
        Stop(voice);
        _voices.Remove(voice.Id);
    }

    public void Play(AudioVoice voice, AudioClip clip, float volume, bool loop, float pitch)
    {
        if (!_voices.TryGetValue(voice.Id, out var state))
        {
            return;
        }

        state.Clip = clip;
        state.Volume = volume;
        state.Loop = loop;
        state.Pitch = pitch;
        state.IsPlaying = true;
        state.IsPaused = false;
        state.Position = 0;
        Write(AudioEventKind.Play, state);
    }

    public void Stop(AudioVoice voice)
    {
        if (_voices.TryGetValue(voice.Id, out var state) && state.IsPlaying)
        {
            state.IsPlaying = false;
            state.IsPaused = false;
            Write(AudioEventKind.Stop, state);
        }
    }

    public void Pause(AudioVoice voice)
    {
        if (_voices.TryGetValue(voice.Id, out var state) && state.IsPlaying && !state.IsPaused)
        {
            state.IsPaused = true;
            Write(AudioEventKind.Pause, state);
        }
    }

    public void Resume(AudioVoice voice)
    {
        if (_voices.TryGetValue(voice.Id, out var state) && state.IsPlaying && state.IsPaused)
        {
            state.IsPaused = false;
            Write(AudioEventKind.Resume, state);
        }
    }

    public void SetVolume(AudioVoice voice, float volume)
    {
        if (_voices.TryGetValue(voice.Id, out var state) && state.Volume != volume)
        {
            state.Volume = volume;
            if (state.IsPlaying)
            {
                Write(AudioEventKind.Volume, state);
            }
        }
    }

    public void SetLoop(AudioVoice voice, bool loop)
    {
        if (_voices.TryGetValue(voice.Id, out var state))
        {
            state.Loop = loop;
        }
    }

    public void SetPitch(AudioVoice voice, float pitch)
    {
        if (_voices.TryGetValue(voice.Id, out var state))
        {
            state.Pitch = pitch;
        }
    }

    /// <summary>Moves every playing voice on by the frame's game time; one-shot clips end at their length.</summary>
    public void Update(float deltaSeconds)
    {
        UpdateCount++;
        foreach (var state in _voices.Values)
        {
            if (!state.IsPlaying || state.IsPaused || state.Clip is null)
            {
                continue;
            }

            var length = state.Clip.Length;
            state.Position += deltaSeconds * state.Pitch;
            if (state.Position < length - 1e-6)
            {
                continue;
            }

            if (state.Loop && length > 0f)
            {
                state.Position %= length;
            }
            else
            {
                state.IsPlaying = false;
                state.Position = length;
                Write(AudioEventKind.Ended, state);
            }
        }
    }

    public void Dispose() => _voices.Clear();

    private void Write(AudioEventKind kind, SilentVoice state)
    {
        if (_log.Count >= MaxLogLength)
        {
            _log.RemoveRange(0, MaxLogLength / 4);
        }

        _log.Add(new AudioLogEntry(kind, state.Voice, state.Clip?.Name ?? "", state.Volume, state.Loop));
    }
}
