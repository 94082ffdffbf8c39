namespace Kelp.Game.Sdk.Ads;

/// <summary>A banner: shown on request without a verdict, hidden and placed by the base calls.</summary>
public sealed class QXBannerUnit : QXAdsUnit
{
    public QXBannerUnit(string _adsID)
        : base(_adsID, false)
    {
        m_ReLoadTime = DefaultReLoadTime;
    }

    public override QXAdsCode ShowAds()
    {
        m_QXADSPlugin?.ShowAds(m_AdsID);
        return QXAdsCode.None;
    }
}
