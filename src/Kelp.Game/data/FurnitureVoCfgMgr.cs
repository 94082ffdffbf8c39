using Kelp.Engine.Core;

namespace Kelp.Game.Data;

/// <summary>The furniture table ("Configs/FurnitureCfg").</summary>
public sealed class FurnitureVoCfgMgr : CCfg1KeyMgrTemplate<FurnitureVoCfgMgr, int, FurnitureVo>
{
    /// <summary>Loads the rows; an empty option in a row's list is dropped (one error line each), so no reader of the list meets it.</summary>
    public override bool Init(string? _text)
    {
        if (!base.Init(_text))
        {
            return false;
        }

        foreach (var row in ItemTable.Values)
        {
            if (row.Furniture is not { } options)
            {
                continue;
            }

            for (var i = options.Count - 1; i >= 0; i--)
            {
                if (options[i] is null)
                {
                    Log.Error($"FurnitureCfg: furniture type {row.FurnitureTypeID} has an empty option at position {i}; it is left out.");
                    options.RemoveAt(i);
                }
            }
        }

        return true;
    }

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
