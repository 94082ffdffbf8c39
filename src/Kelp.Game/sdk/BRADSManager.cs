using System.Numerics;
using Kelp.Engine.Rendering;
using Kelp.Game.Level;

namespace Kelp.Game.Sdk;

/// <summary>The game's ad facade: every call is safe before an adapter is installed (nothing, false or 0).</summary>
public static class BRADSManager
{
    public static string RewardedVideoOver_ADS = "RewardedVideoOverADS";
    public static string BannerAdsID = "banner";
    public static string RectAdsID = "rect";
    public static string InterstitialAdsID = "interstitial";
    public static string RewardedvideoAdsID = "rewardedvideo";

    private static IADSAdapter? m_ADSAdapter;

    public static IADSAdapter? Adapter => m_ADSAdapter;

    public static void Init(IADSAdapter? _adapter) => m_ADSAdapter = _adapter;

    /// <summary>The SDK's name of a placement: the one place a unit becomes a name (with the "-zh" ending once ads start on Simplified Chinese).</summary>
    public static string IdOf(KAdUnit _unit) => _unit switch
    {
        KAdUnit.Banner => BannerAdsID,
        KAdUnit.Rect => RectAdsID,
        KAdUnit.Interstitial => InterstitialAdsID,
        KAdUnit.RewardedVideo => RewardedvideoAdsID,
        _ => throw new ArgumentOutOfRangeException(nameof(_unit), _unit, "not an ad placement"),
    };

    public static void ShowBanner(string _adsID) => m_ADSAdapter?.ShowBanner(_adsID);

    public static void ShowBanner(string _adsID, Vector2 _pos, Camera? _camera) => m_ADSAdapter?.ShowBanner(_adsID, _pos, _camera);

    public static void HideBanner(string _adsID) => m_ADSAdapter?.HideBanner(_adsID);

    public static void ForceUpdatePosition(string _adsID, int _x, int _y) => m_ADSAdapter?.ForceUpdatePosition(_adsID, _x, _y);

    public static void PreLoadInterstitial() => m_ADSAdapter?.PreLoadInterstitial();

    public static void PreLoadRewardedVideo() => m_ADSAdapter?.PreLoadRewardedVideo();

    public static int ShowInterstitial() => m_ADSAdapter?.ShowInterstitial() ?? 0;

    public static int ShowRewardedVideo() => m_ADSAdapter?.ShowRewardedVideo() ?? 0;

    public static bool AdsIsPermission(string _adsID) => m_ADSAdapter?.AdsIsPermission(_adsID) ?? false;

    public static bool AdsIsReady(string _adsID) => m_ADSAdapter?.AdsIsReady(_adsID) ?? false;

    /// <summary>The IDs and adapter of a fresh run, for a new run in the same process.</summary>
    internal static void Reset()
    {
        BannerAdsID = "banner";
        RectAdsID = "rect";
        InterstitialAdsID = "interstitial";
        RewardedvideoAdsID = "rewardedvideo";
        m_ADSAdapter = null;
    }
}
