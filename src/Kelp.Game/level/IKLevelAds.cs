using System.Numerics;
using Kelp.Engine.Rendering;

namespace Kelp.Game.Level;

/// <summary>The ad placements the game shows; the ad facade knows each one's unit name on the SDK side.</summary>
public enum KAdUnit
{
    Banner,
    Rect,
    Interstitial,
    RewardedVideo,
}

/// <summary>
/// What level play and the in-game panels need of the ads: banner and rectangle placements, the
/// interstitial and the rewarded video. The ad facade plugs its adapter in through <see cref="KLevelAds.Current"/>.
/// </summary>
public interface IKLevelAds
{
    void ShowBanner(KAdUnit _unit);

    /// <summary>Shows a placement at a scene position, seen through that camera; no camera: the position is already in screen pixels (an overlay canvas).</summary>
    void ShowBanner(KAdUnit _unit, Vector3 _position, Camera? _camera);

    void HideBanner(KAdUnit _unit);

    void ShowInterstitial();

    bool AdsIsPermission(KAdUnit _unit);

    bool AdsIsReady(KAdUnit _unit);

    /// <summary>Plays a rewarded video; the handler gets whether it was watched to the end. When none can be shown the player is told and the handler is never called.</summary>
    void ShowRewardedVideo(Action<bool> _handler);
}

/// <summary>The ads seam of level play: no ads until the facade installs its adapter.</summary>
public static class KLevelAds
{
    public static IKLevelAds Current { get; set; } = new NoAds();

    /// <summary>Back to no ads, as before the facade starts.</summary>
    public static void Forget() => Current = new NoAds();

    private sealed class NoAds : IKLevelAds
    {
        public void ShowBanner(KAdUnit _unit)
        {
        }

        public void ShowBanner(KAdUnit _unit, Vector3 _position, Camera? _camera)
        {
        }

        public void HideBanner(KAdUnit _unit)
        {
        }

        public void ShowInterstitial()
        {
        }

        public bool AdsIsPermission(KAdUnit _unit) => false;

        public bool AdsIsReady(KAdUnit _unit) => false;

        public void ShowRewardedVideo(Action<bool> _handler)
        {
        }
    }
}
