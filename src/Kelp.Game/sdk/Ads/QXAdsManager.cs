using System.Numerics;
using Kelp.Engine.Rendering;
using Kelp.Game.Framework;

namespace Kelp.Game.Sdk.Ads;

/// <summary>
/// One unit per ad ID, and the native SDK's ad listener. Listener calls arrive on the SDK's thread and
/// are moved to the main thread before they touch a unit, since the units' reload timers live on the
/// main-thread schedule.
/// </summary>
public sealed class QXAdsManager : IQXADSListener
{
    public static readonly string Remove_ADS = "RemoveADS";

    private static readonly object instanceGate = new();
    private static QXAdsManager? _instance;

    private readonly Dictionary<string, QXAdsUnit> m_ADSUnits = new(4, StringComparer.Ordinal);
    private bool m_removeAds;

    private QXAdsManager()
    {
        if (KelpGame.Exists)
        {
            KelpGame.Instance.AddEvent(KEventName.Remove_ADS, onRemoveAds);
        }
    }

    public static QXAdsManager SP
    {
        get
        {
            lock (instanceGate)
            {
                return _instance ??= new QXAdsManager();
            }
        }
    }

    /// <summary>Whether ads other than the rewarded video have been removed.</summary>
    public bool RemoveAds => m_removeAds;

    public void Init(List<QXAdsUnit> _list, string _adsConfig, float _scaleFactor)
    {
        QXPluginSDKMgr.InitADS(_adsConfig, _scaleFactor);
        QXPluginSDKMgr.ADSListener = this;
        Loom.Initialize();
        foreach (var unit in _list)
        {
            if (m_removeAds && !unit.IsRewardedVideoAds)
            {
                continue;
            }

            unit.Create();
            unit.Load();
            m_ADSUnits[unit.AdsID] = unit;
        }
    }

    public QXAdsUnit? GetUnit(string _adsID) => m_ADSUnits.GetValueOrDefault(_adsID);

    public QXAdsCode ShowAds(string _adsID) => GetUnit(_adsID)?.ShowAds() ?? QXAdsCode.Null;

    public QXAdsCode ShowAds(string _adsID, Vector2 _pos, Camera? _camera)
    {
        var unit = GetUnit(_adsID);
        if (unit is null)
        {
            return QXAdsCode.Null;
        }

        var (x, y) = QXPluginSDKUtils.GetCustomBannerPosition(_pos, _camera);
        var code = unit.ShowAds();
        unit.ForceUpdatePosition(x, y);
        return code;
    }

    public void HideAds(string _adsID) => GetUnit(_adsID)?.HideAds();

    public void ForceUpdatePosition(string _adsID, int _x, int _y) => GetUnit(_adsID)?.ForceUpdatePosition(_x, _y);

    public bool AdsIsReady(string _adsID) => GetUnit(_adsID)?.AdsIsReady() ?? false;

    public bool AdsIsPermission(string _adsID) => GetUnit(_adsID)?.IsPermission() ?? false;

    public void Empty()
    {
    }

    public void onAdLoaded(string _adsID) => OnMain(_adsID, static u => u.onAdLoaded());

    public void onAdFailedToLoad(string _adsID, string _errorReason) => OnMain(_adsID, static u => u.onAdFailedToLoad());

    public void onAdStarted(string _adsID) => OnMain(_adsID, static u => u.onAdStarted());

    public void onAdOpened(string _adsID) => OnMain(_adsID, static u => u.onAdOpened());

    public void onAdClosed(string _adsID) => OnMain(_adsID, static u => u.onAdClosed());

    public void onAdLeftApplication(string _adsID) => OnMain(_adsID, static u => u.onAdLeftApplication());

    public void onAdRewarded(string _adsID, string _type, float _amount) => OnMain(_adsID, u => u.onAdRewarded(_type));

    public void onAdCompleted(string _adsID) => OnMain(_adsID, static u => u.onAdCompleted());

    /// <summary>Forgets the shared instance (and its event handler), for a new run in the same process.</summary>
    internal static void Reset()
    {
        lock (instanceGate)
        {
            if (_instance is not null && KelpGame.Exists)
            {
                KelpGame.Instance.RemoveEvent(KEventName.Remove_ADS, _instance.onRemoveAds);
            }

            _instance = null;
        }
    }

    // The unit is looked up when the action runs, so a unit removed in between is not touched.
    private void OnMain(string _adsID, Action<QXAdsUnit> _action) =>
        Loom.QueueOnMainThread(_ =>
        {
            if (GetUnit(_adsID) is { } unit)
            {
                _action(unit);
            }
        });

    private void onRemoveAds(object[] _payload)
    {
        m_removeAds = true;
        var removed = new List<string>();
        foreach (var (id, unit) in m_ADSUnits)
        {
            if (unit is not QXRewardedvideoUnit)
            {
                unit.Destory();
                removed.Add(id);
            }
        }

        foreach (var id in removed)
        {
            m_ADSUnits.Remove(id);
        }
    }
}
