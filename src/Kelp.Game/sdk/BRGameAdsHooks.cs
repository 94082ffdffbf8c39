/*
 * Connects level and decoration code to BRADSManager and AdsUtils through two static hooks.
 * Install assigns both, so a repeated call replaces them and does not stack handlers. Placement
 * names are resolved on each call, because the IDs in BRADSManager can change while the game runs.
 */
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
        public void ShowBanner(KAdUnit _unit) => BRADSManager.ShowBanner(BRADSManager.IdOf(_unit));

        public void ShowBanner(KAdUnit _unit, Vector3 _position, Camera? _camera) =>
            BRADSManager.ShowBanner(BRADSManager.IdOf(_unit), new Vector2(_position.X, _position.Y), _camera);

        public void HideBanner(KAdUnit _unit) => BRADSManager.HideBanner(BRADSManager.IdOf(_unit));

        /// <summary>
        /// The placement rule is asked first, and the facade's int result is discarded, so the
        /// caller never learns whether an ad was shown.
        /// </summary>
        public void ShowInterstitial()
        {
            if (KAdsPlacement.Current.AllowsInterstitial())
            {
                BRADSManager.ShowInterstitial();
            }
        }

        public bool AdsIsPermission(KAdUnit _unit) => BRADSManager.AdsIsPermission(BRADSManager.IdOf(_unit));

        public bool AdsIsReady(KAdUnit _unit) => BRADSManager.AdsIsReady(BRADSManager.IdOf(_unit));

        /// <summary>
        /// Reduces the payload to one flag: [true] gives true, while an empty payload or ["true"]
        /// gives false.
        /// </summary>
        public void ShowRewardedVideo(Action<bool> _handler) =>
            AdsUtils.Instance.ShowRewardedVideo(payload => _handler(payload.Length > 0 && payload[0] is true));
    }
}
