/*
 * Builds the four ad units, hands them to QXAdsManager and then forwards each request to it by ad
 * ID. Init must run first: until it has finished, the banner calls do nothing, the two queries
 * answer false and the two show calls return QXAdsCode.Error. Init also installs the placement
 * rules read from the same configuration text, so KAdsPlacement.Current and the interstitial unit
 * agree on the interval.
 */
using System.Numerics;
using Kelp.Engine.Rendering;
using Kelp.Game.Sdk.Ads;

namespace Kelp.Game.Sdk;

/// <summary>The game's ad adapter: the facade's requests mapped onto the ad manager's four units.</summary>
public sealed class QXAdsToBRAdsAdpater : IADSAdapter
{
    private bool m_Init;

    public bool IsInit => m_Init;

    public void Init(string _adsConfig, float _scaleFactor, bool _isZhAds)
    {
        // A second run would append the language suffix to the shared IDs again, giving "-zh-zh",
        // and register the placement's event handlers anew.
        if (m_Init)
        {
            return;
        }

        // Parsed before the units are made because the interstitial unit takes its interval from
        // it; the first-level and relive rules stay with the installed placement.
        var placement = KAdsPlacement.Parse(_adsConfig);
        KAdsPlacement.Install(placement);
        QXAdsManager.SP.Init(createQXAdsUnit(_isZhAds, placement.InterstitialInterval), _adsConfig, _scaleFactor);
        m_Init = true;
    }

    public void ShowBanner(string _adsID)
    {
        if (m_Init)
        {
            QXAdsManager.SP.ShowAds(_adsID);
        }
    }

    public void ShowBanner(string _adsID, Vector2 _pos, Camera? _camera)
    {
        if (m_Init)
        {
            QXAdsManager.SP.ShowAds(_adsID, _pos, _camera);
        }
    }

    public void HideBanner(string _adsID)
    {
        if (m_Init)
        {
            QXAdsManager.SP.HideAds(_adsID);
        }
    }

    public void ForceUpdatePosition(string _adsID, int _x, int _y)
    {
        if (m_Init)
        {
            QXAdsManager.SP.ForceUpdatePosition(_adsID, _x, _y);
        }
    }

    // The units reload by themselves after every close and failure.
    public void PreLoadInterstitial()
    {
    }

    public void PreLoadRewardedVideo()
    {
    }

    /// <summary>
    /// The ID is read at each call, so it matches the unit even after Init has added a suffix.
    /// </summary>
    public int ShowInterstitial() => (int)(m_Init ? QXAdsManager.SP.ShowAds(BRADSManager.InterstitialAdsID) : QXAdsCode.Error);

    public int ShowRewardedVideo() => (int)(m_Init ? QXAdsManager.SP.ShowAds(BRADSManager.RewardedvideoAdsID) : QXAdsCode.Error);

    public bool AdsIsPermission(string _adsID) => m_Init && QXAdsManager.SP.AdsIsPermission(_adsID);

    public bool AdsIsReady(string _adsID) => m_Init && QXAdsManager.SP.AdsIsReady(_adsID);

    private static List<QXAdsUnit> createQXAdsUnit(bool _isZhAds, float _interstitialInterval)
    {
        if (_isZhAds && BRHelpUtils.SystemLanguage == "zh-cn")
        {
            // Changes the shared IDs themselves, before the units are built from them, so that
            // later requests using BRADSManager's IDs name the same units. Both the flag and a
            // "zh-cn" system language are needed; otherwise the IDs stay as they are.
            BRADSManager.BannerAdsID += "-zh";
            BRADSManager.RectAdsID += "-zh";
            BRADSManager.InterstitialAdsID += "-zh";
            BRADSManager.RewardedvideoAdsID += "-zh";
        }

        var banner = new QXBannerUnit(BRADSManager.BannerAdsID);
        var rect = new QXBannerUnit(BRADSManager.RectAdsID);
        var interstitial = new QXInterstitialUnit(BRADSManager.InterstitialAdsID);
        var video = new QXRewardedvideoUnit(BRADSManager.RewardedvideoAdsID);

        // Never shown by itself; held back until the publisher's interval has passed since the last one.
        interstitial.Init(false, _interstitialInterval);
        banner.SetReLoadTime(QXAdsUnit.DefaultReLoadTime);
        rect.SetReLoadTime(QXAdsUnit.DefaultReLoadTime);
        interstitial.SetReLoadTime(QXAdsUnit.DefaultReLoadTime);
        video.SetReLoadTime(QXAdsUnit.DefaultReLoadTime);
        return [banner, rect, interstitial, video];
    }
}
