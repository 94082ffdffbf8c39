namespace Kelp.Game.Data;

/// <summary>The channel-info table named by the chosen store channel's row.</summary>
public sealed class ChannelInfoVoCfgMgr : CCfg1KeyMgrTemplate<ChannelInfoVoCfgMgr, int, ChannelInfoVo>
{
}
