using System.Numerics;
using Kelp.Engine.Rendering;

namespace Kelp.Game.Sdk;

/// <summary>What the ad facade forwards to; the two int results are <see cref="Ads.QXAdsCode"/> values.</summary>
public interface IADSAdapter
{
    void ShowBanner(string _adsID);

    void ShowBanner(string _adsID, Vector2 _pos, Camera? _camera);

    void HideBanner(string _adsID);

    void ForceUpdatePosition(string _adsID, int _x, int _y);

    void PreLoadInterstitial();

    void PreLoadRewardedVideo();

    int ShowInterstitial();

    int ShowRewardedVideo();

    bool AdsIsPermission(string _adsID);

    bool AdsIsReady(string _adsID);
}
