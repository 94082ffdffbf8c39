namespace Kelp.Game.Sdk;

/// <summary>The game's one door to the publisher's native SDK: a replaceable system with its three plugins.</summary>
public static class QXPluginSDKMgr
{
    private static QXSystem? m_System;
    private static IQXADSListener? m_ADSListener;

    public static IQXADSListener? ADSListener
    {
        get => m_ADSListener;
        set => m_ADSListener = value;
    }

    public static string? ChannelName => m_System?.ChannelName;

    public static QXADSPlugin? QXADSPlugin => m_System?.QXADSPlugin;

    public static QXAnalysisPlugin? QXAnalysisPlugin => m_System?.QXAnalysisPlugin;

    public static QXOtherSDKPlugin? QXOtherSDKPlugin => m_System?.QXOtherSDKPlugin;

    /// <summary>True once a system is installed.</summary>
    public static bool IsInit => m_System is not null;

    public static void Init(QXSystem? _system)
    {
        m_System = _system ?? throw new ArgumentNullException(nameof(_system), "System is Null");
    }

    public static void InitADS(string _adsCfg, float _scaleFactor) => m_System?.InitADS(_adsCfg, _scaleFactor);

    public static void InitAnalysis(string _analysisCfg) => m_System?.InitAnalysis(_analysisCfg);

    public static void InitOtherSDK(string _otherSDKCfg) => m_System?.InitOtherSDK(_otherSDKCfg);

    public static void ExiteGame() => m_System?.ExiteGame();

    public static void SetAppPauseOnBackground(bool _pause) => m_System?.SetAppPauseOnBackground(_pause);

    /// <summary>Forgets the installed system and listener, for a new run in the same process.</summary>
    internal static void Reset()
    {
        m_System = null;
        m_ADSListener = null;
    }
}
