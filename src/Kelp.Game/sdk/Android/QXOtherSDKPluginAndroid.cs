using Kelp.Engine.Bridge;

namespace Kelp.Game.Sdk.Android;

/// <summary>Custom calls on the Java other-SDK object; nothing without one.</summary>
public sealed class QXOtherSDKPluginAndroid : QXOtherSDKPlugin
{
    private static JavaObject? m_QXOtherSDKWrapper;

    public QXOtherSDKPluginAndroid(JavaObject? _other)
    {
        m_QXOtherSDKWrapper = _other;
    }

    public override void CustomMethod(string _sdkName, string _methodName) => m_QXOtherSDKWrapper?.Call("CustomMethod", _sdkName, _methodName);
}
