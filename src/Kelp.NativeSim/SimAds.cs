using System.Numerics;
using Kelp.Engine.Bridge;
using Kelp.Engine.Core;

namespace Kelp.NativeSim;

/// <summary>One placement as the simulated SDK keeps it.</summary>
public sealed class SimAd(string id, SimAdKind kind)
{
    public string ID { get; } = id;

    public SimAdKind Kind { get; } = kind;

    public bool Loading { get; internal set; }

    public bool Loaded { get; internal set; }

    /// <summary>A banner the game asked to show (drawn once loaded), or a full-screen ad on screen.</summary>
    public bool Showing { get; internal set; }

    /// <summary>Native screen position (y from the top) set by "ForceUpdatePosition"; null: the placement's default.</summary>
    public Vector2? Position { get; internal set; }

    /// <summary>Seconds of the rewarded video still to play.</summary>
    public float VideoLeft { get; internal set; }

    /// <summary>The rewarded video has played to its end.</summary>
    public bool Watched { get; internal set; }

    /// <summary>A banner on screen: asked for and loaded.</summary>
    public bool Visible => Showing && (Loaded || Kind is SimAdKind.Interstitial or SimAdKind.RewardedVideo);

    internal double LoadDue;
    internal bool LoadFills;
    internal string FailReason = "";
    internal Action? LoadOutcome;
}

/// <summary>
/// The ad object "InitAds" hands back: its public methods are the Java methods the game calls by
/// name. Called on the main thread; results reach the listener on the simulator's callback thread.
/// </summary>
public sealed class SimAds
{
    public const string ClassName = "com.quox.qxpluginsdk.QXADSWrapper";

    private readonly NativeSimulator _sim;
    private readonly JavaProxy _listener;
    private readonly Dictionary<string, SimAd> _ads = new(StringComparer.Ordinal);
    private readonly List<SimAd> _order = [];

    internal SimAds(NativeSimulator sim, SimAdsConfig config, float scaleFactor, JavaProxy listener)
    {
        _sim = sim;
        Config = config;
        ScaleFactor = scaleFactor;
        _listener = listener;
    }

    internal SimAdsConfig Config { get; }

    internal float ScaleFactor { get; }

    /// <summary>Every placement the game created, in creation order.</summary>
    public IReadOnlyList<SimAd> All => _order;

    /// <summary>The placement of an ad ID, or null when the game never created it.</summary>
    public SimAd? Find(string id) => _ads.GetValueOrDefault(id);

    public void Create(string adsID)
    {
        if (_ads.ContainsKey(adsID))
        {
            return;
        }

        var ad = new SimAd(adsID, Config.KindOf(adsID));
        _ads[adsID] = ad;
        _order.Add(ad);
    }

    public void LoadAds(string adsID)
    {
        var ad = Require(adsID, "LoadAds");
        if (ad is null || ad.Loading || (ad.Showing && ad.Kind is SimAdKind.Interstitial or SimAdKind.RewardedVideo))
        {
            return;
        }

        ad.Loading = true;
        ad.LoadDue = _sim.Now + Config.LoadDelay;
        if (!Config.PermissionOf(adsID))
        {
            ad.LoadFills = false;
            ad.FailReason = "no permission";
        }
        else
        {
            ad.LoadFills = _sim.Roll() < Config.FillOf(adsID);
            ad.FailReason = "no fill";
        }

        // Made now, so the frame the load lands in only hands it over.
        ad.LoadOutcome = ad.LoadFills ? Callback("onAdLoaded", ad.ID) : Callback("onAdFailedToLoad", ad.ID, ad.FailReason);
    }

    public void ShowAds(string adsID)
    {
        var ad = Require(adsID, "ShowAds");
        if (ad is null)
        {
            return;
        }

        switch (ad.Kind)
        {
            case SimAdKind.Banner or SimAdKind.Rect:
                ad.Showing = true;
                break;
            case SimAdKind.Interstitial when ad.Loaded && !ad.Showing:
                ad.Loaded = false;
                ad.Showing = true;
                Notify("onAdOpened", adsID);
                break;
            case SimAdKind.RewardedVideo when ad.Loaded && !ad.Showing && Config.PermissionOf(adsID):
                ad.Loaded = false;
                ad.Showing = true;
                ad.Watched = false;
                ad.VideoLeft = Config.VideoLengthOf(adsID);
                Notify("onAdStarted", adsID);
                Notify("onAdOpened", adsID);
                break;
            default:
                Log.Warning($"Simulated SDK: ShowAds(\"{adsID}\") with nothing loaded; nothing is shown.");
                break;
        }
    }

    public void HideAds(string adsID)
    {
        if (Require(adsID, "HideAds") is { Kind: SimAdKind.Banner or SimAdKind.Rect } ad)
        {
            ad.Showing = false;
        }
    }

    public bool AdsIsReady(string adsID) => _ads.TryGetValue(adsID, out var ad) && ad.Loaded;

    public void ForceUpdatePosition(string adsID, int x, int y)
    {
        if (Require(adsID, "ForceUpdatePosition") is { } ad)
        {
            ad.Position = new Vector2(x, y);
        }
    }

    public void Destory(string adsID)
    {
        if (_ads.Remove(adsID, out var ad))
        {
            _order.Remove(ad);
        }
    }

    public bool IsPermission(string adsID) => Config.PermissionOf(adsID);

    /// <summary>Finishes due loads and plays videos on; main thread, once a frame.</summary>
    internal void Tick(float dt)
    {
        var now = _sim.Now;
        for (var i = 0; i < _order.Count; i++)
        {
            var ad = _order[i];
            if (ad.Loading && now >= ad.LoadDue)
            {
                ad.Loading = false;
                ad.Loaded = ad.LoadFills;
                if (ad.LoadOutcome is { } outcome)
                {
                    ad.LoadOutcome = null;
                    _sim.Dispatch(outcome);
                }
            }

            if (ad is { Kind: SimAdKind.RewardedVideo, Showing: true, Watched: false })
            {
                ad.VideoLeft = Math.Max(0f, ad.VideoLeft - dt);
                if (ad.VideoLeft <= 0f)
                {
                    ad.Watched = true;
                    Notify("onAdRewarded", ad.ID, "complete", 1f);
                    Notify("onAdCompleted", ad.ID);
                }
            }
        }
    }

    /// <summary>The player closed a full-screen ad: a video closed before its end earns nothing.</summary>
    internal void Close(SimAd ad)
    {
        if (!ad.Showing)
        {
            return;
        }

        ad.Showing = false;
        if (ad.Kind == SimAdKind.RewardedVideo && !ad.Watched)
        {
            Notify("onAdRewarded", ad.ID, "skipped", 0f);
        }

        Notify("onAdClosed", ad.ID);
    }

    private SimAd? Require(string adsID, string call)
    {
        if (_ads.TryGetValue(adsID, out var ad))
        {
            return ad;
        }

        Log.Warning($"Simulated SDK: {call}(\"{adsID}\") for an ad that was never created.");
        return null;
    }

    private void Notify(string method, params object?[] args) => _sim.Dispatch(Callback(method, args));

    private Action Callback(string method, params object?[] args) => () => _listener.Invoke(method, args);
}
