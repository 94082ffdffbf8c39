/*
 * Checks how a KelpGame stores volumes, reports Escape presses, follows the pointer ban, requests
 * its tables and orders the steps after the canvas. The tests build their own KelpGame rather than
 * the shared instance, and call InitFunc before they use its managers. The Escape test needs a
 * HeadlessHost whose frames drive a KGameInitGo component. The Escape event, the asset factory and
 * QXSchedule.SP are static and outlive a test, so the tests that set them also clear them.
 */
using Kelp.Engine.Core;
using Kelp.Engine.Hosting;
using Kelp.Engine.Input;
using Kelp.Game.Framework;

namespace Kelp.Game.Tests.Framework;

public sealed class KelpGameTests : IDisposable
{
    private readonly LogCapture _log = new();

    public void Dispose() => _log.Dispose();

    /// <summary>
    /// The slider value is scaled to 100 and cut, not rounded: 0.999 gives 99.9 and is stored as
    /// 99. The audio sources then play at the stored figure times 0.01, so at 0.99 and not at
    /// 0.999.
    /// </summary>
    [Theory]
    [InlineData(0.999f, 99)]
    [InlineData(1f, 100)]
    [InlineData(0.5f, 50)]
    [InlineData(0f, 0)]
    public void Volumes_are_stored_as_truncated_percentages(float slider, int stored)
    {
        using var host = TestRun.StartWorld();
        var game = new KelpGame();
        game.InitFunc();

        game.UpdateMusicVolume(slider);
        game.UpdateSoundVolume(slider);

        Assert.Equal(stored, game.KGameDataManager.MusicVolume);
        Assert.Equal(stored, game.KGameDataManager.SoundVolume);
        Assert.Equal(stored * 0.01f, game.KAudioManager.BgmSource.source!.Volume, 4);
        Assert.Equal(stored * 0.01f, game.KAudioManager.Pool[15].source!.Volume, 4);
    }

    [Theory]
    [InlineData(1f / 60f)] // most frames have one physics tick, every sixth none
    [InlineData(1f / 30f)] // many frames have two
    [InlineData(0.04f)] // every frame two
    [InlineData(0.005f)] // most frames none
    public void Escape_is_seen_exactly_once_per_press_whatever_the_physics_ticks_of_its_frame(float frame)
    {
        using var host = new HeadlessHost();
        var game = new KelpGame();
        new SceneObject("KelpGame").AddComponent<KGameInitGo>().Game = game;
        var presses = 0;
        EscapeButtonHandle handler = () => presses++;
        KelpGame.EscapeButtonMethod += handler;
        try
        {
            host.RunFrame(frame);
            for (var i = 1; i <= 12; i++)
            {
                // Down and up get a frame each, so twelve rounds cover 24 frames and, where the
                // frame time makes tick counts vary, meet frames of different kinds. Comparing the
                // count in each round shows a missed or doubled press where it happens.
                host.Input.KeyDown(Key.Escape);
                host.RunFrame(frame);
                host.Input.KeyUp(Key.Escape);
                host.RunFrame(frame);
                Assert.Equal(i, presses);
            }

            // A press and release inside one frame is a press too.
            host.Input.QuickKey(Key.Escape);
            host.RunFrame(frame);
            Assert.Equal(13, presses);
        }
        finally
        {
            KelpGame.EscapeButtonMethod -= handler;
        }
    }

    [Fact]
    public void Pointer_ban_follows_the_last_event()
    {
        using var host = TestRun.StartWorld();
        var game = new KelpGame();
        game.InitFunc();
        var changes = new List<bool>();
        game.KelpRacasterManager.BanChanged += changes.Add;

        // The repeated true is passed on through BanChanged as well, so three events give three
        // notifications. Bans are not counted: two trues are undone by a single false.
        game.SendEvent(KEventName.E_BanRaycaster, true);
        game.SendEvent(KEventName.E_BanRaycaster, true);
        game.SendEvent(KEventName.E_BanRaycaster, false);

        Assert.False(game.KelpRacasterManager.IsBanned);
        Assert.Equal([true, true, false], changes);
    }

    [Fact]
    public void Tables_are_requested_in_order_and_loaded_when_their_text_arrives()
    {
        var game = new KelpGame();
        var factory = new RecordingFactory();
        KelpGameFactory.SetAssetFactory(factory);
        try
        {
            game.InitExcel();
        }
        finally
        {
            // The factory is static, so it is cleared even when InitExcel throws. The callbacks it
            // collected stay in the local object and can still be invoked below.
            KelpGameFactory.SetAssetFactory(null);
        }

        Assert.Equal(["Configs/DialogCfg", "Configs/LevelCfg", "Configs/MessageBoxCfg", "Configs/FurnitureCfg", "Configs/FabaoCfg"], factory.Requested);
        // Index 2 is the callback of the third request, Configs/MessageBoxCfg. Handing it null
        // plays a text that did not arrive, which must end in a logged error and not in an
        // exception.
        factory.Pending[2](null);
        Assert.True(_log.Has(LogLevel.Error, "MessegeBoxVoCfgMgr, text is null"));
    }

    private sealed class RecordingFactory : Kelp.Game.Assets.IKAssetFactory
    {
        public List<string> Requested { get; } = [];

        public List<Action<Kelp.Engine.Content.TextAsset?>> Pending { get; } = [];

        public override void LoadTextAssetObject(string _name, Action<Kelp.Engine.Content.TextAsset?> _callBack)
        {
            Requested.Add(_name);
            Pending.Add(_callBack);
        }

        /// <summary>
        /// The loaders below throw, so the test fails if InitExcel asks for something other than a
        /// text asset.
        /// </summary>
        public override void LoadPanel(string _name, Action<SceneObject?> _callBack) => throw new NotSupportedException();

        public override void LoadFurniturePrefab(string _name, Action<SceneObject?> _callBack) => throw new NotSupportedException();

        public override void LoadAudioClip(string _name, Action<Kelp.Engine.Audio.AudioClip?> _callBack) => throw new NotSupportedException();

        public override void LoadSprite(string _name, Action<Kelp.Engine.Rendering.Sprite?> _callBack) => throw new NotSupportedException();

        public override void LoadScriptableObject(string _name, Action<object?> _callBack) => throw new NotSupportedException();

        public override void PreloadAssetByLable(string _label, Action? _callBack) => throw new NotSupportedException();
    }

    [Fact]
    public void After_the_canvas_the_save_is_read_then_the_music_then_the_sdk_with_its_schedule()
    {
        using var host = TestRun.StartWorld();
        var game = new KelpGame();
        game.InitFunc();
        game.KGameDataManager.SaveFileSystem = new Data.MemorySaveFileSystem();
        game.KGameDataManager.SaveDirectory = "/save";
        var steps = new List<string>();
        game.SaveDataReady += () => steps.Add($"music, coins {game.KGameDataManager.GetCoins()}");
        game.QXSdkStarting += () => steps.Add($"sdk, schedule {QXSchedule.SP is not null}");
        // Cleared first, so the True recorded in the sdk step can only come from a schedule made
        // during AsynLoadOverFunc, before QXSdkStarting is raised.
        QXSchedule.SP = null;

        game.AsynLoadOverFunc();

        Assert.Equal(["music, coins 0", "sdk, schedule True"], steps);
        Assert.True(_log.Has(LogLevel.Info, "Start-up: save data ready; starting the music."));
        QXSchedule.SP = null;
    }
}
