using System.Globalization;
using Kelp.Engine.Bridge;

namespace Kelp.Game.Sdk.Android;

/// <summary>Analytics calls on the Java analytics object; parameters cross as a java.util.HashMap of strings, booleans and doubles.</summary>
public sealed class QXAnalysisPluginAndroid : QXAnalysisPlugin
{
    private const string PutSignature = "(Ljava/lang/Object;Ljava/lang/Object;)Ljava/lang/Object;";

    private static JavaObject? m_QXAnalysisWrapper;

    public QXAnalysisPluginAndroid(JavaObject? _analysis)
    {
        m_QXAnalysisWrapper = _analysis;
    }

    public override void CustomEvent(string _eventID, Dictionary<string, object?>? _parameters)
    {
        if (m_QXAnalysisWrapper is null)
        {
            return;
        }

        if (_parameters is null || _parameters.Count == 0)
        {
            m_QXAnalysisWrapper.Call("CustomEvent", _eventID, null);
            return;
        }

        var map = new JavaObject(JavaRegistry.HashMapClass, _parameters.Count);
        var put = map.GetMethodId("put", PutSignature);
        foreach (var (key, value) in _parameters)
        {
            var javaKey = new JavaObject(JavaRegistry.StringClass, key);
            map.Call(put, javaKey, ToJava(value));
        }

        m_QXAnalysisWrapper.Call("CustomEvent", _eventID, map);
    }

    public override void onBegin(string _missionID) => m_QXAnalysisWrapper?.Call("onBegin", _missionID);

    public override void onCompleted(string _missionID) => m_QXAnalysisWrapper?.Call("onCompleted", _missionID);

    public override void onFaild(string _missionID, string _failedCause) => m_QXAnalysisWrapper?.Call("onFaild", _missionID, _failedCause);

    // Each value as its Java type: text as a String, true/false as a Boolean, null as null, and numbers
    // as doubles built from their text, as the native side reads every number as one.
    private static JavaObject? ToJava(object? _value) => _value switch
    {
        null => null,
        string text => new JavaObject(JavaRegistry.StringClass, text),
        bool flag => new JavaObject(JavaRegistry.BooleanClass, flag),
        sbyte or byte or short or ushort or int or uint or long or ulong or float or double or decimal =>
            new JavaObject(JavaRegistry.DoubleClass, Convert.ToString(_value, CultureInfo.InvariantCulture)!),
        _ => new JavaObject(JavaRegistry.StringClass, Convert.ToString(_value, CultureInfo.InvariantCulture) ?? ""),
    };
}
