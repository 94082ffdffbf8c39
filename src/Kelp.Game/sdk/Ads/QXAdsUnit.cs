using Kelp.Game.Framework;

namespace Kelp.Game.Sdk.Ads;

/// <summary>
/// One placement: creates and loads its ad through the native plugin and, after a failed load,
/// keeps one repeating reload timer on the shared schedule until a load succeeds.
/// </summary>
public class QXAdsUnit
{
    public const float DefaultReLoadTime = 45f;
    public const int ReloadPriority = 1000;

    protected string m_AdsID;
    protected bool m_IsRewardedVideoAds;
    protected QXADSPlugin? m_QXADSPlugin;
    protected float m_ReLoadTime = DefaultReLoadTime;
    protected bool m_IsFailed;

    private readonly QXLoopHandler m_reloadHandler;

    public QXAdsUnit(string _adsID, bool _isRewardedvideo)
    {
        m_AdsID = _adsID;
        m_IsRewardedVideoAds = _isRewardedvideo;
        m_reloadHandler = reloadTick;
    }

    public bool IsRewardedVideoAds => m_IsRewardedVideoAds;

    public string AdsID => m_AdsID;

    public bool IsFailed => m_IsFailed;

    public virtual QXAdsCode ShowAds() => QXAdsCode.None;

    public virtual void HideAds() => m_QXADSPlugin?.HideAds(m_AdsID);

    public virtual bool AdsIsReady() => m_QXADSPlugin?.AdsIsReady(m_AdsID) ?? false;

    public virtual void ForceUpdatePosition(int _x, int _y) => m_QXADSPlugin?.ForceUpdatePosition(m_AdsID, _x, _y);

    public virtual void Destory() => m_QXADSPlugin?.Destory(m_AdsID);

    public virtual bool IsPermission() => m_QXADSPlugin?.IsPermission(m_AdsID) ?? false;

    public virtual void onAdLoaded()
    {
        m_IsFailed = false;
        QXSchedule.SP?.RemoveSchedule(m_reloadHandler, this);
    }

    public virtual void onAdFailedToLoad()
    {
        m_IsFailed = true;
        // Adding again for the same owner and handler restarts the one timer rather than adding another.
        QXSchedule.SP?.AddScheduleTimer(m_reloadHandler, this, m_ReLoadTime, 0f, -1, ReloadPriority, false);
    }

    public virtual void onAdOpened()
    {
    }

    public virtual void onAdClosed()
    {
    }

    public virtual void onAdLeftApplication()
    {
    }

    public virtual void onAdStarted()
    {
    }

    public virtual void onAdRewarded(string _type)
    {
    }

    public virtual void onAdCompleted()
    {
    }

    public void Create()
    {
        m_QXADSPlugin = QXPluginSDKMgr.QXADSPlugin;
        m_QXADSPlugin?.Create(m_AdsID);
    }

    public void Load() => m_QXADSPlugin?.LoadAds(m_AdsID);

    public void SetReLoadTime(float _time) => m_ReLoadTime = _time;

    private void reloadTick(float _dlt) => Load();
}
