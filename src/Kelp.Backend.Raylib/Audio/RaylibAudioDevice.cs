/*
 * Keeps a Voice record per voice id and a ClipData per clip, the latter cached in the clip's
 * NativeHandle. Play chooses between a music stream owned by the voice and an alias of the clip's
 * decoded sound, and the other calls act on whichever of the two is loaded. Update has to run
 * every frame, as it feeds the streams and is where a voice that reaches its end stops counting as
 * playing. Unload frees what a voice holds, while clip data is kept for later plays until Dispose.
 */
using System.Runtime.InteropServices;
using Kelp.Engine.Audio;
using Kelp.Engine.Core;
using Raylib_cs;
using Native = Raylib_cs.Raylib;

namespace Kelp.Backend.Raylib.Audio;

/// <summary>
/// Sound through raylib's audio device. Short one-shot clips are decoded once into a sound that every
/// voice plays through its own alias; long clips (over <see cref="StreamAboveSeconds"/> s), clips known
/// only by their file and looping clips are streamed, one music stream per voice, fed every frame by
/// <see cref="Update"/>.
/// Main thread only.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    /// <summary>Clips longer than this are streamed instead of decoded whole.</summary>
    public const float StreamAboveSeconds = 10f;

    private readonly Dictionary<int, Voice> _voices = [];
    /// <summary>
    /// Everything DataOf has created, so Dispose can free the native side of each clip without
    /// knowing the clips.
    /// </summary>
    private readonly List<ClipData> _clips = [];
    /// <summary>
    /// Incremented before use, so the first voice gets id 1.
    /// </summary>
    private int _nextId;
    private bool _disposed;
    private bool _suspended;

    /// <summary>
    /// Private so that instances come from CreateOrSilent, after the native device is known to be
    /// ready.
    /// </summary>
    private RaylibAudioDevice()
    {
    }

    public bool IsAudible => true;

    public bool Suspended
    {
        get => _suspended;
        set
        {
            // A repeated value must not run the loop again, since holding and releasing are meant
            // to happen once per change.
            if (_suspended == value)
            {
                return;
            }

            _suspended = value;
            foreach (var state in _voices.Values)
            {
                // Only voices that are sounding are marked as held. One the game had already
                // paused stays unmarked, so coming back does not start it.
                if (value && state.Playing && !state.Paused)
                {
                    state.Held = true;
                    NativePause(state);
                }
                else if (!value && state.Held)
                {
                    state.Held = false;
                    // The game may have paused or stopped the voice while it was held, in which
                    // case the mark is cleared but nothing is resumed.
                    if (state.Playing && !state.Paused)
                    {
                        NativeResume(state);
                    }
                }
            }

            // Sounds started while held must not be heard either.
            Native.SetMasterVolume(value ? 0f : 1f);
        }
    }

    /// <summary>
    /// Opens the sound device; where none can be opened (no sound card, as in CI) the silent device is
    /// returned instead, with one log line saying so.
    /// </summary>
    public static IAudioDevice CreateOrSilent()
    {
        // InitAudioDevice returns no result, so success has to be asked for separately.
        Native.InitAudioDevice();
        if (Native.IsAudioDeviceReady())
        {
            return new RaylibAudioDevice();
        }

        Log.Warning("Audio: no sound device could be opened; playing silently (what plays is still tracked).");
        return new SilentAudioDevice();
    }

    /// <summary>Whether the voice is still sounding (paused counts), as of the last <see cref="Update"/>.</summary>
    public bool IsVoicePlaying(AudioVoice voice) => _voices.TryGetValue(voice.Id, out var state) && state.Playing;

    /// <summary>
    /// The new voice holds nothing native until Play loads a stream or an alias into it.
    /// </summary>
    public AudioVoice CreateVoice()
    {
        var voice = new AudioVoice(++_nextId);
        _voices[voice.Id] = new Voice();
        return voice;
    }

    public void ReleaseVoice(AudioVoice voice)
    {
        if (_voices.Remove(voice.Id, out var state))
        {
            Unload(state);
        }
    }

    public void Play(AudioVoice voice, AudioClip clip, float volume, bool loop, float pitch)
    {
        if (!_voices.TryGetValue(voice.Id, out var state))
        {
            return;
        }

        // Whatever played before is freed first, so each failure below leaves the voice silent and
        // not playing, rather than still on the old clip.
        Unload(state);
        var data = DataOf(clip);
        state.Clip = clip;
        state.Loop = loop;
        state.Volume = volume;
        state.Pitch = pitch;

        // Looping clips stream too: a music stream loops without the gap a restarted sound leaves.
        var stream = loop || clip.Samples is null || clip.Length > StreamAboveSeconds;
        // A 4 s clip with samples played once goes to the sound branch, as does one of exactly 10
        // s; the same clip looped, or one of 12 s, is streamed.
        if (stream && PrepareStream(clip, data))
        {
            // Path is set whenever Memory is null here, because PrepareStream returned true.
            var music = data.Memory is null
                ? Native.LoadMusicStream(data.Path!)
                : LoadMusicFromMemory(data);
            if (!Native.IsMusicValid(music))
            {
                Log.Error($"Audio: clip '{clip.Name}' could not be opened as a stream.");
                return;
            }

            // Music is a struct, so Looping is set before the copy is stored; Update passes the
            // stored copy to raylib.
            music.Looping = loop;
            state.Music = music;
            state.HasMusic = true;
            Native.SetMusicVolume(music, volume);
            Native.SetMusicPitch(music, pitch);
            Native.PlayMusicStream(music);
        }
        else if (!stream && PrepareSound(clip, data))
        {
            // An alias shares the clip's sample data but has its own playback state, so several
            // voices can play one clip at once with their own volume and pitch.
            var alias = Native.LoadSoundAlias(data.Sound);
            state.Sound = alias;
            state.HasSound = true;
            Native.SetSoundVolume(alias, volume);
            Native.SetSoundPitch(alias, pitch);
            Native.PlaySound(alias);
        }
        else
        {
            // Nothing could be prepared; Playing stays false as Unload left it.
            return;
        }

        state.Playing = true;
        state.Paused = false;
    }

    /// <summary>
    /// Frees the native side but keeps the voice's id registered, so it can be played again;
    /// ReleaseVoice drops the id as well.
    /// </summary>
    public void Stop(AudioVoice voice)
    {
        if (_voices.TryGetValue(voice.Id, out var state))
        {
            Unload(state);
        }
    }

    public void Pause(AudioVoice voice)
    {
        if (!_voices.TryGetValue(voice.Id, out var state) || !state.Playing || state.Paused)
        {
            return;
        }

        // Playing stays true, which is why a paused voice still counts in IsVoicePlaying.
        state.Paused = true;
        NativePause(state);
    }

    public void Resume(AudioVoice voice)
    {
        if (!_voices.TryGetValue(voice.Id, out var state) || !state.Playing || !state.Paused)
        {
            return;
        }

        state.Paused = false;
        // For a held voice only the game's pause is lifted; the native resume is left to the
        // Suspended setter.
        if (!state.Held)
        {
            NativeResume(state);
        }
    }

    /// <summary>
    /// Testing one flag and then the other is enough: Play clears both through Unload and then sets
    /// at most one.
    /// </summary>
    private static void NativePause(Voice state)
    {
        if (state.HasMusic)
        {
            Native.PauseMusicStream(state.Music);
        }
        else if (state.HasSound)
        {
            Native.PauseSound(state.Sound);
        }
    }

    private static void NativeResume(Voice state)
    {
        if (state.HasMusic)
        {
            Native.ResumeMusicStream(state.Music);
        }
        else if (state.HasSound)
        {
            Native.ResumeSound(state.Sound);
        }
    }

    /// <summary>
    /// Acts at once on a loaded stream or alias. On an idle voice only the field changes, and the
    /// next Play replaces it with its own argument.
    /// </summary>
    public void SetVolume(AudioVoice voice, float volume)
    {
        if (!_voices.TryGetValue(voice.Id, out var state))
        {
            return;
        }

        state.Volume = volume;
        if (state.HasMusic)
        {
            Native.SetMusicVolume(state.Music, volume);
        }
        else if (state.HasSound)
        {
            Native.SetSoundVolume(state.Sound, volume);
        }
    }

    public void SetLoop(AudioVoice voice, bool loop)
    {
        if (!_voices.TryGetValue(voice.Id, out var state))
        {
            return;
        }

        state.Loop = loop;
        // Only a stream needs telling. For a sound the Loop field is enough, since Update reads it
        // when the sound ends.
        if (state.HasMusic)
        {
            var music = state.Music;
            music.Looping = loop;
            // The changed struct is written back so that the next UpdateMusicStream sees the new
            // Looping value.
            state.Music = music;
        }
    }

    public void SetPitch(AudioVoice voice, float pitch)
    {
        if (!_voices.TryGetValue(voice.Id, out var state))
        {
            return;
        }

        state.Pitch = pitch;
        if (state.HasMusic)
        {
            Native.SetMusicPitch(state.Music, pitch);
        }
        else if (state.HasSound)
        {
            Native.SetSoundPitch(state.Sound, pitch);
        }
    }

    /// <summary>Feeds the streams, restarts looping sounds and lets finished one-shot voices go.</summary>
    public void Update(float deltaSeconds)
    {
        foreach (var state in _voices.Values)
        {
            // raylib reports paused sounds and streams as not playing, so without this check they
            // would be taken for finished or started again.
            if (!state.Playing || state.Paused || state.Held)
            {
                continue;
            }

            if (state.HasMusic)
            {
                // Refills the stream's buffers; if this is not called often enough, the music
                // stutters or falls silent.
                Native.UpdateMusicStream(state.Music);
                if (!state.Loop && !Native.IsMusicStreamPlaying(state.Music))
                {
                    state.Playing = false;
                }
            }
            else if (state.HasSound && !Native.IsSoundPlaying(state.Sound))
            {
                if (state.Loop)
                {
                    // Sounds have no loop of their own; start again once the last pass has ended.
                    Native.PlaySound(state.Sound);
                }
                else
                {
                    // Only the flag changes. The alias stays loaded until the voice is played
                    // again, stopped or released.
                    state.Playing = false;
                }
            }
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        // Voices go before clips, because aliases use the clips' sample data and streams read from
        // their memory. The device closes last, as the unload calls still need it.
        foreach (var state in _voices.Values)
        {
            Unload(state);
        }

        _voices.Clear();
        foreach (var data in _clips)
        {
            if (data.HasSound)
            {
                Native.UnloadSound(data.Sound);
            }

            // Allocated by PrepareStream outside the garbage collector, so it has to be freed by
            // hand.
            if (data.Memory is not null)
            {
                NativeMemory.Free(data.Memory);
            }
        }

        _clips.Clear();
        Native.CloseAudioDevice();
    }

    /// <summary>
    /// raylib picks its decoder by this file extension, which it reads as a C string, hence the
    /// closing zero.
    /// </summary>
    private static Music LoadMusicFromMemory(ClipData data)
    {
        fixed (byte* type = ".wav\0"u8)
        {
            return Native.LoadMusicStreamFromMemory((sbyte*)type, data.Memory, data.MemoryLength);
        }
    }

    /// <summary>
    /// The first use of a clip attaches its record and registers it for Dispose; later plays get
    /// the same record, so a clip is decoded or encoded once.
    /// </summary>
    private ClipData DataOf(AudioClip clip)
    {
        if (clip.NativeHandle is ClipData known)
        {
            return known;
        }

        var data = new ClipData();
        clip.NativeHandle = data;
        _clips.Add(data);
        return data;
    }

    /// <summary>Prepares what streams of the clip open: its file, or a WAV image of its samples; false when there is neither.</summary>
    private static bool PrepareStream(AudioClip clip, ClipData data)
    {
        if (data.Path is not null || data.Memory is not null)
        {
            return true;
        }

        // A clip that failed before is turned down without another file check or log line.
        if (data.StreamFailed)
        {
            return false;
        }

        // Without samples the file is the only source. A clip with samples is streamed from those,
        // even when it also names a file.
        if (clip.Samples is null)
        {
            if (clip.SourcePath is null || !File.Exists(clip.SourcePath))
            {
                Log.Error($"Audio: clip '{clip.Name}' has neither samples nor a readable file ('{clip.SourcePath}'); it stays silent.");
                data.StreamFailed = true;
                return false;
            }

            data.Path = clip.SourcePath;
            return true;
        }

        // The stream reads the file image while it plays, so it lives in memory the collector never moves.
        var bytes = WavWriter.Encode(clip, WavSampleFormat.Pcm16);
        // One image serves all streams of the clip, so it belongs to the clip's data and not to a
        // voice.
        data.Memory = (byte*)NativeMemory.Alloc((nuint)bytes.Length);
        data.MemoryLength = bytes.Length;
        bytes.CopyTo(new Span<byte>(data.Memory, bytes.Length));
        return true;
    }

    private static bool PrepareSound(AudioClip clip, ClipData data)
    {
        if (data.HasSound)
        {
            return true;
        }

        var samples = clip.Samples;
        // After one failed load later plays give up here, so the error is logged once per clip.
        if (data.SoundFailed || samples is null)
        {
            return false;
        }

        // Pinned only for the load, because raylib copies the samples into a buffer of its own.
        fixed (float* pointer = samples)
        {
            // SampleCount is per channel: 88200 floats in stereo make 44100. The floor of 1 avoids
            // dividing by zero when a clip reports no channels. SampleSize is in bits, 32 for a
            // float.
            var wave = new Wave
            {
                SampleCount = (uint)(samples.Length / Math.Max(1, clip.Channels)),
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = (uint)clip.Channels,
                Data = pointer,
            };
            data.Sound = Native.LoadSoundFromWave(wave);
        }

        if (!Native.IsSoundValid(data.Sound))
        {
            Log.Error($"Audio: clip '{clip.Name}' could not be loaded as a sound; it stays silent.");
            data.SoundFailed = true;
            return false;
        }

        data.HasSound = true;
        return true;
    }

    /// <summary>
    /// Clearing each flag after its unload makes a second call harmless, as when a stopped voice is
    /// later released. Loop, volume and pitch are kept, since Play sets them anew.
    /// </summary>
    private static void Unload(Voice state)
    {
        if (state.HasMusic)
        {
            Native.StopMusicStream(state.Music);
            Native.UnloadMusicStream(state.Music);
            state.HasMusic = false;
        }

        if (state.HasSound)
        {
            Native.StopSound(state.Sound);
            Native.UnloadSoundAlias(state.Sound);
            state.HasSound = false;
        }

        state.Playing = false;
        state.Paused = false;
        state.Clip = null;
    }

    /// <summary>What one clip holds on the device: a decoded sound, or what its streams are opened from.</summary>
    private sealed class ClipData
    {
        /// <summary>
        /// The two routes fail separately, so a clip whose sound could not be loaded may still be
        /// streamed.
        /// </summary>
        public bool SoundFailed;
        public bool StreamFailed;
        public bool HasSound;
        public Sound Sound;
        public string? Path;
        /// <summary>
        /// When null, streams are opened from Path instead.
        /// </summary>
        public byte* Memory;
        public int MemoryLength;
    }

    private sealed class Voice
    {
        public AudioClip? Clip;
        public bool Loop;
        public float Volume = 1f;
        public float Pitch = 1f;
        public bool Playing;
        /// <summary>
        /// Paused by the game, and meaningful only together with Playing.
        /// </summary>
        public bool Paused;

        /// <summary>Paused by the background, not by the game.</summary>
        public bool Held;
        public bool HasSound;
        public Sound Sound;
        public bool HasMusic;
        /// <summary>
        /// Valid only while HasMusic is true; after an unload the old value stays here and must not
        /// be used.
        /// </summary>
        public Music Music;
    }
}
