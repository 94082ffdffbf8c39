namespace Kelp.Game.Data;

/// <summary>The furniture table ("Configs/FurnitureCfg").</summary>
public sealed class FurnitureVoCfgMgr : CCfg1KeyMgrTemplate<FurnitureVoCfgMgr, int, FurnitureVo>
{
    /// <summary>Asset name of the first option with the ID in the type's list; empty when the type or option is missing.</summary>
    public string GetItemPreNameByID(int DressSceneID, int InfoId)
    {
        var options = GetConfig(DressSceneID)?.Furniture;
        if (options is null)
        {
            return "";
        }

        foreach (var option in options)
        {
            if (option is not null && option.ID == InfoId)
            {
                return option.FurniturePrefName ?? "";
            }
        }

        return "";
    }

    /// <summary>The type's style path; empty when the type is missing.</summary>
    public string GetItemStyleNameByID(int DressSceneID) => GetConfig(DressSceneID)?.FurnitureStylePath ?? "";
}
