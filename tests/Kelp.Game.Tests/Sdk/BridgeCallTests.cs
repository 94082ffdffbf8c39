/*
 * Checks that calls on the SDK facade reach the Java side with the right method names and argument
 * types, and that native callbacks come back to the game. The constructor installs the Android
 * system and runs the three start-up calls against a FakeJava, which logs every native call it
 * gets. A test then makes a facade call and reads the newest log entry for that method name.
 * Callbacks go the other way, through the proxy that InitAds handed over.
 */
using System.Numerics;
using Kelp.Engine.Bridge;
using Kelp.Engine.Core;
using Kelp.Engine.Rendering;
using Kelp.Game.Sdk;
using Kelp.Game.Sdk.Android;

namespace Kelp.Game.Tests.Sdk;

/// <summary>
/// Test classes in one xUnit collection do not run in parallel. The facade is static, so two
/// classes installing different systems at the same time would disturb each other.
/// </summary>
[Collection(Framework.GameSingletonCollection.Name)]
public sealed class BridgeCallTests : IDisposable
{
    private readonly SdkWorld _world = new();
    private readonly FakeJava _java = new();

    public BridgeCallTests()
    {
        // The system goes in first because the three start-up calls below are passed on to it.
        // FakeJava is a field, so it already exists when they run.
        QXPluginSDKMgr.Init(new QXPluginSDKAndroid());
        QXPluginSDKMgr.InitADS("ads-text", 0.5f);
        QXPluginSDKMgr.InitAnalysis("analytics-text");
        QXPluginSDKMgr.InitOtherSDK("other-text");
    }

    public void Dispose()
    {
        _java.Dispose();
        _world.Dispose();
    }

    [Fact]
    public void Start_up_hands_the_texts_and_a_listener_proxy_of_the_interface_to_the_native_class()
    {
        var initAds = _java.Log.Last("InitAds").Args;
        Assert.Equal("ads-text", initAds[0]);
        Assert.Equal(0.5f, initAds[1]);
        Assert.Equal(Utils.QXADSListenerClassName, Assert.IsAssignableFrom<JavaProxy>(initAds[2]).InterfaceName);
        Assert.Equal(["analytics-text"], _java.Log.Last("InitAnalysis").Args);
        Assert.Equal(["other-text"], _java.Log.Last("InitOtherSDK").Args);
    }

    [Fact]
    public void Ad_calls_pass_the_id_and_integer_position_and_read_boolean_answers()
    {
        var ads = QXPluginSDKMgr.QXADSPlugin!;
        ads.Create("banner");
        ads.ForceUpdatePosition("banner", 12, 34);
        _java.Ready = false;
        Assert.False(ads.AdsIsReady("banner"));
        _java.Ready = true;
        Assert.True(ads.AdsIsReady("banner"));
        Assert.True(ads.IsPermission("banner"));

        Assert.Equal(["banner"], _java.Log.Last("Create").Args);
        Assert.Equal(["banner", 12, 34], _java.Log.Last("ForceUpdatePosition").Args);
    }

    [Fact]
    public void Analytics_map_empty_or_null_passes_null_and_values_become_strings_or_doubles()
    {
        var analytics = QXPluginSDKMgr.QXAnalysisPlugin!;
        // An empty map and a null one both have to arrive as null at index 1, after the event
        // name. Last returns the newest call, so each check directly follows its own call.
        analytics.CustomEvent("empty", []);
        Assert.Null(_java.Log.Last("CustomEvent").Args[1]);
        analytics.CustomEvent("none", null);
        Assert.Null(_java.Log.Last("CustomEvent").Args[1]);

        // Numbers widen to double (int 3 becomes 3.0), while the text "3" stays a string although
        // it looks numeric. 0.25f has an exact binary form, so it equals 0.25 as a double without
        // a tolerance.
        analytics.CustomEvent("level", new Dictionary<string, object?> { ["count"] = 3, ["name"] = "3", ["ratio"] = 0.25f });
        var map = Assert.IsType<JavaHashMap>(_java.Log.Last("CustomEvent").Args[1]);
        Assert.Equal(3, map.Count);
        Assert.Equal(3.0, Assert.IsType<double>(map.Get("count")));
        Assert.Equal("3", Assert.IsType<string>(map.Get("name")));
        Assert.Equal(0.25, Assert.IsType<double>(map.Get("ratio")));
        Assert.Equal(["count", "name", "ratio"], map.Entries.Select(e => e.Key));
    }

    [Fact]
    public void Analytics_true_false_and_null_values_cross_as_java_booleans_and_null()
    {
        var analytics = QXPluginSDKMgr.QXAnalysisPlugin!;
        analytics.CustomEvent("level", new Dictionary<string, object?> { ["won"] = true, ["retried"] = false, ["note"] = null, ["count"] = 2 });

        var map = Assert.IsType<JavaHashMap>(_java.Log.Last("CustomEvent").Args[1]);
        // The key list shows that the null "note" was stored as an entry rather than left out,
        // which reading its value alone might not reveal.
        Assert.Equal(["won", "retried", "note", "count"], map.Entries.Select(e => e.Key));
        Assert.True(Assert.IsType<bool>(map.Get("won")));
        Assert.False(Assert.IsType<bool>(map.Get("retried")));
        Assert.Null(map.Get("note"));
        Assert.Equal(2.0, Assert.IsType<double>(map.Get("count")));
    }

    [Fact]
    public void Missions_custom_calls_exit_and_channel_reach_their_java_methods()
    {
        QXPluginSDKMgr.QXAnalysisPlugin!.onFaild("s3", "timeout");
        QXPluginSDKMgr.QXOtherSDKPlugin!.CustomMethod("OppoGameCenter", "JumpLeisureSubject");
        QXPluginSDKMgr.ExiteGame();
        // Set after start-up, so the name read below has to reflect the Java side's current value,
        // not one kept from Init.
        _java.Channel = "oppo";

        Assert.Equal("oppo", QXPluginSDKMgr.ChannelName);
        // The log is searched by Java method name, so "onFaild" and "ExiteGame" must keep exactly
        // this spelling.
        Assert.Equal(["s3", "timeout"], _java.Log.Last("onFaild").Args);
        Assert.Equal(["OppoGameCenter", "JumpLeisureSubject"], _java.Log.Last("CustomMethod").Args);
        Assert.Contains("ExiteGame", _java.Log.Methods());
    }

    [Fact]
    public void Listener_proxy_forwards_native_calls_unchanged_to_the_installed_listener()
    {
        var received = new List<string>();
        // The listener is installed after InitAds already passed the proxy on, so the proxy has to
        // look up the current listener when a call arrives.
        QXPluginSDKMgr.ADSListener = new RecordingListener(received);
        var proxy = (JavaProxy)_java.Log.Last("InitAds").Args[2]!;

        proxy.Invoke("onAdFailedToLoad", "rect", "no fill");
        proxy.Invoke("onAdRewarded", "rewardedvideo", "complete", 1f);

        Assert.Equal(["onAdFailedToLoad rect no fill", "onAdRewarded rewardedvideo complete 1"], received);
    }

    [Fact]
    public void A_null_system_is_refused_and_pausing_does_nothing_on_android()
    {
        var e = Assert.Throws<ArgumentNullException>(() => QXPluginSDKMgr.Init(null));
        Assert.Contains("System is Null", e.Message);
        // The constructor has already logged calls, so the count is compared before and after
        // instead of expecting an empty log.
        var before = _java.Log.Calls.Count;
        QXPluginSDKMgr.SetAppPauseOnBackground(true);
        Assert.Equal(before, _java.Log.Calls.Count);
    }

    [Fact]
    public void Banner_position_is_truncated_and_counted_from_the_top()
    {
        var go = SceneObject.CreateIn(_world.Host.World.Scenes.ActiveScene, "Camera");
        var camera = go.AddComponent<Camera>();
        camera.OrthographicSize = 9.6f;
        var world = camera.ScreenToWorld(new Vector2(100.7f, 1920f - 200.2f));

        Assert.Equal((100, 1719), QXPluginSDKUtils.GetCustomBannerPosition(new Vector2(world.X, world.Y), camera));
        // Without a camera the point is taken as pixels: y becomes 1920 - 200.2 = 1719.8 and is
        // cut to 1719, and x 100.7 is cut to 100. Rounding would give 1720 and 101.
        Assert.Equal((100, 1719), QXPluginSDKUtils.GetCustomBannerPosition(new Vector2(100.7f, 200.2f), null));
    }

    /// <summary>
    /// Writes each callback as its name and arguments joined by spaces into the caller's list, so
    /// one comparison covers order and values. An amount of 1f prints as "1".
    /// </summary>
    private sealed class RecordingListener(List<string> received) : IQXADSListener
    {
        public void onAdLoaded(string _adsID) => received.Add("onAdLoaded " + _adsID);

        public void onAdFailedToLoad(string _adsID, string _errorReason) => received.Add($"onAdFailedToLoad {_adsID} {_errorReason}");

        public void onAdStarted(string _adsID) => received.Add("onAdStarted " + _adsID);

        public void onAdOpened(string _adsID) => received.Add("onAdOpened " + _adsID);

        public void onAdClosed(string _adsID) => received.Add("onAdClosed " + _adsID);

        public void onAdLeftApplication(string _adsID) => received.Add("onAdLeftApplication " + _adsID);

        public void onAdRewarded(string _adsID, string _type, float _amount) => received.Add($"onAdRewarded {_adsID} {_type} {_amount}");

        public void onAdCompleted(string _adsID) => received.Add("onAdCompleted " + _adsID);
    }
}
