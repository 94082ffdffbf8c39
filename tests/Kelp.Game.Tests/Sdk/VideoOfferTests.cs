/*
 * Drives the ad, dialog and analytics facades against the simulated SDK and reads the outcome from
 * the simulator's own records: its ad units, open dialogs, drawn frame and analytics file. Each
 * test creates its SimSdk first, because that resets the process and sets up the singletons the
 * facades then use. Initialising the plugin comes next, and only then the call under test. The ids
 * and managers checked are static, so the tests belong to the game singleton's collection.
 */
using System.Text.Json;
using Kelp.Game.Framework;
using Kelp.Game.Sdk;
using Kelp.Game.Sdk.Ads;
using Kelp.Game.Sdk.Android;
using Kelp.Game.Sdk.Dialog;

namespace Kelp.Game.Tests.Sdk;

/// <summary>The ad facade's start-up and video offers on the simulated SDK with the committed resources.</summary>
[Collection(Framework.GameSingletonCollection.Name)]
public sealed class VideoOfferTests
{
    /// <summary>
    /// The platform is only the flag passed, inverted, as the third argument of Init; the Android
    /// plugin serves every row. So zh-CN with android false gives "rewardedvideo-zh", and with true
    /// the plain id.
    /// </summary>
    [Theory]
    [InlineData("zh-CN", false, "rewardedvideo-zh", "banner-zh")]
    [InlineData("zh-CN", true, "rewardedvideo", "banner")]
    [InlineData("zh-TW", false, "rewardedvideo", "banner")]
    [InlineData("ja", false, "rewardedvideo", "banner")]
    public void Ad_ids_take_the_zh_ending_only_off_android_on_simplified_chinese(string language, bool android, string video, string banner)
    {
        using var sdk = new SimSdk(language);
        QXPluginSDKMgr.Init(new QXPluginSDKAndroid());
        new QXAdsToBRAdsAdpater().Init("cfg", 1f, !android);

        Assert.Equal(video, BRADSManager.RewardedvideoAdsID);
        Assert.Equal(banner, BRADSManager.BannerAdsID);
        Assert.NotNull(QXAdsManager.SP.GetUnit(video));
        // Sequence equality also fixes the order of the units: banner, rect, interstitial, video.
        Assert.Equal([banner, BRADSManager.RectAdsID, BRADSManager.InterstitialAdsID, video], sdk.Sim.Ads!.All.Select(a => a.ID));
    }

    [Theory]
    [InlineData("en", "No video is ready yet. Please try again in a moment.", "Close")]
    [InlineData("zh-CN", "视频还没准备好，请稍后再试。", "关闭")]
    [InlineData("zh-TW", "影片還沒準備好，請稍後再試。", "關閉")]
    [InlineData("ja", "動画の準備ができていません。少し待ってからもう一度お試しください。", "閉じる")]
    [InlineData("ko", "아직 동영상이 준비되지 않았어요. 잠시 후 다시 시도해 주세요.", "닫기")]
    public void Without_a_video_the_player_reads_why_in_their_language_and_closes_the_dialog(string language, string message, string close)
    {
        using var sdk = new SimSdk(language, rules => rules.Set("rewardedvideo", fill: 0));
        BRPluginSDKUtil.Init(KelpSettings.Current.SdkKey);
        // At 0.05 seconds a frame this is about 26 frames, run before the video is asked for.
        sdk.Advance(1.3);
        var called = false;

        AdsUtils.Instance.ShowRewardedVideo(_ => called = true);
        sdk.Host.RunFrame();

        var dialog = Assert.Single(sdk.Sim.Dialogs.Open);
        Assert.Equal(message, dialog.Message);
        Assert.Equal(close, dialog.CloseLabel);
        Assert.Contains(sdk.Host.Renderer.LastFrame, r => r.Text == message);
        Assert.Contains(sdk.Host.Renderer.LastFrame, r => r.Text == close);
        Assert.Single(QXDialogManager.SP.OpenDialogs);

        sdk.Host.Tap(sdk.Sim.Overlay.DialogButtonRect(dialog, submit: false).Center);

        Assert.Empty(sdk.Sim.Dialogs.Open);
        Assert.Empty(QXDialogManager.SP.OpenDialogs);
        // The lambda ignores its argument, so a report of either true or false would fail here.
        Assert.False(called);
    }

    [Fact]
    public void Analytics_events_with_true_false_and_null_values_reach_the_sdk_s_log()
    {
        using var sdk = new SimSdk();
        BRPluginSDKUtil.Init(KelpSettings.Current.SdkKey);

        BRAnalysis.CustomEvent("level", new Dictionary<string, object?> { ["won"] = true, ["retried"] = false, ["note"] = null, ["count"] = 3, ["id"] = "s1" });

        // The last line is the event just sent, whatever was logged before it.
        var line = JsonDocument.Parse(File.ReadAllLines(sdk.Sim.Analytics!.FilePath)[^1]).RootElement;
        var values = line.GetProperty("params");
        Assert.Equal("level", line.GetProperty("id").GetString());
        Assert.True(values.GetProperty("won").GetBoolean());
        Assert.False(values.GetProperty("retried").GetBoolean());
        // GetProperty throws on a missing name, so the null must be written out, not dropped.
        Assert.Equal(JsonValueKind.Null, values.GetProperty("note").ValueKind);
        Assert.Equal(3.0, values.GetProperty("count").GetDouble());
        Assert.Equal("s1", values.GetProperty("id").GetString());
    }
}
