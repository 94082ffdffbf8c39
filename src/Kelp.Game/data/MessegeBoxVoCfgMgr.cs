namespace Kelp.Game.Data;

/// <summary>The message-box text table ("Configs/MessageBoxCfg").</summary>
public sealed class MessegeBoxVoCfgMgr : CCfg1KeyMgrTemplate<MessegeBoxVoCfgMgr, int, MessegeBoxVo>
{
}
