namespace Kelp.Game.Data;

/// <summary>The treasure table ("Configs/FabaoCfg").</summary>
public sealed class FabaoVoCfgMgr : CCfg1KeyMgrTemplate<FabaoVoCfgMgr, int, FabaoVo>
{
}
