/*
 * Runs the ad manager and its units against a simulated SDK whose clock the tests move by hand.
 * The constructor calls Start, which builds the simulation, registers the reward listener and
 * initialises four units; Restart does the same again under other ad rules. A test then advances
 * time until the loads finish, shows an ad by its ID, and checks the returned code, the simulated
 * ad and what _system and the reward lists recorded. The manager and the game are singletons, so
 * Dispose has to end each simulation.
 */
using System.Numerics;
using Kelp.Game.Framework;
using Kelp.Game.Sdk;
using Kelp.Game.Sdk.Ads;
using Kelp.NativeSim;

namespace Kelp.Game.Tests.Sdk;

/// <summary>The ad manager and its units on the simulated SDK, reached through the Android bridge as on a phone.</summary>
[Collection(Framework.GameSingletonCollection.Name)]
public sealed class AdsUnitTests : IDisposable
{
    private SimSdk _sdk;
    private RecordingSystem _system = null!;
    private readonly List<object[]> _rewards = [];
    private readonly List<int> _rewardThreads = [];
    /// <summary>
    /// Set before the constructor calls Start, which registers it, and kept in a field so that each
    /// Restart registers the same delegate.
    /// </summary>
    private readonly KEventCallBack _onReward;

    public AdsUnitTests()
    {
        _onReward = payload =>
        {
            _rewards.Add(payload);
            _rewardThreads.Add(Environment.CurrentManagedThreadId);
        };
        _sdk = Start();
    }

    /// <summary>
    /// Goes through _sdk on each use, so after a Restart it gives the new simulation's ads.
    /// </summary>
    private SimAds Ads => _sdk.Sim.Ads!;

    public void Dispose() => _sdk.Dispose();

    private SimSdk Start(Action<SimAdsConfig>? ads = null)
    {
        var sdk = new SimSdk(ads: ads);
        _system = new RecordingSystem();
        QXPluginSDKMgr.Init(_system);
        KelpGame.Instance.AddEvent(KEventName.RewardedVideoOverADS, _onReward);
        // These numbers set the times used in the tests: a load takes 1 s, so 1.1 s finishes it,
        // and a video lasts 15 s, so 15.2 s watches it to the end. A fill of 1 lets loads succeed
        // unless a rule passed to Start says otherwise.
        QXAdsManager.SP.Init(
            [new QXBannerUnit("banner"), new QXBannerUnit("rect"), new QXInterstitialUnit("interstitial"), new QXRewardedvideoUnit("rewardedvideo")],
            """{"loadDelay": 1.0, "defaults": {"fill": 1.0, "videoLength": 15}}""",
            1f);
        return sdk;
    }

    private void Restart(Action<SimAdsConfig> ads)
    {
        // The old simulation goes first, because the new one is set up on the same singletons.
        _sdk.Dispose();
        _sdk = Start(ads);
    }

    [Fact]
    public void Start_up_creates_and_loads_every_unit_and_becomes_the_listener()
    {
        Assert.Same(QXAdsManager.SP, QXPluginSDKMgr.ADSListener);
        Assert.Single(_system.AdsConfigs);
        Assert.Equal(["banner", "rect", "interstitial", "rewardedvideo"], Ads.All.Select(a => a.ID));
        Assert.All(Ads.All, a => Assert.True(a.Loading));

        _sdk.Advance(1.1);
        Assert.All(Ads.All, a => Assert.True(a.Loaded));
    }

    [Fact]
    public void Failed_loads_leave_one_reload_timer_that_reloads_every_45_s_until_a_load_succeeds()
    {
        Restart(rules => rules.Set("rect", fill: 0));
        var unit = QXAdsManager.SP.GetUnit("rect")!;
        _sdk.Advance(1.1);
        Assert.True(unit.IsFailed);
        Assert.Equal(1, QXSchedule.SP!.Count);

        // Two more failures, one per reload: still one timer.
        _sdk.Advance(45);
        _sdk.Advance(1.1);
        Assert.True(unit.IsFailed);
        _sdk.Advance(45);
        _sdk.Advance(1.1);
        Assert.True(unit.IsFailed);
        Assert.Equal(1, QXSchedule.SP.Count);
        Assert.False(Ads.Find("rect")!.Loading);

        _sdk.Sim.AdsConfig!.Set("rect", fill: 1);
        // The 45 s count from the latest failure, not from the first. After 44 s the reload is
        // still to come; 1.2 s later it has begun, and its 1 s load is still running, which is why
        // Loading is true there.
        _sdk.Advance(44);
        Assert.False(Ads.Find("rect")!.Loading);
        _sdk.Advance(1.2);
        Assert.True(Ads.Find("rect")!.Loading);
        _sdk.Advance(1.1);
        Assert.False(unit.IsFailed);
        Assert.True(Ads.Find("rect")!.Loaded);
        // The successful load has removed the timer, so no further reload is due.
        Assert.Equal(0, QXSchedule.SP.Count);
    }

    [Theory]
    [InlineData(15.2, true)]
    [InlineData(3, false)]
    public void A_video_s_reward_reaches_the_game_on_the_main_thread_completed_only_when_watched_to_the_end(double watched, bool completed)
    {
        _sdk.Advance(1.1);
        Assert.Equal(QXAdsCode.OK, QXAdsManager.SP.ShowAds("rewardedvideo"));
        _sdk.Settle();
        Assert.True(_sdk.Sim.Overlay.IsModal);

        _sdk.Advance(watched);
        _sdk.CloseFullScreenAd();

        // One event must have arrived, its payload being the completed flag alone.
        Assert.Equal([completed], Assert.Single(_rewards));
        Assert.Equal([Environment.CurrentManagedThreadId], _rewardThreads);
        Assert.False(_sdk.Sim.Overlay.IsModal);
    }

    /// <summary>
    /// The type is compared exactly, case included: "Complete" and the empty text still raise the
    /// event, but with false.
    /// </summary>
    [Theory]
    [InlineData("complete", true)]
    [InlineData("Complete", false)]
    [InlineData("skipped", false)]
    [InlineData("", false)]
    public void Only_the_reward_type_complete_counts_as_watched(string type, bool completed)
    {
        // The native side's thread, calling the listener with a type of its own.
        var sdkThread = new Thread(() => QXAdsManager.SP.onAdRewarded("rewardedvideo", type, 1f));
        sdkThread.Start();
        // Join makes sure the listener has returned, so the empty list proves that the reward is
        // held back and not raised on the SDK's thread; the next frame delivers it on this one.
        sdkThread.Join();
        Assert.Empty(_rewards);

        _sdk.Host.RunFrame();

        Assert.Equal([completed], Assert.Single(_rewards));
        Assert.Equal([Environment.CurrentManagedThreadId], _rewardThreads);
    }

    [Fact]
    public void Rewarded_video_answers_no_permission_then_no_ready_then_shows()
    {
        Restart(rules => rules.Set("rewardedvideo", permission: false));
        _sdk.Advance(1.1);
        Assert.Equal(QXAdsCode.NoPermission, QXAdsManager.SP.ShowAds("rewardedvideo"));

        Restart(rules => rules.Set("rewardedvideo", fill: 0));
        _sdk.Advance(1.1);
        Assert.Equal(QXAdsCode.NoReady, QXAdsManager.SP.ShowAds("rewardedvideo"));

        // With no rule of its own the video will fill, yet the answer is NoReady until the load's
        // 1 s has passed.
        Restart(_ => { });
        Assert.Equal(QXAdsCode.NoReady, QXAdsManager.SP.ShowAds("rewardedvideo"));
        _sdk.Advance(1.1);
        Assert.Equal(QXAdsCode.OK, QXAdsManager.SP.ShowAds("rewardedvideo"));
        Assert.Equal(QXAdsCode.Null, QXAdsManager.SP.ShowAds("nothing"));
    }

    [Fact]
    public void Closing_a_full_screen_ad_switches_pause_off_and_loads_the_next_one()
    {
        _sdk.Advance(1.1);
        QXAdsManager.SP.ShowAds("interstitial");
        _sdk.Settle();
        _sdk.CloseFullScreenAd();
        // Closing starts the next load at once, so time has to be advanced again before another ad
        // is ready.
        Assert.True(Ads.Find("interstitial")!.Loading);

        _sdk.Advance(1.1);
        QXAdsManager.SP.ShowAds("rewardedvideo");
        _sdk.Settle();
        _sdk.Advance(15.2);
        _sdk.CloseFullScreenAd();

        // Each ad shown switches pause on and its closing switches it off: one pair for the
        // interstitial, one for the video.
        Assert.Equal([true, false, true, false], _system.PauseSwitches);
        Assert.True(Ads.Find("rewardedvideo")!.Loading);
    }

    [Fact]
    public void Interstitial_shows_whenever_loaded_and_banner_shows_without_a_verdict()
    {
        Assert.Equal(QXAdsCode.NoReady, QXAdsManager.SP.ShowAds("interstitial"));
        _sdk.Advance(1.1);
        Assert.Equal(QXAdsCode.OK, QXAdsManager.SP.ShowAds("interstitial"));
        // The banner answers None even when it shows, so Visible is what proves it.
        Assert.Equal(QXAdsCode.None, QXAdsManager.SP.ShowAds("banner"));
        Assert.True(Ads.Find("banner")!.Visible);
    }

    [Fact]
    public void A_positioned_banner_is_shown_and_moved_to_the_native_position()
    {
        _sdk.Advance(1.1);
        QXAdsManager.SP.ShowAds("rect", new Vector2(100.7f, 200.2f), null);

        var rect = Ads.Find("rect")!;
        Assert.True(rect.Visible);
        // The native position is in whole numbers and the fraction is cut off: x 100.7 becomes
        // 100, where rounding would give 101.
        Assert.Equal(new Vector2(100, 1719), rect.Position);
    }

    [Fact]
    public void Removing_ads_keeps_only_the_rewarded_video()
    {
        _sdk.Advance(1.1);
        KelpGame.Instance.SendEvent(KEventName.Remove_ADS);

        Assert.Equal(["rewardedvideo"], Ads.All.Select(a => a.ID));
        Assert.Equal(QXAdsCode.Null, QXAdsManager.SP.ShowAds("banner"));
        Assert.False(QXAdsManager.SP.AdsIsReady("interstitial"));
        Assert.Equal(QXAdsCode.OK, QXAdsManager.SP.ShowAds("rewardedvideo"));

        // The removal outlasts a new Init: the banner is left out again, while a rewarded video
        // under a new ID is accepted.
        QXAdsManager.SP.Init([new QXBannerUnit("banner"), new QXRewardedvideoUnit("rewardedvideo2")], "cfg", 1f);
        Assert.Null(QXAdsManager.SP.GetUnit("banner"));
        Assert.NotNull(QXAdsManager.SP.GetUnit("rewardedvideo2"));
    }

    [Fact]
    public void A_timed_interstitial_waits_for_its_interval_and_restarts_it_after_showing()
    {
        var unit = new QXInterstitialUnit("timed-interstitial");
        // This unit is made outside the manager, so the test adds the simulation's rule for its ID
        // before Create, and then makes the Create, Load and Init calls itself.
        _sdk.Sim.AdsConfig!.Ads["timed-interstitial"] = new SimAdRule { Kind = "interstitial" };
        unit.Create();
        unit.Load();
        unit.Init(false, 30f);
        _sdk.Advance(1.1);

        Assert.True(unit.AdsIsReady());
        Assert.Equal(QXAdsCode.None, unit.ShowAds());
        // The interval of 30 s runs from Init: at 1.1 s the ad is loaded but ShowAds answers None,
        // and at 1.1 + 29 = 30.1 s it shows.
        _sdk.Advance(29);
        Assert.Equal(QXAdsCode.OK, unit.ShowAds());
        // Asked again at once, the unit answers None, as it did while waiting, because showing has
        // started the interval anew.
        Assert.Equal(QXAdsCode.None, unit.ShowAds());
    }
}
