using System.Numerics;
using Kelp.Engine.Rendering;
using Kelp.Game.Decoration;
using Kelp.Game.Level;

namespace Kelp.Game.Sdk;

/// <summary>Plugs the ad facade into the places that show ads: level play, its panels and decoration.</summary>
public static class BRGameAdsHooks
{
    public static void Install()
    {
        KLevelAds.Current = new LevelAds();
        KDressHooks.RewardedVideo = static handler => AdsUtils.Instance.ShowRewardedVideo(payload => handler(payload));
    }

    private sealed class LevelAds : IKLevelAds
    {
        public void ShowBanner(string _adsId) => BRADSManager.ShowBanner(_adsId);

        public void ShowBanner(string _adsId, Vector3 _position, Camera? _camera) =>
            BRADSManager.ShowBanner(_adsId, new Vector2(_position.X, _position.Y), _camera);

        public void HideBanner(string _adsId) => BRADSManager.HideBanner(_adsId);

        public void ShowInterstitial() => BRADSManager.ShowInterstitial();

        public bool AdsIsPermission(string _adsId) => BRADSManager.AdsIsPermission(_adsId);

        public bool AdsIsReady(string _adsId) => BRADSManager.AdsIsReady(_adsId);

        public void ShowRewardedVideo(Action<bool> _handler) =>
            AdsUtils.Instance.ShowRewardedVideo(payload => _handler(payload.Length > 0 && payload[0] is true));
    }
}
