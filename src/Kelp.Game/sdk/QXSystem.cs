/*
 * Serves as the base for the connection that QXPluginSDKMgr holds and forwards to. Subclasses must
 * supply the three start calls, the channel name and the plugins, which may be null; pause and
 * exit do nothing unless overridden.
 */
namespace Kelp.Game.Sdk;

/// <summary>A native connection: starts the SDK's parts and hands out their plugins.</summary>
public abstract class QXSystem
{
    public abstract void InitADS(string _adsCfg, float _scaleFactor);

    public abstract void InitAnalysis(string _analysisCfg);

    public abstract void InitOtherSDK(string _otherSDKCfg);

    public virtual void SetAppPauseOnBackground(bool _pause)
    {
    }

    public virtual void ExiteGame()
    {
    }

    public abstract string? ChannelName { get; }

    public abstract QXADSPlugin? QXADSPlugin { get; }

    public abstract QXAnalysisPlugin? QXAnalysisPlugin { get; }

    public abstract QXOtherSDKPlugin? QXOtherSDKPlugin { get; }
}
