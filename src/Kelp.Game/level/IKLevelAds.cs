using System.Numerics;
using Kelp.Engine.Rendering;

namespace Kelp.Game.Level;

/// <summary>
/// What level play and the in-game panels need of the ads: banner and rectangle placements, the
/// interstitial and the rewarded video. The ad facade plugs its adapter in through <see cref="KLevelAds.Current"/>.
/// </summary>
public interface IKLevelAds
{
    void ShowBanner(string _adsId);

    /// <summary>Shows a placement at a scene position, seen through that camera (the rectangle ad of the panels).</summary>
    void ShowBanner(string _adsId, Vector3 _position, Camera? _camera);

    void HideBanner(string _adsId);

    void ShowInterstitial();

    bool AdsIsPermission(string _adsId);

    bool AdsIsReady(string _adsId);

    /// <summary>Plays a rewarded video; the handler gets whether it was watched to the end. When none can be shown the player is told and the handler is never called.</summary>
    void ShowRewardedVideo(Action<bool> _handler);
}

/// <summary>The ads seam of level play: no ads until the facade installs its adapter.</summary>
public static class KLevelAds
{
    public const string BannerAdsID = "banner";
    public const string RectAdsID = "rect";
    public const string InterstitialAdsID = "interstitial";
    public const string RewardedvideoAdsID = "rewardedvideo";

    public static IKLevelAds Current { get; set; } = new NoAds();

    /// <summary>Back to no ads, as before the facade starts.</summary>
    public static void Forget() => Current = new NoAds();

    private sealed class NoAds : IKLevelAds
    {
        public void ShowBanner(string _adsId)
        {
        }

        public void ShowBanner(string _adsId, Vector3 _position, Camera? _camera)
        {
        }

        public void HideBanner(string _adsId)
        {
        }

        public void ShowInterstitial()
        {
        }

        public bool AdsIsPermission(string _adsId) => false;

        public bool AdsIsReady(string _adsId) => false;

        public void ShowRewardedVideo(Action<bool> _handler)
        {
        }
    }
}
