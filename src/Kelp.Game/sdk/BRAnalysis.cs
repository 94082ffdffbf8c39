/*
 * Relays mission and custom events to one static adapter, which BRPluginSDKUtil installs after the
 * analytics configuration deciphers and clears again for a new run. Events sent while no adapter
 * is set are lost, not kept for later delivery.
 */
namespace Kelp.Game.Sdk;

/// <summary>The game's analytics facade; silent until analytics start-up installs an adapter.</summary>
public static class BRAnalysis
{
    private static IAnalysisAdapter? m_AnalysisAdapter;

    public static IAnalysisAdapter? Adapter => m_AnalysisAdapter;

    public static void Init(IAnalysisAdapter? _adapter) => m_AnalysisAdapter = _adapter;

    public static void CustomEvent(string _eventID, Dictionary<string, object?>? _parameters) => m_AnalysisAdapter?.CustomEvent(_eventID, _parameters);

    public static void onBegin(string _missionID) => m_AnalysisAdapter?.onBegin(_missionID);

    public static void onCompleted(string _missionID) => m_AnalysisAdapter?.onCompleted(_missionID);

    public static void onFaild(string _missionID, string _cause) => m_AnalysisAdapter?.onFaild(_missionID, _cause);
}
