/*
 * Declares the same four reports as IAnalysisAdapter for the native side; QXPluginSDKMgr hands out
 * the installed system's instance.
 */
namespace Kelp.Game.Sdk;

/// <summary>The native analytics calls.</summary>
public abstract class QXAnalysisPlugin
{
    public abstract void CustomEvent(string _eventID, Dictionary<string, object?>? _parameters);

    public abstract void onBegin(string _missionID);

    public abstract void onCompleted(string _missionID);

    public abstract void onFaild(string _missionID, string _failedCause);
}
