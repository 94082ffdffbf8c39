namespace Kelp.Game.Data;

/// <summary>The store-channel table ("Configs/ChannelPlatformCfg").</summary>
public sealed class ChannerlPlatformVoCfgMgr : CCfg1KeyMgrTemplate<ChannerlPlatformVoCfgMgr, string, ChannerlPlatformVo>
{
}
