/*
 * Takes reports of a mission's begin, completion and failure by mission ID, plus custom events
 * with optional parameters.
 */
namespace Kelp.Game.Sdk;

/// <summary>What the analytics facade forwards to.</summary>
public interface IAnalysisAdapter
{
    void CustomEvent(string _eventID, Dictionary<string, object?>? _parameters);

    void onBegin(string _missionID);

    void onCompleted(string _missionID);

    void onFaild(string _missionID, string _cause);
}
