/*
 * Banner and preload calls do nothing, and the queries answer true for every ID. A rewarded video
 * reports success through the same game event as the real unit, so reward code runs unchanged.
 */
using System.Numerics;
using Kelp.Engine.Rendering;
using Kelp.Game.Framework;
using Kelp.Game.Sdk.Ads;

namespace Kelp.Game.Sdk;

/// <summary>An adapter for trying the game without ads: everything is permitted and ready, and every video is watched.</summary>
public sealed class AdsDebug : IADSAdapter
{
    public void ShowBanner(string _adsID)
    {
    }

    public void ShowBanner(string _adsID, Vector2 _pos, Camera? _camera)
    {
    }

    public void HideBanner(string _adsID)
    {
    }

    public void ForceUpdatePosition(string _adsID, int _x, int _y)
    {
    }

    public void PreLoadInterstitial()
    {
    }

    public void PreLoadRewardedVideo()
    {
    }

    public int ShowInterstitial() => (int)QXAdsCode.OK;

    public int ShowRewardedVideo()
    {
        if (KelpGame.Exists)
        {
            // Sent before this method returns, so a caller must have its handler in place before
            // asking for the video.
            KelpGame.Instance.SendEvent(KEventName.RewardedVideoOverADS, true);
        }

        return (int)QXAdsCode.OK;
    }

    public bool AdsIsPermission(string _adsID) => true;

    public bool AdsIsReady(string _adsID) => true;
}
