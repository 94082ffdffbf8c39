using System.Text.Json;
using Kelp.Engine.Bridge;
using Kelp.Engine.Core;

namespace Kelp.NativeSim;

/// <summary>
/// The publisher SDK a phone would provide, simulated for the desktop: registers the Java classes the
/// game's Android-side code calls in the engine's bridge registry, draws ads and native dialogs as
/// overlays above the game, and calls the game's ad listener from a thread of its own.
/// </summary>
public sealed class NativeSimulator : IDisposable
{
    public const string PluginSdkClass = "com.quox.qxpluginsdk.QXPluginSDK";
    public const string ListenerInterface = "com.quox.qxpluginsdk.QXADSListener";

    private readonly NativeSimOptions _options;
    private readonly Random _random;
    private readonly SimCallbackThread? _thread;
    private readonly SimOverlay _overlay;

    private NativeSimulator(World world, NativeSimOptions options)
    {
        World = world;
        _options = options;
        _random = options.Seed is { } seed ? new Random(seed) : new Random();
        if (options.CallbackDispatcher is null)
        {
            _thread = new SimCallbackThread();
        }

        Dialogs = new SimDialogs(this);
        Browser = new SimBrowser(this);
        _overlay = new SimOverlay(this, options.Fonts);
    }

    /// <summary>The simulator installed last, or null.</summary>
    public static NativeSimulator? Current { get; private set; }

    public World World { get; }

    /// <summary>The ad object, once the game has called "InitAds".</summary>
    public SimAds? Ads { get; private set; }

    /// <summary>The ad rules in force (settable at run time); null before "InitAds".</summary>
    public SimAdsConfig? AdsConfig => Ads?.Config;

    public SimAnalytics? Analytics { get; private set; }

    public SimOtherSdk? OtherSdk { get; private set; }

    public SimDialogs Dialogs { get; }

    /// <summary>The address dialog that stands before the system browser.</summary>
    public SimBrowser Browser { get; }

    /// <summary>Custom calls made so far ("OppoGameCenter", "JumpLeisureSubject").</summary>
    public IReadOnlyList<(string Sdk, string Method)> CustomCalls => OtherSdk?.Calls ?? [];

    /// <summary>
    /// Run on the main thread once the player has confirmed the exit question that "ExiteGame" asks.
    /// The desktop host sets it to write the save and close the window; without it the exit is only logged.
    /// </summary>
    public Action? ExitHandler { get; set; }

    /// <summary>How many times the game asked to exit.</summary>
    public int ExitRequests { get; private set; }

    /// <summary>The exit question while it is on screen.</summary>
    public SimDialog? ExitDialog { get; private set; }

    /// <summary>The managed thread id listener callbacks run on, or -1 with a caller-given dispatcher.</summary>
    public int CallbackThreadId => _thread?.ManagedThreadId ?? -1;

    /// <summary>Where the overlays are laid out this frame, for the window's debug keys and tests.</summary>
    public SimOverlay Overlay => _overlay;

    internal double Now => World.Time.Seconds;

    internal bool DebugKeys => _options.DebugKeys;

    /// <summary>Switches the fill of every rewarded-video placement between always and never; answers the new fill.</summary>
    public double ToggleVideoFill()
    {
        var rules = AdsConfig;
        if (rules is null)
        {
            return 1d;
        }

        var fill = rules.FillOf("rewardedvideo") > 0d ? 0d : 1d;
        rules.Set("rewardedvideo", fill: fill);
        foreach (var id in rules.Ads.Keys.ToArray())
        {
            if (rules.KindOf(id) == SimAdKind.RewardedVideo)
            {
                rules.Set(id, fill: fill);
            }
        }

        Log.Info($"Simulated SDK: rewarded videos now {(fill > 0d ? "always" : "never")} fill.");
        return fill;
    }

    /// <summary>Registers the simulated Java classes and adds the overlay systems to the world.</summary>
    public static NativeSimulator Install(World world, NativeSimOptions? options = null)
    {
        Current?.Dispose();
        var sim = new NativeSimulator(world, options ?? new NativeSimOptions());
        sim.Register();
        world.AddSystem(sim._overlay.Clock);
        world.AddSystem(sim._overlay.Input);
        world.AddSystem(sim._overlay.Draw);
        Current = sim;
        return sim;
    }

    /// <summary>Blocks until every listener callback posted so far has run; false on timeout.</summary>
    public bool WaitForCallbacks(TimeSpan timeout) => _thread?.WaitIdle(timeout) ?? true;

    public void Dispose()
    {
        World.RemoveSystem(_overlay.Clock);
        World.RemoveSystem(_overlay.Input);
        World.RemoveSystem(_overlay.Draw);
        _thread?.Dispose();
        if (ReferenceEquals(Current, this))
        {
            Current = null;
            JavaRegistry.Unregister(PluginSdkClass);
            JavaRegistry.Unregister(ListenerInterface);
            JavaRegistry.Unregister(SimAds.ClassName);
            JavaRegistry.Unregister(SimAnalytics.ClassName);
            JavaRegistry.Unregister(SimOtherSdk.ClassName);
            JavaRegistry.Unregister(SimDialogs.ClassName);
        }
    }

    internal void Dispatch(Action callback)
    {
        if (_options.CallbackDispatcher is { } dispatcher)
        {
            dispatcher(callback);
        }
        else
        {
            _thread!.Post(callback);
        }
    }

    internal double Roll() => _random.NextDouble();

    private void Register()
    {
        // An interface has no methods to call from the game; registering it names it for the proxy check.
        JavaRegistry.Register(ListenerInterface);
        JavaRegistry.RegisterType(typeof(SimAds), SimAds.ClassName);
        JavaRegistry.RegisterType(typeof(SimAnalytics), SimAnalytics.ClassName);
        JavaRegistry.RegisterType(typeof(SimOtherSdk), SimOtherSdk.ClassName);

        var listener = JavaValues.ClassDescriptor(ListenerInterface);
        JavaRegistry.Register(PluginSdkClass)
            .Static("InitAds", args => InitAds((string?)args[0], (float)args[1]!, (JavaProxy)args[2]!), $"(Ljava/lang/String;F{listener})Ljava/lang/Object;")
            .Static("InitAnalysis", args => Analytics = new SimAnalytics(this, _options.DataDirectory ?? World.Platform.DataDirectory, (string?)args[0]), "(Ljava/lang/String;)Ljava/lang/Object;")
            .Static("InitOtherSDK", args => OtherSdk = new SimOtherSdk((string?)args[0]), "(Ljava/lang/String;)Ljava/lang/Object;")
            .Static("ExiteGame", _ => RequestExit(), "()V")
            .Static("GetChannelName", _ => ChannelName(), "()Ljava/lang/String;");

        JavaRegistry.Register(SimDialogs.ClassName)
            .Static("QXShowDialog", args => Dialogs.Show((string?)args[0], (string?)args[1], "OK", null), "(Ljava/lang/String;Ljava/lang/String;)I")
            .Static("QXShowDialogClose", args => Dialogs.Show((string?)args[0], (string?)args[1], null, (string?)args[2]), "(Ljava/lang/String;Ljava/lang/String;Ljava/lang/String;)I")
            .Static("QXShowDialogOK", args => Dialogs.Show((string?)args[0], (string?)args[1], (string?)args[2], (string?)args[3]), "(Ljava/lang/String;Ljava/lang/String;Ljava/lang/String;Ljava/lang/String;)I")
            .Static("QXDissmissDialog", args =>
            {
                Dialogs.Dismiss((int)args[0]!);
                return null;
            }, "(I)V");
    }

    private SimAds InitAds(string? config, float scaleFactor, JavaProxy proxy)
    {
        var rules = SimAdsConfig.Parse(config);
        _options.ConfigureAds?.Invoke(rules);
        Ads = new SimAds(this, rules, scaleFactor, proxy);
        return Ads;
    }

    // A publisher's exit asks first; a second request while it asks changes nothing.
    private object? RequestExit()
    {
        ExitRequests++;
        World.MainThread.Post(() =>
        {
            if (ExitDialog is not null)
            {
                return;
            }

            var words = SimExitWords.For(World.Platform.SystemLanguage);
            ExitDialog = Dialogs.ShowOwn(words.Title, words.Message, words.Quit, words.Stay, OnExitAnswer);
        });
        return null;
    }

    private void OnExitAnswer(bool quit)
    {
        ExitDialog = null;
        if (!quit)
        {
            return;
        }

        if (ExitHandler is { } exit)
        {
            exit();
        }
        else
        {
            Log.Info("Simulated SDK: the player chose to quit; no exit handler is set.");
        }
    }

    private string ChannelName()
    {
        if (!string.IsNullOrEmpty(_options.ChannelName))
        {
            return _options.ChannelName;
        }

        var config = OtherSdk?.Config;
        if (!string.IsNullOrWhiteSpace(config))
        {
            try
            {
                using var doc = JsonDocument.Parse(config);
                if (doc.RootElement.ValueKind == JsonValueKind.Object &&
                    doc.RootElement.TryGetProperty("channel", out var channel) &&
                    channel.ValueKind == JsonValueKind.String &&
                    !string.IsNullOrEmpty(channel.GetString()))
                {
                    return channel.GetString()!;
                }
            }
            catch (JsonException)
            {
                Log.Warning("Simulated SDK: the other-SDK configuration is not JSON; the channel is \"default\".");
            }
        }

        return "default";
    }
}
