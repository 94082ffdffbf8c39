namespace Kelp.Game.Data;

/// <summary>The dialog table ("Configs/DialogCfg").</summary>
public sealed class DialogVoCfgMgr : CCfg1KeyMgrTemplate<DialogVoCfgMgr, int, DialogVo>
{
}
