using System.Globalization;
using System.Text.Json;
using Kelp.Engine.Core;
using Kelp.Game.Framework;

namespace Kelp.Game.Sdk;

/// <summary>
/// When the game offers an interstitial: never in the first levels, never sooner than an interval after
/// the last one, and never in a level the player has just bought back into with a relive. The first level and the
/// interval are the publisher's to set, in the "interstitial" entry of the ad configuration resource.
/// </summary>
public sealed class KAdsPlacement
{
    public const float DefaultInterval = 60f;
    public const int DefaultFirstLevel = 4;

    private bool mRelived;

    /// <summary>Seconds that must pass between two interstitials (and from the start of the run to the first).</summary>
    public float InterstitialInterval { get; private set; } = DefaultInterval;

    /// <summary>The number of the first level that may end with an interstitial.</summary>
    public int InterstitialFirstLevel { get; private set; } = DefaultFirstLevel;

    /// <summary>The rules of this run; the defaults until the ad configuration has been read.</summary>
    public static KAdsPlacement Current { get; private set; } = new();

    /// <summary>Reads the rules from the ad configuration text; what it lacks or cannot be read keeps its default.</summary>
    public static KAdsPlacement Parse(string? _adsConfig)
    {
        var rules = new KAdsPlacement();
        if (string.IsNullOrWhiteSpace(_adsConfig))
        {
            return rules;
        }

        try
        {
            using var doc = JsonDocument.Parse(_adsConfig);
            if (doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty("ads", out var ads) && ads.ValueKind == JsonValueKind.Object
                && ads.TryGetProperty("interstitial", out var entry) && entry.ValueKind == JsonValueKind.Object)
            {
                if (entry.TryGetProperty("interval", out var interval) && interval.TryGetSingle(out var seconds) && seconds >= 0f)
                {
                    rules.InterstitialInterval = seconds;
                }

                if (entry.TryGetProperty("firstLevel", out var first) && first.TryGetInt32(out var level) && level >= 1)
                {
                    rules.InterstitialFirstLevel = level;
                }
            }
        }
        catch (JsonException e)
        {
            Log.Warning($"Ad placement: the ad configuration is not JSON ({e.Message}); interstitials follow the defaults.");
        }

        return rules;
    }

    /// <summary>Makes <paramref name="_rules"/> this run's rules and follows the relives and level starts of the game.</summary>
    public static void Install(KAdsPlacement _rules)
    {
        Current = _rules;
        if (KelpGame.Exists)
        {
            var game = KelpGame.Instance;
            game.AddEvent(KEventName.E_PartReset, _rules.OnRelive);
            game.AddEvent(KEventName.E_LevelProcess_Obj_Show, _rules.OnPartShown);
        }
    }

    /// <summary>Back to the defaults, for a new run in the same process.</summary>
    internal static void Reset()
    {
        if (KelpGame.Exists)
        {
            KelpGame.Instance.RemoveEvent(KEventName.E_PartReset, Current.OnRelive);
            KelpGame.Instance.RemoveEvent(KEventName.E_LevelProcess_Obj_Show, Current.OnPartShown);
        }

        Current = new KAdsPlacement();
    }

    /// <summary>Whether the level in play may end with an interstitial now (the interval is the ad unit's to keep).</summary>
    public bool AllowsInterstitial()
    {
        if (mRelived)
        {
            return false;
        }

        var id = KelpGame.Exists ? KelpGame.Instance.GetCurLevelIndex() : string.Empty;
        return int.TryParse(id, NumberStyles.Integer, CultureInfo.InvariantCulture, out var number) && number >= InterstitialFirstLevel;
    }

    private void OnRelive(object[] _payload) => mRelived = true;

    // A level that starts afresh (its first part shown) is a new attempt: the relive of the last one is behind the player.
    private void OnPartShown(object[] _payload)
    {
        if (_payload.Length > 0 && _payload[0] is 0)
        {
            mRelived = false;
        }
    }
}
