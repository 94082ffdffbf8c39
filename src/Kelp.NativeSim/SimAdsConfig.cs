using System.Text.Json;
using System.Text.Json.Serialization;
using Kelp.Engine.Core;

namespace Kelp.NativeSim;

/// <summary>What kind of placement an ad ID is.</summary>
public enum SimAdKind
{
    Banner,
    Rect,
    Interstitial,
    RewardedVideo,
}

/// <summary>The rules of one placement: how often a load fills, whether the ad is permitted, how long a video runs.</summary>
public sealed class SimAdRule
{
    /// <summary>Chance (0…1) that a load succeeds.</summary>
    [JsonPropertyName("fill")]
    public double? Fill { get; set; }

    [JsonPropertyName("permission")]
    public bool? Permission { get; set; }

    /// <summary>Seconds a rewarded video plays before it counts as watched.</summary>
    [JsonPropertyName("videoLength")]
    public float? VideoLength { get; set; }

    /// <summary>"banner", "rect", "interstitial" or "rewardedvideo"; unset: taken from the ad ID.</summary>
    [JsonPropertyName("kind")]
    public string? Kind { get; set; }
}

/// <summary>
/// The simulated SDK's reading of the ad configuration text the game hands to "InitAds": a JSON object
/// with "loadDelay" (seconds until a load reports), "defaults" and per-ID "ads" rules. Every value can
/// also be changed at run time.
/// </summary>
public sealed class SimAdsConfig
{
    [JsonPropertyName("loadDelay")]
    public float LoadDelay { get; set; } = 1f;

    [JsonPropertyName("defaults")]
    public SimAdRule Defaults { get; set; } = new();

    [JsonPropertyName("ads")]
    public Dictionary<string, SimAdRule> Ads { get; set; } = new(StringComparer.Ordinal);

    /// <summary>Reads the configuration text; a bad or empty text gives the defaults (fill 1, permitted, 15 s videos), logged.</summary>
    public static SimAdsConfig Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            Log.Warning("Simulated SDK: the ad configuration is empty; every ad fills and is permitted.");
            return new SimAdsConfig();
        }

        try
        {
            var config = JsonSerializer.Deserialize<SimAdsConfig>(text) ?? new SimAdsConfig();
            config.Ads = new Dictionary<string, SimAdRule>(config.Ads ?? [], StringComparer.Ordinal);
            config.Defaults ??= new SimAdRule();
            return config;
        }
        catch (JsonException e)
        {
            Log.Error($"Simulated SDK: the ad configuration is not valid JSON ({e.Message}); using the defaults.");
            return new SimAdsConfig();
        }
    }

    /// <summary>The rule of an ID: its own entry, else that of the ID without a "-zh" ending, else the defaults.</summary>
    public SimAdRule RuleOf(string adsID)
    {
        if (Ads.TryGetValue(adsID, out var rule))
        {
            return rule;
        }

        return Ads.TryGetValue(BaseID(adsID), out rule) ? rule : Defaults;
    }

    public double FillOf(string adsID) => Math.Clamp(RuleOf(adsID).Fill ?? Defaults.Fill ?? 1d, 0d, 1d);

    public bool PermissionOf(string adsID) => RuleOf(adsID).Permission ?? Defaults.Permission ?? true;

    public float VideoLengthOf(string adsID) => Math.Max(0f, RuleOf(adsID).VideoLength ?? Defaults.VideoLength ?? 15f);

    public SimAdKind KindOf(string adsID) => (RuleOf(adsID).Kind ?? BaseID(adsID)).ToLowerInvariant() switch
    {
        "rect" => SimAdKind.Rect,
        "interstitial" => SimAdKind.Interstitial,
        "rewardedvideo" or "video" => SimAdKind.RewardedVideo,
        _ => SimAdKind.Banner,
    };

    /// <summary>Sets (or adds) the rule of an ID, for debug keys and tests.</summary>
    public SimAdRule Set(string adsID, double? fill = null, bool? permission = null, float? videoLength = null)
    {
        if (!Ads.TryGetValue(adsID, out var rule))
        {
            Ads[adsID] = rule = new SimAdRule();
        }

        rule.Fill = fill ?? rule.Fill;
        rule.Permission = permission ?? rule.Permission;
        rule.VideoLength = videoLength ?? rule.VideoLength;
        return rule;
    }

    private static string BaseID(string adsID) => adsID.EndsWith("-zh", StringComparison.Ordinal) ? adsID[..^3] : adsID;
}
