using Kelp.Engine.Core;
using Kelp.Game.Assets;

namespace Kelp.Game.Data;

/// <summary>The level table ("Configs/LevelCfg"), plus the levels ordered by level number.</summary>
public sealed class LevelVoCfgMgr : CCfg1KeyMgrTemplate<LevelVoCfgMgr, string, LevelVo>
{
    /// <summary>All levels by level number (s2 before s10); the unlock index of the save is a position here.</summary>
    public List<LevelVo>? LevelVoLists;

    public override bool Init(string? _text)
    {
        if (!base.Init(_text))
        {
            return false;
        }

        LevelVoLists = [.. ItemTable.Values];
        LevelVoLists.Sort(Comparer);
        foreach (var level in LevelVoLists)
        {
            CheckDelays(level);
        }

        return true;
    }

    public int Comparer(LevelVo x, LevelVo y) => Utils.GetNumByStr(x.ID).CompareTo(Utils.GetNumByStr(y.ID));

    private static void CheckDelays(LevelVo level)
    {
        if (level.DelayTime is null)
        {
            Log.Error($"{TabLoad.FileOf(nameof(LevelVoCfgMgr))}, level '{level.ID}', field 'DelayTime': no DelayTime; every level needs one delay per part.");
        }
        else if (level.DelayTime.Length < level.PartAllNum)
        {
            Log.Error($"{TabLoad.FileOf(nameof(LevelVoCfgMgr))}, level '{level.ID}', field 'DelayTime': {level.DelayTime.Length} DelayTime entries for {level.PartAllNum} parts.");
        }
    }
}
