using Kelp.Engine.Core;

namespace Kelp.Engine.Audio;

/// <summary>
/// Plays one clip at a time on a voice of the world's audio device. Playback position follows game
/// time, so a one-shot clip stops being played once its length has passed, with or without a sound
/// card. Disabling the source stops it.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioClip? _clip;
    private bool _loop;
    private float _volume = 1f;
    private bool _mute;
    private float _pitch = 1f;

    [NonSerialized]
    private IAudioDevice? _device;

    [NonSerialized]
    private AudioVoice _voice;

    [NonSerialized]
    private bool _playing;

    [NonSerialized]
    private bool _paused;

    // Position in the clip at _markTime (game seconds); the position moves on from there at the pitch.
    [NonSerialized]
    private double _positionAtMark;

    [NonSerialized]
    private double _markTime;

    /// <summary>The clip to play; changing it stops what plays.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (_clip == value)
            {
                return;
            }

            Stop();
            _clip = value;
        }
    }

    public bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            if (_playing)
            {
                _device!.SetLoop(_voice, value);
            }
        }
    }

    /// <summary>0…1.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            ApplyVolume();
        }
    }

    /// <summary>Silences the source without changing <see cref="Volume"/>.</summary>
    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            ApplyVolume();
        }
    }

    /// <summary>Playback speed; 1 is normal.</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            var pitch = Math.Max(0.01f, value);
            if (_playing && !_paused)
            {
                Remark();
            }

            _pitch = pitch;
            if (_playing)
            {
                _device!.SetPitch(_voice, pitch);
            }
        }
    }

    /// <summary>Plays the clip whenever the source is enabled.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>True while the clip plays: not paused, not stopped, and for a one-shot clip not past its end.</summary>
    public bool IsPlaying => _playing && !_paused && !ReachedEnd();

    public bool IsPaused => _playing && _paused;

    /// <summary>Seconds into the clip.</summary>
    public float Time
    {
        get
        {
            if (!_playing || _clip is null)
            {
                return 0f;
            }

            var position = Position();
            var length = _clip.Length;
            if (length <= 0f)
            {
                return 0f;
            }

            return (float)(_loop ? position % length : Math.Min(position, length));
        }
    }

    /// <summary>The device voice this source plays on; none until it first plays.</summary>
    public AudioVoice Voice => _voice;

    /// <summary>Starts the clip from its beginning (again, if it was playing).</summary>
    public void Play()
    {
        if (_clip is null)
        {
            return;
        }

        var world = World;
        if (world is null || !IsActiveAndEnabled)
        {
            Log.Warning($"{this}: cannot play '{_clip.Name}' while inactive.");
            return;
        }

        if (_device is null)
        {
            _device = world.Audio;
            _voice = _device.CreateVoice();
        }

        _device.Play(_voice, _clip, EffectiveVolume, _loop, _pitch);
        _playing = true;
        _paused = false;
        _positionAtMark = 0;
        _markTime = world.Time.Seconds;
    }

    public void Stop()
    {
        if (!_playing)
        {
            return;
        }

        _playing = false;
        _paused = false;
        _device!.Stop(_voice);
    }

    public void Pause()
    {
        if (!_playing || _paused)
        {
            return;
        }

        Remark();
        _paused = true;
        _device!.Pause(_voice);
    }

    public void UnPause()
    {
        if (!_playing || !_paused)
        {
            return;
        }

        _markTime = Now();
        _paused = false;
        _device!.Resume(_voice);
    }

    protected internal override void OnCreated() => World?.GetSystem<AudioDeviceSystem>();

    protected internal override void OnEnabled()
    {
        if (PlayOnAwake && !_playing)
        {
            Play();
        }
    }

    protected internal override void OnUpdate(float deltaTime)
    {
        // The device ends the voice by itself; only our own bookkeeping is left.
        if (_playing && !_paused && ReachedEnd())
        {
            _playing = false;
        }
    }

    protected internal override void OnDisabled() => Stop();

    protected internal override void OnDestroyed()
    {
        if (_device is not null)
        {
            _device.ReleaseVoice(_voice);
            _device = null;
            _voice = AudioVoice.None;
        }
    }

    private float EffectiveVolume => _mute ? 0f : _volume;

    private void ApplyVolume()
    {
        if (_device is not null)
        {
            _device.SetVolume(_voice, EffectiveVolume);
        }
    }

    private bool ReachedEnd() => !_loop && _clip is not null && Position() >= _clip.Length - 1e-6;

    private double Position() => _paused ? _positionAtMark : _positionAtMark + ((Now() - _markTime) * _pitch);

    private void Remark()
    {
        _positionAtMark = Position();
        _markTime = Now();
    }

    private double Now() => World?.Time.Seconds ?? _markTime;
}
