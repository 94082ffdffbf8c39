/*
 * Drives the simulated SDK through its Java bridge and checks what comes back: ad callbacks, the
 * analytics log, the channel name, dialogs and the exit question. xUnit builds a new instance for
 * each test case, so each starts on its own SimRun and disposes it afterwards. Ad tests must call
 * InitAds first, which hands over Rules and the Listener. Callbacks come on the simulator's
 * thread, so a test waits by WaitForCallbacks, Advance or Settle before it reads the listener's
 * lists.
 */
using System.Collections.Concurrent;
using System.Text.Json;
using Kelp.Engine.Bridge;

namespace Kelp.NativeSim.Tests;

[Collection(SimCollection.Name)]
public sealed class SimulatorTests : IDisposable
{
    /// <summary>
    /// Banner has no entry and takes the default fill of 1, so it loads. Interstitial overrides
    /// that with 0 and gets no fill; rect keeps the default and still fails, for want of
    /// permission.
    /// </summary>
    private const string Rules = """
        {"loadDelay": 0.5, "defaults": {"fill": 1}, "ads": {"rewardedvideo": {"videoLength": 2}, "interstitial": {"fill": 0}, "rect": {"permission": false}}}
        """;

    /// <summary>
    /// Not readonly: the channel test disposes this run and puts one with its own options here,
    /// which Dispose then cleans up.
    /// </summary>
    private SimRun _run = new();
    private readonly Listener _listener = new();
    private JavaObject _ads = null!;

    public void Dispose() => _run.Dispose();

    [Fact]
    public void Loads_report_after_the_delay_on_the_simulator_thread_by_the_rules()
    {
        InitAds();
        foreach (var id in new[] { "banner", "interstitial", "rect" })
        {
            _ads.Call("Create", id);
            _ads.Call("LoadAds", id);
        }

        // 0.4 s falls short of the 0.5 s loadDelay. Waiting before the check means an empty list
        // cannot be mere lateness of the simulator's thread.
        _run.Host.AdvanceSeconds(0.4);
        Assert.True(_run.Sim.WaitForCallbacks(SimRun.CallbackTimeout));
        Assert.Empty(_listener.Calls);

        // The frames the loads land in hand over what was made when they were asked for: no bytes on the frame's thread.
        var before = GC.GetAllocatedBytesForCurrentThread();
        // Brings the total to about 0.55 s, past the delay. The count is for this thread alone, so
        // strings the listener builds on the simulator's thread do not enter it.
        _run.Host.AdvanceSeconds(0.15);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(_run.Sim.WaitForCallbacks(SimRun.CallbackTimeout));

        Assert.Equal(["onAdLoaded banner", "onAdFailedToLoad interstitial no fill", "onAdFailedToLoad rect no permission"], _listener.Calls);
        Assert.Equal([_run.Sim.CallbackThreadId], _listener.Threads.Distinct());
        Assert.NotEqual(Environment.CurrentManagedThreadId, _run.Sim.CallbackThreadId);
        Assert.True(_ads.Call<bool>("AdsIsReady", "banner"));
        Assert.False(_ads.Call<bool>("AdsIsReady", "interstitial"));
        Assert.False(_ads.Call<bool>("IsPermission", "rect"));
    }

    [Fact]
    public void A_rewarded_video_is_complete_only_when_watched_to_its_end()
    {
        InitAds();
        _ads.Call("Create", "rewardedvideo-zh");
        _ads.Call("LoadAds", "rewardedvideo-zh");
        _run.Advance(0.6);
        _ads.Call("ShowAds", "rewardedvideo-zh");
        // Outlasts the 2 s videoLength, so closing now earns the complete reward; the second
        // viewing is closed after about 1 s and earns skipped.
        _run.Advance(2.1);
        _run.Sim.Overlay.Press(_run.Sim.Overlay.CloseButtonRect.Center);
        _run.Settle();

        Assert.Equal(
            ["onAdLoaded rewardedvideo-zh", "onAdStarted rewardedvideo-zh", "onAdOpened rewardedvideo-zh", "onAdRewarded rewardedvideo-zh complete 1", "onAdCompleted rewardedvideo-zh", "onAdClosed rewardedvideo-zh"],
            _listener.Calls);

        // Settle has already waited for the first viewing's callbacks. Without the clear, its
        // complete reward would fail the last check.
        _listener.Calls.Clear();
        _ads.Call("LoadAds", "rewardedvideo-zh");
        _run.Advance(0.6);
        _ads.Call("ShowAds", "rewardedvideo-zh");
        _run.Advance(1);
        _run.Sim.Overlay.Press(_run.Sim.Overlay.CloseButtonRect.Center);
        _run.Settle();

        Assert.Contains("onAdRewarded rewardedvideo-zh skipped 0", _listener.Calls);
        Assert.DoesNotContain(_listener.Calls, c => c.Contains("complete", StringComparison.Ordinal));
    }

    [Fact]
    public void Analytics_calls_are_appended_as_json_lines_in_the_data_directory()
    {
        var sdk = new JavaClass(NativeSimulator.PluginSdkClass);
        var analytics = sdk.CallStatic<JavaObject>("InitAnalysis", "{}");
        var map = new JavaObject(JavaRegistry.HashMapClass, 2);
        map.Call("put", new JavaObject(JavaRegistry.StringClass, "level"), new JavaObject(JavaRegistry.StringClass, "s3"));
        // Built from the text 3 but must reach the file as a JSON number, since GetDouble throws
        // on a string.
        map.Call("put", new JavaObject(JavaRegistry.StringClass, "coins"), new JavaObject(JavaRegistry.DoubleClass, "3"));
        analytics.Call("CustomEvent", "win", map);
        // A null map must leave the params property out of the line, not write it as null.
        analytics.Call("CustomEvent", "start", null);
        analytics.Call("onFaild", "s3", "lost");

        var path = Path.Combine(_run.Host.Platform.DataDirectory, SimAnalytics.FileName);
        var lines = File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        Assert.Equal(3, lines.Length);
        Assert.Equal("win", lines[0].GetProperty("id").GetString());
        Assert.Equal("s3", lines[0].GetProperty("params").GetProperty("level").GetString());
        Assert.Equal(3.0, lines[0].GetProperty("params").GetProperty("coins").GetDouble());
        Assert.False(lines[1].TryGetProperty("params", out _));
        Assert.Equal("lost", lines[2].GetProperty("cause").GetString());
    }

    /// <summary>
    /// The third case sets both sources and the option wins; in the fourth, text that is not JSON
    /// counts as no channel and must not throw.
    /// </summary>
    [Theory]
    [InlineData(null, null, "default")]
    [InlineData(null, """{"channel": "oppo"}""", "oppo")]
    [InlineData("vivo", """{"channel": "oppo"}""", "vivo")]
    [InlineData(null, "not json", "default")]
    public void The_channel_is_the_option_else_the_configuration_else_default(string? option, string? config, string expected)
    {
        // The field's run was made without options; it goes first because both runs use the same
        // process-wide game state.
        _run.Dispose();
        _run = new SimRun(o => o.ChannelName = option);
        var sdk = new JavaClass(NativeSimulator.PluginSdkClass);
        if (config is not null)
        {
            sdk.CallStatic<JavaObject>("InitOtherSDK", config);
        }

        Assert.Equal(expected, sdk.CallStatic<string>("GetChannelName"));
    }

    [Fact]
    public void Dialog_buttons_close_the_dialog_and_dismissal_closes_it_without_a_reply()
    {
        var dialogs = new JavaClass(SimDialogs.ClassName);
        var ok = dialogs.CallStatic<int>("QXShowDialogOK", "Rate", "Like it?", "OK", "Later");
        var close = dialogs.CallStatic<int>("QXShowDialogClose", "", "No video is ready yet.", "Close");
        Assert.NotEqual(ok, close);
        Assert.Equal(2, _run.Sim.Dialogs.Open.Count);

        // Dismissing by id removes that dialog alone, so the OK dialog is at index 0 for the tap
        // below.
        dialogs.CallStatic("QXDissmissDialog", close);
        Assert.Equal(ok, Assert.Single(_run.Sim.Dialogs.Open).ID);

        _run.Host.Tap(_run.Sim.Overlay.DialogButtonRect(_run.Sim.Dialogs.Open[0], submit: true).Center);
        Assert.Empty(_run.Sim.Dialogs.Open);
    }

    [Fact]
    public void Exit_asks_first_and_runs_the_host_hook_on_the_main_thread_once_confirmed()
    {
        var threads = new ConcurrentBag<int>();
        _run.Sim.ExitHandler = () => threads.Add(Environment.CurrentManagedThreadId);

        new JavaClass(NativeSimulator.PluginSdkClass).CallStatic("ExiteGame");
        Assert.Empty(threads);
        _run.Host.RunFrame();

        var ask = Assert.Single(_run.Sim.Dialogs.Open);
        Assert.Same(ask, _run.Sim.ExitDialog);
        Assert.Empty(threads);
        _run.Host.Tap(_run.Sim.Overlay.DialogButtonRect(ask, submit: true).Center);

        // A one-item match proves both that the hook ran once and that it ran on the test's
        // thread, which runs the frames.
        Assert.Equal([Environment.CurrentManagedThreadId], threads);
        Assert.Equal(1, _run.Sim.ExitRequests);
        Assert.Empty(_run.Sim.Dialogs.Open);
    }

    private void InitAds() =>
        _ads = new JavaClass(NativeSimulator.PluginSdkClass).CallStatic<JavaObject>("InitAds", Rules, 1f, _listener);

    /// <summary>
    /// Records each callback as text; Calls[i] and Threads[i] describe the same callback.
    /// </summary>
    private sealed class Listener() : JavaProxy(NativeSimulator.ListenerInterface)
    {
        public List<string> Calls { get; } = [];

        public List<int> Threads { get; } = [];

        public void onAdLoaded(string id) => Add("onAdLoaded " + id);

        public void onAdFailedToLoad(string id, string reason) => Add($"onAdFailedToLoad {id} {reason}");

        public void onAdStarted(string id) => Add("onAdStarted " + id);

        public void onAdOpened(string id) => Add("onAdOpened " + id);

        public void onAdClosed(string id) => Add("onAdClosed " + id);

        public void onAdRewarded(string id, string type, float amount) => Add($"onAdRewarded {id} {type} {amount}");

        public void onAdCompleted(string id) => Add("onAdCompleted " + id);

        private void Add(string call)
        {
            // One lock covers both lists, so their entries stay paired.
            lock (Calls)
            {
                Calls.Add(call);
                Threads.Add(Environment.CurrentManagedThreadId);
            }
        }
    }
}
