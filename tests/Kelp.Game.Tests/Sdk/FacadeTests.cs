using Kelp.Engine.Content;
using Kelp.Game.Framework;
using Kelp.Game.Sdk;
using Kelp.Game.Sdk.Ads;
using Kelp.Game.Sdk.Dialog;

namespace Kelp.Game.Tests.Sdk;

[Collection(Framework.GameSingletonCollection.Name)]
public sealed class FacadeTests : IDisposable
{
    private SdkWorld _world = new();
    private readonly FakeJava _java = new();

    public void Dispose()
    {
        _java.Dispose();
        _world.Dispose();
    }

    [Fact]
    public void Without_the_ad_resource_the_facade_is_silent_and_a_video_request_says_no_permission()
    {
        Resources.Folder = Resources.Open(SdkWorld.EmptyFolder());
        BRPluginSDKUtil.Init(KelpSettings.Current.SdkKey);
        _world.Host.AdvanceSeconds(0.3);

        Assert.Null(BRADSManager.Adapter);
        Assert.False(BRADSManager.AdsIsPermission(BRADSManager.RewardedvideoAdsID));
        Assert.False(BRADSManager.AdsIsReady(BRADSManager.RewardedvideoAdsID));
        Assert.Equal(0, BRADSManager.ShowInterstitial());
        Assert.Equal(0, BRADSManager.ShowRewardedVideo());
        Assert.Null(BRAnalysis.Adapter);
        Assert.DoesNotContain("InitAds", _java.Log.Methods());

        var called = false;
        AdsUtils.Instance.ShowRewardedVideo(_ => called = true);

        Assert.Equal(["", "No Permission!", "close"], _java.Log.Last("QXShowDialogClose").Args);
        Assert.False(called);
        Assert.False(AdsUtils.Instance.HasPendingHandler);
    }

    [Fact]
    public void With_the_committed_resources_every_part_starts_with_the_deciphered_texts()
    {
        var root = SdkWorld.RepoRoot();
        Resources.Folder = Resources.Open(Path.Combine(root, "content"));
        BRPluginSDKUtil.Init(KelpSettings.Current.SdkKey);

        var plain = Path.Combine(root, "tools", "Kelp.SdkCfg", "plain");
        Assert.Equal([File.ReadAllText(Path.Combine(plain, "QXOtherSDKCfg.json"))], _java.Log.Last("InitOtherSDK").Args);
        Assert.Equal([File.ReadAllText(Path.Combine(plain, "QXAnalyticsCfg.json"))], _java.Log.Last("InitAnalysis").Args);
        Assert.IsType<BRAnalysisAdpater>(BRAnalysis.Adapter);
        Assert.DoesNotContain("InitAds", _java.Log.Methods());

        _world.Host.AdvanceSeconds(0.15);

        Assert.Equal(File.ReadAllText(Path.Combine(plain, "QXADSCfg.json")), _java.Log.Last("InitAds").Args[0]);
        Assert.IsType<QXAdsToBRAdsAdpater>(BRADSManager.Adapter);
        Assert.True(BRADSManager.AdsIsPermission(BRADSManager.RewardedvideoAdsID));
    }

    [Fact]
    public void The_debug_switch_installs_the_debug_adapter_in_place_of_the_real_one()
    {
        Resources.Folder = Resources.Open(Path.Combine(SdkWorld.RepoRoot(), "content"));
        BRPluginSDKUtil.ApplyCommandLine(["--windowed", BRPluginSDKUtil.AdsDebugSwitch]);
        try
        {
            BRPluginSDKUtil.Init(KelpSettings.Current.SdkKey);
            _world.Host.AdvanceSeconds(0.15);

            Assert.IsType<AdsDebug>(BRADSManager.Adapter);
            Assert.DoesNotContain("InitAds", _java.Log.Methods());
        }
        finally
        {
            BRPluginSDKUtil.UseAdsDebug = false;
        }
    }

    [Fact]
    public void A_wrong_key_leaves_every_part_off()
    {
        using var log = new LogCapture();
        Resources.Folder = Resources.Open(Path.Combine(SdkWorld.RepoRoot(), "content"));
        BRPluginSDKUtil.Init("not the key");
        _world.Host.AdvanceSeconds(0.3);

        Assert.DoesNotContain("InitOtherSDK", _java.Log.Methods());
        Assert.Null(BRADSManager.Adapter);
        Assert.DoesNotContain(log.Lines, l => l.Message.Contains("not the key", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("zh-CN", false, "rewardedvideo-zh", "banner-zh")]
    [InlineData("zh-CN", true, "rewardedvideo", "banner")]
    [InlineData("zh-TW", false, "rewardedvideo", "banner")]
    [InlineData("ja", false, "rewardedvideo", "banner")]
    public void Ad_ids_take_the_zh_ending_only_off_android_on_simplified_chinese(string language, bool android, string video, string banner)
    {
        _world.Dispose();
        _world = new SdkWorld(language);
        var system = new FakeSystem();
        QXPluginSDKMgr.Init(system);
        new QXAdsToBRAdsAdpater().Init("cfg", 1f, !android);

        Assert.Equal(video, BRADSManager.RewardedvideoAdsID);
        Assert.Equal(banner, BRADSManager.BannerAdsID);
        Assert.NotNull(QXAdsManager.SP.GetUnit(video));
        Assert.Equal(["Create", video], [system.Ads!.Log.Calls[6].Method, system.Ads.Log.Calls[6].Args[0]]);
    }

    [Fact]
    public void Adapter_before_its_start_answers_error_and_false()
    {
        var adapter = new QXAdsToBRAdsAdpater();
        Assert.Equal((int)QXAdsCode.Error, adapter.ShowInterstitial());
        Assert.Equal((int)QXAdsCode.Error, adapter.ShowRewardedVideo());
        Assert.False(adapter.AdsIsReady("banner"));
    }

    [Fact]
    public void A_second_video_request_replaces_the_first_handler_and_a_result_is_delivered_once()
    {
        var adapter = new FakeAdsAdapter();
        BRADSManager.Init(adapter);
        var first = new List<object[]>();
        var second = new List<object[]>();

        AdsUtils.Instance.ShowRewardedVideo(first.Add);
        AdsUtils.Instance.ShowRewardedVideo(second.Add);
        KelpGame.Instance.SendEvent(KEventName.RewardedVideoOverADS, false);
        KelpGame.Instance.SendEvent(KEventName.RewardedVideoOverADS, true);

        Assert.Equal(2, adapter.VideosShown);
        Assert.Empty(first);
        Assert.Equal([false], Assert.Single(second));
    }

    [Fact]
    public void No_video_ready_shows_the_english_message_for_other_languages()
    {
        BRADSManager.Init(new FakeAdsAdapter { Ready = false });
        var called = false;

        AdsUtils.Instance.ShowRewardedVideo(_ => called = true);

        Assert.Equal(["", "No RewardedVideo!", "close"], _java.Log.Last("QXShowDialogClose").Args);
        Assert.Single(QXDialogManager.SP.OpenDialogs);
        Assert.False(called);
    }

    [Fact]
    public void Debug_adapter_permits_everything_and_pays_every_video_at_once()
    {
        BRADSManager.Init(new AdsDebug());
        var results = new List<object[]>();

        AdsUtils.Instance.ShowRewardedVideo(results.Add);

        Assert.Equal([true], Assert.Single(results));
        Assert.Equal(4, BRADSManager.ShowInterstitial());
    }
}
