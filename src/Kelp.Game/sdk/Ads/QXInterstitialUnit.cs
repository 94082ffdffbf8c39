/*
 * A scheduled tick adds up time until the interval set by Init is reached. In manual mode that
 * opens the way for one ShowAds call, and a successful show starts the next wait; in automatic
 * mode the tick shows the ad itself and ShowAds only answers None. Without an interval, manual
 * shows depend on readiness alone.
 */
using Kelp.Game.Framework;

namespace Kelp.Game.Sdk.Ads;

/// <summary>A full-screen interstitial, optionally held back (or shown by itself) until an interval has passed.</summary>
public sealed class QXInterstitialUnit : QXAdsUnit
{
    public const int IntervalPriority = 500;

    private bool m_TimeFullAuto;
    private float m_FullTime = -1f;
    private bool m_Timing;
    private float m_CurTime;
    private bool m_TimeFull;

    public QXInterstitialUnit(string _adsID)
        : base(_adsID, false)
    {
        m_ReLoadTime = DefaultReLoadTime;
    }

    public void Init(bool _autoShow, float _time)
    {
        m_TimeFullAuto = _autoShow;
        m_FullTime = _time;
        if (_time > 0f)
        {
            m_Timing = true;
            QXSchedule.SP?.AddScheduleEntry(_interstitialTime, this, IntervalPriority, false);
        }
    }

    public override QXAdsCode ShowAds()
    {
        if (m_TimeFullAuto)
        {
            return QXAdsCode.None;
        }

        if (m_FullTime <= 0f)
        {
            return _showInterstitial();
        }

        if (!m_TimeFull)
        {
            return QXAdsCode.None;
        }

        // Only a successful show uses up the finished interval; after NoReady the caller can try
        // again at once.
        var code = _showInterstitial();
        if (code == QXAdsCode.OK)
        {
            m_TimeFull = false;
            m_Timing = true;
        }

        return code;
    }

    public override void onAdOpened() => QXPluginSDKMgr.SetAppPauseOnBackground(true);

    public override void onAdClosed()
    {
        QXPluginSDKMgr.SetAppPauseOnBackground(false);
        // A shown ad is spent, so the next one is requested as soon as this one closes.
        Load();
    }

    private QXAdsCode _showInterstitial()
    {
        if (!(m_QXADSPlugin?.AdsIsReady(m_AdsID) ?? false))
        {
            return QXAdsCode.NoReady;
        }

        m_QXADSPlugin.ShowAds(m_AdsID);
        return QXAdsCode.OK;
    }

    private void _interstitialTime(float _dlt)
    {
        if (!m_Timing)
        {
            return;
        }

        m_CurTime += _dlt;
        if (m_CurTime < m_FullTime)
        {
            return;
        }

        // In manual mode the clock stops at a full interval, so waiting longer earns no second
        // show. With 60 s, a call at 200 s still gets one ad, then a new 60 s begins.
        if (!m_TimeFullAuto)
        {
            m_TimeFull = true;
            m_Timing = false;
            m_CurTime = 0f;
        }
        else if (!m_IsFailed && _showInterstitial() == QXAdsCode.OK)
        {
            // Reset only after a show; otherwise the time stays full and each later tick tries
            // again.
            m_CurTime = 0f;
        }
    }
}
