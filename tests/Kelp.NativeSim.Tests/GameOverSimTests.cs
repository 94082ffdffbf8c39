/*
 * Drives the game's ad calls and back key against a simulated SDK, with time moved on by hand.
 * Each test begins with a run from Start, which adds a system that ticks KelpGame and then
 * initialises the SDK. The tests advance past the loading delay, act through BRADSManager,
 * AdsUtils or key presses, and read the outcome from the last drawn frame, the overlay or the
 * readiness calls. A frame has to run between an action and a look at what was drawn.
 */
using Kelp.Engine.Input;
using Kelp.Game.Framework;
using Kelp.Game.Sdk;
using Kelp.Game.Sdk.Dialog;

namespace Kelp.NativeSim.Tests;

/// <summary>The game's own SDK start-up and facades against the simulated SDK, with the committed configuration resources.</summary>
[Collection(SimCollection.Name)]
public sealed class GameOverSimTests : IDisposable
{
    /// <summary>
    /// Not readonly, because the failed-load test replaces it with a run that has other options.
    /// </summary>
    private SimRun _run;

    /// <summary>
    /// xUnit creates the class anew for each test, so every test gets its own run, and Dispose ends
    /// it.
    /// </summary>
    public GameOverSimTests() => _run = Start();

    public void Dispose() => _run.Dispose();

    [Fact]
    public void Start_up_installs_the_ad_adapter_and_the_units_load_after_the_delay()
    {
        // Init returns before the adapter is in place; it appears within the next 0.15 seconds,
        // with no video ready yet.
        Assert.Null(BRADSManager.Adapter);
        _run.Advance(0.15);
        Assert.IsType<QXAdsToBRAdsAdpater>(BRADSManager.Adapter);
        Assert.False(BRADSManager.AdsIsReady(BRADSManager.RewardedvideoAdsID));

        // Brings the total to 1.25 seconds, by which time the units have loaded. Other tests wait
        // 1.3 for the same reason.
        _run.Advance(1.1);

        Assert.True(BRADSManager.AdsIsPermission(BRADSManager.RewardedvideoAdsID));
        Assert.True(BRADSManager.AdsIsReady(BRADSManager.RewardedvideoAdsID));
        Assert.True(BRADSManager.AdsIsReady(BRADSManager.InterstitialAdsID));
    }

    [Fact]
    public void The_banner_is_drawn_above_the_game_while_shown_and_the_main_scene_hides_it()
    {
        _run.Advance(1.3);
        BRADSManager.ShowBanner(BRADSManager.BannerAdsID);
        _run.Host.RunFrame();
        Assert.Contains(_run.Host.Renderer.LastFrame, r => r.Text == "AD · banner" && r.Bounds.Y > 1700);

        // Calls the main scene's hook directly instead of loading the scene. The hook must have
        // been set by now, or the call throws.
        KSceneState_Main.HideBannerAds!();
        _run.Host.RunFrame();
        Assert.DoesNotContain(_run.Host.Renderer.LastFrame, r => r.Text == "AD · banner");
    }

    [Fact]
    public void An_interstitial_shows_closes_with_its_button_and_the_next_one_loads()
    {
        // The publisher's interval holds the first interstitial back from the start of the run.
        _run.Advance(KAdsPlacement.Current.InterstitialInterval + 1.3);
        Assert.Equal(4, BRADSManager.ShowInterstitial());
        _run.Settle();
        Assert.Contains(_run.Host.Renderer.LastFrame, r => r.Text == "AD · interstitial");
        // Showing uses up the loaded ad, so the unit is not ready again until the next one has
        // loaded, which the end of this test waits for.
        Assert.False(BRADSManager.AdsIsReady(BRADSManager.InterstitialAdsID));

        _run.Host.Tap(_run.Sim.Overlay.CloseButtonRect.Center);
        _run.Settle();
        Assert.DoesNotContain(_run.Host.Renderer.LastFrame, r => r.Text == "AD · interstitial");

        _run.Advance(1.1);
        Assert.True(BRADSManager.AdsIsReady(BRADSManager.InterstitialAdsID));
    }

    [Fact]
    public void While_an_interstitial_shows_taps_do_not_reach_the_game_under_it()
    {
        var clicks = 0;
        var canvas = new Kelp.Engine.Core.SceneObject("Under");
        canvas.AddComponent<Kelp.Engine.UI.Canvas>().SortingOrder = 100;
        canvas.AddComponent<Kelp.Engine.UI.GraphicRaycaster>();
        var area = new Kelp.Engine.Core.SceneObject("Area");
        var rect = area.AddComponent<Kelp.Engine.UI.RectTransform>();
        rect.SetParent(canvas.Transform, worldPositionStays: false);
        // Anchors from zero to one stretch the button over the whole canvas, so a tap at either
        // point used below would land on it.
        rect.AnchorMin = System.Numerics.Vector2.Zero;
        rect.AnchorMax = System.Numerics.Vector2.One;
        area.AddComponent<Kelp.Engine.UI.Image>();
        area.AddComponent<Kelp.Engine.UI.Button>().OnClick.AddListener(() => clicks++);
        _run.Advance(KAdsPlacement.Current.InterstitialInterval + 1.3);
        var middle = _run.Sim.Overlay.DialogRect.Center;
        // Proves that the button can be reached at this point. Without this, an unchanged count
        // under the ad would mean nothing.
        _run.Host.Tap(middle);
        Assert.Equal(1, clicks);

        BRADSManager.ShowInterstitial();
        _run.Settle();
        _run.Host.Tap(middle);
        // The tap that closes the ad must not fall through to the button either, so the count is
        // still 1.
        _run.Host.Tap(_run.Sim.Overlay.CloseButtonRect.Center);
        Assert.Equal(1, clicks);

        _run.Settle();
        _run.Host.Tap(middle);
        Assert.Equal(2, clicks);
    }

    /// <summary>
    /// Watching for 15.2 seconds counts as complete and 3 seconds does not. The callback comes in
    /// both cases, with true or false.
    /// </summary>
    [Theory]
    [InlineData(15.2, true)]
    [InlineData(3, false)]
    public void A_rewarded_video_pays_on_the_main_thread_only_when_watched_to_the_end(double watched, bool completed)
    {
        _run.Advance(1.3);
        var results = new List<object[]>();
        var threads = new List<int>();
        AdsUtils.Instance.ShowRewardedVideo(payload =>
        {
            results.Add(payload);
            threads.Add(Environment.CurrentManagedThreadId);
        });
        _run.Advance(watched);
        _run.Host.Tap(_run.Sim.Overlay.CloseButtonRect.Center);
        _run.Settle();

        // Exactly one callback, whose payload holds just the completed flag.
        Assert.Equal([completed], Assert.Single(results));
        // The test's own thread is the one that runs the frames, so the callback must have come on
        // it.
        Assert.Equal([Environment.CurrentManagedThreadId], threads);
        Assert.Null(_run.Sim.Overlay.FullScreenAd);
    }

    [Fact]
    public void A_failed_load_is_retried_by_the_game_s_reload_timer()
    {
        // The constructor's run has to end before another starts; the class's Dispose then ends
        // the replacement.
        _run.Dispose();
        // A fill of 0 makes the interstitial's loads fail from the start.
        _run = Start(o => o.ConfigureAds = rules => rules.Set("interstitial", fill: 0));
        _run.Advance(1.3);
        Assert.False(BRADSManager.AdsIsReady(BRADSManager.InterstitialAdsID));
        _run.Sim.AdsConfig!.Set("interstitial", fill: 1);

        // Restoring the fill loads nothing by itself. At 45.3 seconds the unit is still not ready,
        // and at 47.8 it is, so the retry and its load finish between the two.
        _run.Advance(44);
        Assert.False(BRADSManager.AdsIsReady(BRADSManager.InterstitialAdsID));
        _run.Advance(2.5);
        Assert.True(BRADSManager.AdsIsReady(BRADSManager.InterstitialAdsID));
    }

    [Fact]
    public void The_back_key_asks_the_sdk_to_exit_a_second_back_stays_and_quit_runs_the_host_hook()
    {
        var exits = 0;
        _run.Sim.ExitHandler = () => exits++;

        _run.Host.PressKey(Key.Escape);
        _run.Host.RunFrame();
        Assert.NotNull(_run.Sim.ExitDialog);
        Assert.Equal(0, exits);

        // Back on the question answers "keep playing", as a phone's dialog does.
        _run.Host.PressKey(Key.Escape);
        _run.Host.RunFrame();
        Assert.Null(_run.Sim.ExitDialog);
        Assert.Equal(0, exits);

        // The question was dismissed, so a third press is needed to open it again. Only its submit
        // button runs the exit handler.
        _run.Host.PressKey(Key.Escape);
        _run.Host.RunFrame();
        _run.Host.Tap(_run.Sim.Overlay.DialogButtonRect(_run.Sim.ExitDialog!, submit: true).Center);
        Assert.Equal(1, exits);
    }

    [Fact]
    public void Debug_keys_drive_the_banner_and_a_video_whose_result_appears_as_a_dialog()
    {
        var keys = new SdkDebugKeys();
        _run.Host.World.AddSystem(keys);
        _run.Advance(1.3);

        _run.Host.PressKey(Key.F5);
        Assert.Contains(_run.Host.Renderer.LastFrame, r => r.Text == "AD · banner");
        _run.Host.PressKey(Key.F8);
        // Long enough for the video to count as watched to the end, as in the rewarded video test.
        _run.Advance(15.2);
        _run.Host.Tap(_run.Sim.Overlay.CloseButtonRect.Center);
        _run.Settle();

        Assert.True(keys.LastReward);
        Assert.Equal("Reward: complete", Assert.Single(_run.Sim.Dialogs.Open).Message);
    }

    /// <summary>
    /// The driver is added before Init, so that work Init schedules is ticked from the first frame
    /// on. The caller owns the run and must dispose it.
    /// </summary>
    private static SimRun Start(Action<NativeSimOptions>? configure = null)
    {
        var run = new SimRun(configure);
        var game = new KelpGameDriver();
        run.Host.World.AddSystem(game);
        BRPluginSDKUtil.Init(KelpSettings.Current.SdkKey);
        return run;
    }

    /// <summary>Ticks the game singleton as the root object's component does: every frame, the task schedule and the back key.</summary>
    private sealed class KelpGameDriver : Kelp.Engine.Core.IFrameSystem
    {
        public Kelp.Engine.Core.FramePhase Phase => Kelp.Engine.Core.FramePhase.Advance;

        public int Order => 10;

        public void Run(Kelp.Engine.Core.World world)
        {
            // Passes on the world's frame time, so advancing the run is what moves the game's
            // timers.
            KelpGame.Instance.Breathe(world.Time.Delta);
        }
    }
}
