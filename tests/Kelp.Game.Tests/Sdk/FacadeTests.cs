/*
 * Checks how the facade starts from a key and how a video request gets its result.
 * BRPluginSDKUtil.Init deciphers the resource texts, starts the other SDK and analytics at once
 * and the ads a little later, so tests advance the clock before looking at the ads adapter.
 * AdsUtils passes a request to the installed adapter and holds the caller's handler until the
 * reward event arrives.
 */
using Kelp.Engine.Content;
using Kelp.Game.Framework;
using Kelp.Game.Sdk;
using Kelp.Game.Sdk.Ads;
using Kelp.Game.Sdk.Dialog;

namespace Kelp.Game.Tests.Sdk;

[Collection(Framework.GameSingletonCollection.Name)]
public sealed class FacadeTests : IDisposable
{
    /// <summary>
    /// Not readonly, because the language test swaps it; Dispose then closes whichever world is
    /// current.
    /// </summary>
    private SdkWorld _world = new();
    private readonly FakeJava _java = new();

    public void Dispose()
    {
        _java.Dispose();
        _world.Dispose();
    }

    [Theory]
    [InlineData("en", "Videos can't be played right now.", "Close")]
    [InlineData("zh-CN", "暂时无法播放视频。", "关闭")]
    [InlineData("zh-TW", "暫時無法播放影片。", "關閉")]
    [InlineData("ja", "現在、動画を再生できません。", "閉じる")]
    [InlineData("ko", "지금은 동영상을 재생할 수 없어요.", "닫기")]
    public void Without_the_ad_resource_the_facade_is_silent_and_a_video_request_says_no_permission_in_the_player_s_words(string language, string message, string close)
    {
        // The default world is closed before the one with the tested language opens, so the two
        // never exist together.
        _world.Dispose();
        _world = new SdkWorld(language);
        Resources.Folder = Resources.Open(SdkWorld.EmptyFolder());
        BRPluginSDKUtil.Init(KelpSettings.Current.SdkKey);
        // With resources present the ads have started by 0.15 seconds, so finding none after 0.3
        // means they were left out and are not just late.
        _world.Host.AdvanceSeconds(0.3);

        Assert.Null(BRADSManager.Adapter);
        Assert.False(BRADSManager.AdsIsPermission(BRADSManager.RewardedvideoAdsID));
        Assert.False(BRADSManager.AdsIsReady(BRADSManager.RewardedvideoAdsID));
        Assert.Equal(0, BRADSManager.ShowInterstitial());
        Assert.Equal(0, BRADSManager.ShowRewardedVideo());
        Assert.Null(BRAnalysis.Adapter);
        Assert.DoesNotContain("InitAds", _java.Log.Methods());

        var called = false;
        // Without permission the player gets a dialog with an empty title. The handler is neither
        // called with false nor kept waiting.
        AdsUtils.Instance.ShowRewardedVideo(_ => called = true);

        Assert.Equal(["", message, close], _java.Log.Last("QXShowDialogClose").Args);
        Assert.False(called);
        Assert.False(AdsUtils.Instance.HasPendingHandler);
    }

    [Fact]
    public void With_the_committed_resources_every_part_starts_with_the_deciphered_texts()
    {
        var root = SdkWorld.RepoRoot();
        Resources.Folder = Resources.Open(Path.Combine(root, "content"));
        BRPluginSDKUtil.Init(KelpSettings.Current.SdkKey);

        // The plain texts are the reference: the committed resources must decipher to exactly
        // these, so changing a plain file without renewing its resource fails here.
        var plain = Path.Combine(root, "tools", "Kelp.SdkCfg", "plain");
        Assert.Equal([File.ReadAllText(Path.Combine(plain, "QXOtherSDKCfg.json"))], _java.Log.Last("InitOtherSDK").Args);
        Assert.Equal([File.ReadAllText(Path.Combine(plain, "QXAnalyticsCfg.json"))], _java.Log.Last("InitAnalysis").Args);
        Assert.IsType<BRAnalysisAdpater>(BRAnalysis.Adapter);
        // Ads are not started yet at this point, unlike the two parts checked above.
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
        // The switch has to be applied before Init for the debug adapter to be chosen, and it is
        // found even behind an unrelated argument.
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
            // The flag is static, so it is cleared even when a check fails; otherwise later tests
            // would get the debug adapter too.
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
        // The log must not repeat the key that was passed in.
        Assert.DoesNotContain(log.Lines, l => l.Message.Contains("not the key", StringComparison.Ordinal));
    }

    [Fact]
    public void Adapter_before_its_start_answers_error_and_false()
    {
        // Created directly and never started, so it has to answer on its own without a running ads
        // manager.
        var adapter = new QXAdsToBRAdsAdpater();
        Assert.Equal((int)QXAdsCode.Error, adapter.ShowInterstitial());
        Assert.Equal((int)QXAdsCode.Error, adapter.ShowRewardedVideo());
        Assert.False(adapter.AdsIsReady("banner"));
    }

    [Fact]
    public void A_video_that_vanishes_without_a_result_leaves_its_handler_to_be_replaced_and_a_result_is_delivered_once()
    {
        var adapter = new FakeAdsAdapter();
        // The fake runs as a world system, so its video time moves with the host's clock.
        _world.Host.World.AddSystem(adapter);
        BRADSManager.Init(adapter);
        var first = new List<object[]>();
        var second = new List<object[]>();

        AdsUtils.Instance.ShowRewardedVideo(first.Add);
        Assert.True(adapter.Covers);
        _world.Host.AdvanceSeconds(5);
        adapter.Vanish();
        AdsUtils.Instance.ShowRewardedVideo(second.Add);
        // The second video pays between 14.9 and 15.1 seconds after its own start. Had the 5
        // seconds of the vanished one been carried over, the result would have come after about
        // 10.
        _world.Host.AdvanceSeconds(14.9);
        Assert.Empty(second);
        _world.Host.AdvanceSeconds(0.2);

        Assert.Equal(2, adapter.VideosShown);
        // The second request replaced the waiting handler, so the first caller hears nothing, not
        // even a failure.
        Assert.Empty(first);
        Assert.Equal([true], Assert.Single(second));

        // A stray late result finds no one waiting.
        KelpGame.Instance.SendEvent(KEventName.RewardedVideoOverADS, true);
        Assert.Single(second);
    }

    [Fact]
    public void Debug_adapter_permits_everything_and_pays_every_video_at_once()
    {
        BRADSManager.Init(new AdsDebug());
        var results = new List<object[]>();

        AdsUtils.Instance.ShowRewardedVideo(results.Add);

        // No frame has run since the request, so the result was delivered within the call itself.
        Assert.Equal([true], Assert.Single(results));
        Assert.Equal(4, BRADSManager.ShowInterstitial());
    }
}
