using System.Numerics;
using Kelp.Game.Framework;
using Kelp.Game.Sdk;
using Kelp.Game.Sdk.Ads;

namespace Kelp.Game.Tests.Sdk;

[Collection(Framework.GameSingletonCollection.Name)]
public sealed class AdsUnitTests : IDisposable
{
    private readonly SdkWorld _world = new();
    private readonly FakeSystem _system = new();
    private readonly List<object[]> _rewards = [];
    private readonly List<int> _rewardThreads = [];
    private readonly KEventCallBack _onReward;

    public AdsUnitTests()
    {
        QXPluginSDKMgr.Init(_system);
        _onReward = payload =>
        {
            _rewards.Add(payload);
            _rewardThreads.Add(Environment.CurrentManagedThreadId);
        };
        KelpGame.Instance.AddEvent(KEventName.RewardedVideoOverADS, _onReward);
        QXAdsManager.SP.Init(
            [new QXBannerUnit("banner"), new QXBannerUnit("rect"), new QXInterstitialUnit("interstitial"), new QXRewardedvideoUnit("rewardedvideo")],
            "cfg",
            1f);
    }

    private FakeAdsPlugin Plugin => _system.Ads!;

    public void Dispose()
    {
        KelpGame.Instance.RemoveEvent(KEventName.RewardedVideoOverADS, _onReward);
        _world.Dispose();
    }

    [Fact]
    public void Start_up_creates_and_loads_every_unit_and_becomes_the_listener()
    {
        Assert.Same(QXAdsManager.SP, QXPluginSDKMgr.ADSListener);
        Assert.Equal(["cfg"], _system.AdsConfigs);
        Assert.Equal(
            ["Create", "LoadAds", "Create", "LoadAds", "Create", "LoadAds", "Create", "LoadAds"],
            Plugin.Log.Methods());
    }

    [Fact]
    public void Three_failures_leave_one_reload_timer_that_reloads_every_45_s_until_a_load_succeeds()
    {
        var unit = QXAdsManager.SP.GetUnit("rect")!;
        Plugin.Log.Calls.Clear();
        for (var i = 0; i < 3; i++)
        {
            QXAdsManager.SP.onAdFailedToLoad("rect", "no fill");
        }

        _world.Host.RunFrame();
        Assert.True(unit.IsFailed);
        Assert.Equal(1, QXSchedule.SP!.Count);

        QXSchedule.SP.Update(44f);
        Assert.Empty(Plugin.Log.Calls);
        QXSchedule.SP.Update(1f);
        Assert.Equal(["LoadAds"], Plugin.Log.Methods());
        Assert.Equal("rect", Plugin.Log.Calls[0].Args[0]);

        QXAdsManager.SP.onAdLoaded("rect");
        _world.Host.RunFrame();
        QXSchedule.SP.Update(0f);
        Assert.False(unit.IsFailed);
        Assert.Equal(0, QXSchedule.SP.Count);
    }

    [Theory]
    [InlineData("complete", true)]
    [InlineData("Complete", false)]
    [InlineData("skipped", false)]
    [InlineData("", false)]
    public void Reward_reaches_the_game_on_the_main_thread_completed_only_for_complete(string type, bool completed)
    {
        var main = Environment.CurrentManagedThreadId;
        var sdkThread = new Thread(() => QXAdsManager.SP.onAdRewarded("rewardedvideo", type, 1f));
        sdkThread.Start();
        sdkThread.Join();
        Assert.Empty(_rewards);

        _world.Host.RunFrame();

        var payload = Assert.Single(_rewards);
        Assert.Equal([completed], payload);
        Assert.Equal([main], _rewardThreads);
    }

    [Fact]
    public void Rewarded_video_answers_no_permission_then_no_ready_then_shows()
    {
        Plugin.Permission = false;
        Assert.Equal(QXAdsCode.NoPermission, QXAdsManager.SP.ShowAds("rewardedvideo"));
        Plugin.Permission = true;
        Plugin.Ready = false;
        Assert.Equal(QXAdsCode.NoReady, QXAdsManager.SP.ShowAds("rewardedvideo"));
        Plugin.Ready = true;
        Assert.Equal(QXAdsCode.OK, QXAdsManager.SP.ShowAds("rewardedvideo"));
        Assert.Equal(QXAdsCode.Null, QXAdsManager.SP.ShowAds("nothing"));
    }

    [Fact]
    public void Closing_a_full_screen_ad_switches_pause_off_and_loads_the_next_one()
    {
        Plugin.Log.Calls.Clear();
        QXAdsManager.SP.onAdOpened("interstitial");
        QXAdsManager.SP.onAdClosed("interstitial");
        QXAdsManager.SP.onAdStarted("rewardedvideo");
        QXAdsManager.SP.onAdClosed("rewardedvideo");
        _world.Host.RunFrame();

        Assert.Equal([true, false, true, false], _system.PauseSwitches);
        Assert.Equal(["LoadAds", "LoadAds"], Plugin.Log.Methods());
    }

    [Fact]
    public void Interstitial_shows_whenever_loaded_and_banner_shows_without_a_verdict()
    {
        Plugin.Ready = false;
        Assert.Equal(QXAdsCode.NoReady, QXAdsManager.SP.ShowAds("interstitial"));
        Plugin.Ready = true;
        Assert.Equal(QXAdsCode.OK, QXAdsManager.SP.ShowAds("interstitial"));
        Assert.Equal(QXAdsCode.None, QXAdsManager.SP.ShowAds("banner"));
    }

    [Fact]
    public void A_positioned_banner_is_shown_first_and_then_moved()
    {
        Plugin.Log.Calls.Clear();
        QXAdsManager.SP.ShowAds("rect", new Vector2(100.7f, 200.2f), null);

        Assert.Equal(["ShowAds", "ForceUpdatePosition"], Plugin.Log.Methods());
        Assert.Equal(["rect", 100, 1719], Plugin.Log.Calls[1].Args);
    }

    [Fact]
    public void Removing_ads_keeps_only_the_rewarded_video()
    {
        Plugin.Log.Calls.Clear();
        KelpGame.Instance.SendEvent(KEventName.Remove_ADS);

        Assert.Equal(["Destory", "Destory", "Destory"], Plugin.Log.Methods());
        Assert.Equal(QXAdsCode.Null, QXAdsManager.SP.ShowAds("banner"));
        Assert.False(QXAdsManager.SP.AdsIsReady("interstitial"));
        Assert.Equal(QXAdsCode.OK, QXAdsManager.SP.ShowAds("rewardedvideo"));

        QXAdsManager.SP.Init([new QXBannerUnit("banner"), new QXRewardedvideoUnit("rewardedvideo2")], "cfg", 1f);
        Assert.Null(QXAdsManager.SP.GetUnit("banner"));
        Assert.NotNull(QXAdsManager.SP.GetUnit("rewardedvideo2"));
    }

    [Fact]
    public void A_timed_interstitial_waits_for_its_interval_and_restarts_it_after_showing()
    {
        var unit = new QXInterstitialUnit("timed");
        unit.Create();
        unit.Init(false, 30f);

        Assert.Equal(QXAdsCode.None, unit.ShowAds());
        QXSchedule.SP!.Update(30f);
        Assert.Equal(QXAdsCode.OK, unit.ShowAds());
        Assert.Equal(QXAdsCode.None, unit.ShowAds());
    }
}
