/*
 * Checks how the game's audio manager shares out its pool of sound sources, plays background music
 * and reacts to volume changes. The constructor writes clip files, starts a world on them, takes
 * the process-wide KelpGame and initialises it, with saves kept in memory. Tests then send play
 * and stop events or call the manager directly, run frames so that clips can load, and read the
 * pool's isDirty flags, clips and volumes. Simulated time is advanced through the host, and log
 * messages are collected in _log because some outcomes are checked by their text.
 */
using System.Globalization;
using Kelp.Engine.Audio;
using Kelp.Engine.Content;
using Kelp.Engine.Core;
using Kelp.Engine.Hosting;
using Kelp.Game.Assets;
using Kelp.Game.Framework;

namespace Kelp.Game.Tests.Assets;

/// <summary>
/// The game and the log are shared by the whole process. xUnit does not run tests of one collection
/// in parallel, so classes that join this collection do not disturb each other's state.
/// </summary>
[Collection(Framework.GameSingletonCollection.Name)]
public sealed class AudioManagerTests : IDisposable
{
    private readonly string _content = Directory.CreateTempSubdirectory("kelp-audio-").FullName;
    private readonly HeadlessHost _host;
    // KAudioCtrl reaches the process-wide game: the one made after this run's reset.
    private readonly KelpGame _game;
    private readonly KAudioManager _audio;
    private readonly List<string> _log = [];
    private readonly Action<LogLevel, string> _listener;

    public AudioManagerTests()
    {
        Directory.CreateDirectory(Path.Combine(_content, "AudioClips"));
        // A clip file holds nothing but its length in seconds, which FakeClipImporter parses back.
        // The invariant culture on both sides keeps "0.5" readable on machines that use a decimal
        // comma.
        foreach (var (name, seconds) in new[] { ("beep", 0.5), ("two", 2.0), ("loop", 1.0), ("t482bgm", 60.0) })
        {
            File.WriteAllText(Path.Combine(_content, "AudioClips", name + ".clip"), seconds.ToString(CultureInfo.InvariantCulture));
        }

        _host = TestRun.StartWorld(_content);
        _game = KelpGame.Instance;
        AssetCatalog.Current!.AddImporter(new FakeClipImporter());
        KGameInit.AddComToKelpGameGo<TarnHelper>(false);
        _game.InitFunc();
        // The memory store and directory are set before the data manager's InitFunc, so that call
        // already works with them and not with the disk.
        _game.KGameDataManager.SaveFileSystem = new Data.MemorySaveFileSystem();
        _game.KGameDataManager.SaveDirectory = "/save";
        _game.KGameDataManager.InitFunc();
        _audio = _game.KAudioManager;
        // Kept in a field because removing a listener needs the same delegate that was added. The
        // log level is dropped; only the message text is recorded.
        _listener = (_, message) => _log.Add(message);
        Log.AddListener(_listener);
    }

    public void Dispose()
    {
        Log.RemoveListener(_listener);
        _host.Dispose();
        Directory.Delete(_content, recursive: true);
    }

    [Fact]
    public void Seventeen_sounds_in_one_frame_take_the_pool_and_the_last_replaces_source_zero()
    {
        for (var i = 0; i < 17; i++)
        {
            // Requests 0 to 15 ask for "beep" and request 16 for "two". Finding "two" in source 0
            // and "beep" in the others shows that a full pool gives up its first source instead of
            // dropping the new sound.
            _game.SendEvent(KEventName.E_AudioPlay, i == 16 ? "two" : "beep");
        }

        _host.RunFrames(2);

        Assert.All(_audio.Pool, s => Assert.True(s.isDirty));
        Assert.Equal("two", _audio.Pool[0].source!.Clip!.Name);
        Assert.All(_audio.Pool.Skip(1), s => Assert.Equal("beep", s.source!.Clip!.Name));
    }

    [Fact]
    public void A_sound_still_loading_holds_its_source_against_a_later_sound_whose_clip_is_ready()
    {
        // Loads "beep" beforehand so that its clip is ready at once, while "two" still has to be
        // loaded when both are requested below.
        KelpGameFactory.GetAssetFactory().LoadAudioClip("beep", _ => { });
        _host.RunFrames(2);

        _game.SendEvent(KEventName.E_AudioPlay, "two");
        _game.SendEvent(KEventName.E_AudioPlay, "beep");

        Assert.True(_audio.Pool[0].isDirty);
        // The source is reserved at the request, before any clip arrives. Without that, "beep"
        // would take source 0 and the late "two" would land on it as well.
        Assert.Null(_audio.Pool[0].source!.Clip);
        Assert.Equal("beep", _audio.Pool[1].source!.Clip!.Name);
        _host.RunFrames(2);
        Assert.Equal("two", _audio.Pool[0].source!.Clip!.Name);
        Assert.Equal("beep", _audio.Pool[1].source!.Clip!.Name);
        Assert.All(_audio.Pool.Skip(2), s => Assert.False(s.isDirty));
    }

    [Fact]
    public void A_one_shot_frees_its_source_three_lengths_after_it_started()
    {
        _game.SendEvent(KEventName.E_AudioPlay, "two");
        _host.RunFrames(2);
        var source = _audio.Pool[0];
        Assert.True(source.isDirty);

        // The clip lasts 2 seconds, so its source is due back after 3 × 2 = 6: still held at about
        // 5.8, free and without a clip at about 6.1.
        _host.AdvanceSeconds(5.8);
        Assert.True(source.isDirty);
        _host.AdvanceSeconds(0.3);
        Assert.False(source.isDirty);
        Assert.Null(source.source!.Clip);
    }

    [Fact]
    public void A_stop_frees_only_the_first_source_looping_that_clip()
    {
        _game.SendEvent(KEventName.E_AudioPlay, "loop", true);
        _game.SendEvent(KEventName.E_AudioPlay, "loop", true);
        _host.RunFrames(2);
        // Ten seconds is far beyond three lengths of this 1 second clip, so the release that ends
        // a one-shot must not apply to loops.
        _host.AdvanceSeconds(10);
        Assert.True(_audio.Pool[0].source!.IsPlaying);
        Assert.True(_audio.Pool[1].source!.IsPlaying);

        _game.SendEvent(KEventName.E_AudioStop, "loop");

        Assert.False(_audio.Pool[0].isDirty);
        Assert.True(_audio.Pool[1].isDirty);
        // The messages say "stop succeeded" and "stop failed". Contains on a list compares whole
        // entries, so the three spaces before the name matter.
        Assert.Contains("停止成功   loop", _log);
        _game.SendEvent(KEventName.E_AudioStop, "nothing");
        Assert.Contains("停止失败   nothing", _log);
    }

    [Fact]
    public void An_empty_name_is_logged_and_plays_nothing()
    {
        _game.SendEvent(KEventName.E_AudioPlay, string.Empty);
        _host.RunFrames(2);

        Assert.Contains("播放   ", _log);
        Assert.All(_audio.Pool, s => Assert.False(s.isDirty));
    }

    [Fact]
    public void Bgm_stop_silences_and_asking_again_restores_the_volume_without_restarting()
    {
        _audio.PlayBgm("t482bgm");
        _host.RunFrames(2);
        var music = _audio.BgmSource.source!;
        _host.AdvanceSeconds(3);
        // The clip is 60 seconds long, so playback cannot have wrapped round; a later position
        // below this one would mean a restart.
        var position = music.Time;
        Assert.True(position > 2.5f);

        _game.SendEvent(KEventName.E_BgmStop);
        // The stop only turns the volume to zero and the music keeps running, which is why asking
        // for the same clip again needs no restart.
        Assert.Equal(0f, music.Volume);
        _audio.PlayBgm("t482bgm");
        _host.RunFrame();

        // The data manager stores volumes as whole percentages, while a source takes 0 to 1.
        Assert.Equal(_game.KGameDataManager.MusicVolume * 0.01f, music.Volume, 3);
        Assert.True(music.Time >= position);
    }

    [Fact]
    public void Sound_volume_changes_every_pool_source_at_once_and_not_the_music()
    {
        _audio.PlayBgm("t482bgm");
        _game.SendEvent(KEventName.E_AudioPlay, "loop", true);
        _host.RunFrames(2);
        var musicVolume = _audio.BgmSource.source!.Volume;

        _game.UpdateSoundVolume(0.25f);

        Assert.Equal(25, _game.KGameDataManager.SoundVolume);
        // Includes the idle sources, so a sound that starts later already has the new volume.
        Assert.All(_audio.Pool, s => Assert.Equal(0.25f, s.source!.Volume, 3));
        Assert.Equal(musicVolume, _audio.BgmSource.source!.Volume);
    }

    [Fact]
    public void An_audio_control_stops_its_loops_in_order_when_switched_off_and_only_once()
    {
        var stops = new List<string>();
        _game.AddEvent(KEventName.E_AudioStop, p => stops.Add((string)p[0]));
        var holder = SceneObject.CreateIn(_host.World.Scenes.ActiveScene, "Speaker");
        var control = holder.AddComponent<KAudioCtrl>();
        // No clips named "a" or "b" exist; only the stop events are counted here. "a" is started
        // twice but expected once, in the order of first starts.
        control.PlayAudioLoop("a");
        control.PlayAudioLoop("b");
        control.PlayAudioLoop("a");

        holder.SetActive(false);
        // Switching on and off again must send nothing more, so the control has to forget its
        // loops once it has stopped them.
        holder.SetActive(true);
        holder.SetActive(false);

        Assert.Equal(["a", "b"], stops);
    }

    private sealed class FakeClipImporter : IAssetImporter
    {
        public bool CanImport(string kind, string extension) => kind == "AudioClips" && extension == ".clip";

        public object? Import(AssetImportRequest request) =>
            new AudioClip(request.Location.Name, float.Parse(request.ReadAllText(), CultureInfo.InvariantCulture));
    }
}
