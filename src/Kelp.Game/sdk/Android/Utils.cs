namespace Kelp.Game.Sdk.Android;

/// <summary>Names of the native SDK's Java side.</summary>
public static class Utils
{
    public const string QXPluginSDKClassName = "com.quox.qxpluginsdk.QXPluginSDK";
    public const string QXADSListenerClassName = "com.quox.qxpluginsdk.QXADSListener";
}
