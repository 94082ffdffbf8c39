/*
 * Holds the Java entry class and creates the ad, analytics and other-SDK plugins from it. The
 * constructor must run first, since each Init method calls a static Java method on that class,
 * wraps the returned object in a plugin and stores it for the matching property to hand out. A
 * property is null until its Init method has run, and again after Reset.
 */
using Kelp.Engine.Bridge;

namespace Kelp.Game.Sdk.Android;

/// <summary>The native connection through the engine's Java bridge; one per process, so its state is static.</summary>
public sealed class QXPluginSDKAndroid : QXSystem
{
    private static QXADSPluginAndroid? m_QXADSPlugin;
    private static QXAnalysisPluginAndroid? m_QXAnalysisPlugin;
    private static QXOtherSDKPluginAndroid? m_QXOtherSDKPlugin;
    private static JavaClass? m_QXPluginSDKJavaClass;
    private static QXADSListener? m_QXADSListener;

    /// <summary>
    /// BRPluginSDKUtil.Init runs this through its factory and catches JavaException, leaving the
    /// SDK off if the class cannot be reached.
    /// </summary>
    public QXPluginSDKAndroid()
    {
        m_QXPluginSDKJavaClass = new JavaClass(Utils.QXPluginSDKClassName);
    }

    public override string? ChannelName => m_QXPluginSDKJavaClass?.CallStatic<string>("GetChannelName");

    public override QXADSPlugin? QXADSPlugin => m_QXADSPlugin;

    public override QXAnalysisPlugin? QXAnalysisPlugin => m_QXAnalysisPlugin;

    public override QXOtherSDKPlugin? QXOtherSDKPlugin => m_QXOtherSDKPlugin;

    public override void InitADS(string _adsCfg, float _scaleFactor)
    {
        // Created before the call because it is one of the arguments. If InitAds returns null, a
        // plugin is still stored, so a non-null QXADSPlugin does not prove that there is an ad
        // object.
        m_QXADSListener = new QXADSListener();
        var ads = m_QXPluginSDKJavaClass!.CallStatic<JavaObject>("InitAds", _adsCfg, _scaleFactor, m_QXADSListener);
        m_QXADSPlugin = new QXADSPluginAndroid(ads);
    }

    public override void InitAnalysis(string _analysisCfg)
    {
        var analysis = m_QXPluginSDKJavaClass!.CallStatic<JavaObject>("InitAnalysis", _analysisCfg);
        m_QXAnalysisPlugin = new QXAnalysisPluginAndroid(analysis);
    }

    public override void InitOtherSDK(string _otherSDKCfg)
    {
        var other = m_QXPluginSDKJavaClass!.CallStatic<JavaObject>("InitOtherSDK", _otherSDKCfg);
        m_QXOtherSDKPlugin = new QXOtherSDKPluginAndroid(other);
    }

    public override void ExiteGame() => m_QXPluginSDKJavaClass?.CallStatic("ExiteGame");

    /// <summary>Forgets the plugins of an earlier run in the same process.</summary>
    internal static void Reset()
    {
        m_QXADSPlugin = null;
        m_QXAnalysisPlugin = null;
        m_QXOtherSDKPlugin = null;
        m_QXPluginSDKJavaClass = null;
        m_QXADSListener = null;
    }
}
