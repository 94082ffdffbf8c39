/*
 * ShowAds checks permission, then readiness, and starts the video. The result comes later through
 * onAdRewarded, which sends it on as a game event, while closing the ad lifts the background pause
 * and loads the next video.
 */
using Kelp.Game.Framework;

namespace Kelp.Game.Sdk.Ads;

/// <summary>The rewarded video: its reward callback becomes the game event <see cref="KEventName.RewardedVideoOverADS"/>.</summary>
public sealed class QXRewardedvideoUnit : QXAdsUnit
{
    public const string CompleteType = "complete";

    public QXRewardedvideoUnit(string _adsID)
        : base(_adsID, true)
    {
        m_ReLoadTime = DefaultReLoadTime;
    }

    public override QXAdsCode ShowAds()
    {
        // A unit whose plugin is not set yet also answers NoPermission, and past this check the
        // plugin is known to exist.
        if (!(m_QXADSPlugin?.IsPermission(m_AdsID) ?? false))
        {
            return QXAdsCode.NoPermission;
        }

        if (!m_QXADSPlugin.AdsIsReady(m_AdsID))
        {
            return QXAdsCode.NoReady;
        }

        m_QXADSPlugin.ShowAds(m_AdsID);
        return QXAdsCode.OK;
    }

    public override void onAdStarted() => QXPluginSDKMgr.SetAppPauseOnBackground(true);

    public override void onAdClosed()
    {
        QXPluginSDKMgr.SetAppPauseOnBackground(false);
        Load();
    }

    /// <summary>
    /// The comparison is exact and case-sensitive; other types still send the event, with false.
    /// </summary>
    public override void onAdRewarded(string _type) => _rewardedVideoOver(_type == CompleteType);

    private static void _rewardedVideoOver(bool _completed)
    {
        if (KelpGame.Exists)
        {
            KelpGame.Instance.SendEvent(KEventName.RewardedVideoOverADS, _completed);
        }
    }
}
