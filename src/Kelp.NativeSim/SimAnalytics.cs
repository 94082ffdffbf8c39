/*
 * Records the game's analytics and custom SDK calls locally instead of sending them anywhere. The
 * analytics methods all funnel into Append, which builds one JSON object in memory and then adds
 * it to the file under a lock. Custom calls go to an in-memory list and the log. NativeSimulator
 * creates both objects in "InitAnalysis" and "InitOtherSDK", and reads the second one's Config and
 * Calls for its channel name and CustomCalls.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Kelp.Engine.Bridge;
using Kelp.Engine.Core;

namespace Kelp.NativeSim;

/// <summary>The analytics object "InitAnalysis" hands back: each call is appended as one JSON line to the log file.</summary>
public sealed class SimAnalytics
{
    public const string ClassName = "com.quox.qxpluginsdk.QXAnalysisWrapper";
    public const string FileName = "analytics.jsonl";

    private readonly NativeSimulator _sim;
    private readonly Lock _gate = new();

    internal SimAnalytics(NativeSimulator sim, string directory, string? config)
    {
        _sim = sim;
        FilePath = Path.Combine(directory, FileName);
        Config = config;
    }

    /// <summary>Where the lines go: the data directory's "analytics.jsonl".</summary>
    public string FilePath { get; }

    internal string? Config { get; }

    /// <summary>
    /// Parameters that are not a JavaHashMap become null here, so the line is written without
    /// "params" and no error is raised.
    /// </summary>
    public void CustomEvent(string eventID, object? parameters) => Append("CustomEvent", eventID, null, parameters as JavaHashMap);

    public void onBegin(string missionID) => Append("onBegin", missionID, null, null);

    public void onCompleted(string missionID) => Append("onCompleted", missionID, null, null);

    public void onFaild(string missionID, string failedCause) => Append("onFaild", missionID, failedCause, null);

    /// <summary>
    /// Null cause or parameters leave their property out. At 12.3456 s, onFaild("m1", "timeout")
    /// gives {"time":12.346,"call":"onFaild","id":"m1","cause":"timeout"}.
    /// </summary>
    private void Append(string call, string id, string? cause, JavaHashMap? parameters)
    {
        var buffer = new MemoryStream();
        // The writer must be disposed before the buffer is read, since disposing flushes its
        // pending bytes.
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteNumber("time", Math.Round(_sim.Now, 3));
            json.WriteString("call", call);
            json.WriteString("id", id);
            if (cause is not null)
            {
                json.WriteString("cause", cause);
            }

            if (parameters is not null)
            {
                json.WriteStartObject("params");
                foreach (var (key, value) in parameters.Entries)
                {
                    var name = Convert.ToString(key, CultureInfo.InvariantCulture) ?? "";
                    switch (value)
                    {
                        case double number:
                            json.WriteNumber(name, number);
                            break;
                        case bool flag:
                            json.WriteBoolean(name, flag);
                            break;
                        case null:
                            json.WriteNull(name);
                            break;
                        // Only double, bool and null keep their JSON type; a boxed int 3 lands
                        // here and is written as "3".
                        default:
                            json.WriteString(name, Convert.ToString(value, CultureInfo.InvariantCulture));
                            break;
                    }
                }

                json.WriteEndObject();
            }

            json.WriteEndObject();
        }

        // The writer does not indent and escapes line breaks inside strings, so the added newline
        // is the only one per record.
        var line = Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
        try
        {
            lock (_gate)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
                File.AppendAllText(FilePath, line);
            }
        }
        catch (IOException e)
        {
            // After an IOException the record is dropped, not retried, and the game carries on.
            Log.Error($"Simulated SDK: cannot append to the analytics log {FilePath}: {e.Message}");
        }
    }
}

/// <summary>The other-SDK object "InitOtherSDK" hands back: custom calls are logged and remembered.</summary>
public sealed class SimOtherSdk
{
    public const string ClassName = "com.quox.qxpluginsdk.QXOtherSDKWrapper";

    private readonly List<(string Sdk, string Method)> _calls = [];

    internal SimOtherSdk(string? config) => Config = config;

    /// <summary>
    /// Kept as raw text; NativeSimulator.ChannelName parses it on each request and copes with null
    /// or invalid JSON.
    /// </summary>
    internal string? Config { get; }

    internal IReadOnlyList<(string Sdk, string Method)> Calls => _calls;

    public void CustomMethod(string sdkName, string methodName)
    {
        _calls.Add((sdkName, methodName));
        Log.Info($"Simulated SDK: custom call {sdkName}.{methodName}.");
    }
}
