/*
 * Looks up QXPluginSDKMgr.QXAnalysisPlugin on every call instead of keeping it, so a plugin set or
 * cleared later takes effect without a new adapter. Without a plugin, events are dropped.
 */
namespace Kelp.Game.Sdk;

/// <summary>Analytics straight to the native analytics plugin.</summary>
public sealed class BRAnalysisAdpater : IAnalysisAdapter
{
    public void CustomEvent(string _eventID, Dictionary<string, object?>? _parameters) => QXPluginSDKMgr.QXAnalysisPlugin?.CustomEvent(_eventID, _parameters);

    public void onBegin(string _missionID) => QXPluginSDKMgr.QXAnalysisPlugin?.onBegin(_missionID);

    public void onCompleted(string _missionID) => QXPluginSDKMgr.QXAnalysisPlugin?.onCompleted(_missionID);

    public void onFaild(string _missionID, string _cause) => QXPluginSDKMgr.QXAnalysisPlugin?.onFaild(_missionID, _cause);
}
