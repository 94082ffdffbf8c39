using System.Globalization;
using Kelp.Engine.Core;
using Kelp.Game.Assets;
using Kelp.Game.Data;
using Kelp.Game.Framework;

namespace Kelp.Game.Decoration;

/// <summary>The room side of furniture: places each type's chosen object under its display root.</summary>
public sealed class KOperationPrefbManager_Furniture : Component
{
    public KOperationPrefab_Base[] furnitureRoots = [];
    public Dictionary<string, KOperationPrefab_Base> mPreabMap = [];

    private KEventCallBack? mOnChoose;

    protected override void OnCreated()
    {
        mOnChoose ??= OnChooseFurniture;
        KelpGame.Instance.AddEvent(KEventName.E_ChooseFurniture, mOnChoose);
        RigisterMap();
    }

    protected override void OnEnabled() => ShowChooseOrDefault();

    protected override void OnDestroyed()
    {
        if (mOnChoose is not null && KelpGame.Exists)
        {
            KelpGame.Instance.RemoveEvent(KEventName.E_ChooseFurniture, mOnChoose);
        }
    }

    public void RigisterMap()
    {
        mPreabMap.Clear();
        foreach (var root in furnitureRoots)
        {
            if (root is not null)
            {
                mPreabMap[root.Name] = root;
            }
        }
    }

    public void ShowChooseOrDefault()
    {
        var data = KelpGame.Instance.KGameDataManager;
        InitFurnitureDataInfo();

        foreach (var (key, entry) in data.GetFurnitureDataInfoCopy())
        {
            if (entry.chooseID == 0)
            {
                continue;
            }

            // The save drops such keys when it is read; one that gets here anyway is skipped, not fatal.
            if (!int.TryParse(key, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var type))
            {
                KDebug.LogError($"Furniture entry '{key}' of the save is not a type number; it is not shown.");
                continue;
            }

            KelpGame.Instance.SendEvent(
                KEventName.E_ChooseFurniture,
                entry.FurnitureStylePath ?? "",
                FurnitureVoCfgMgr.Instance.GetItemPreNameByID(type, entry.chooseID),
                false);
        }
    }

    /// <summary>
    /// Gives every furniture row its save entry, on every start and not only the first: a row added
    /// by a content update gets the first-run entry, and an entry made earlier gains the row's free
    /// options and its style path when it lacks them. Saves once when anything changed.
    /// </summary>
    public void InitFurnitureDataInfo()
    {
        var data = KelpGame.Instance.KGameDataManager;
        var saved = data.GetFurnitureDataInfoCopy();
        var isChanged = false;
        foreach (var row in FurnitureVoCfgMgr.Instance.ItemTable.Values)
        {
            if (!saved.TryGetValue(row.FurnitureTypeID.ToString(CultureInfo.InvariantCulture), out var entry))
            {
                data.AddInfoToFurnitureData(row.FurnitureTypeID, FirstRunEntry(row));
                isChanged = true;
            }
            else if (AddFreeOptions(row, entry))
            {
                data.SetInfoToFurnitureData(row.FurnitureTypeID, entry);
                isChanged = true;
            }
        }

        if (isChanged)
        {
            KelpGame.Instance.SendEvent(KEventName.E_SaveData);
        }
    }

    /// <summary>The default option (when there is one) and every free option, each once.</summary>
    public static FurnitureDataInfo FirstRunEntry(FurnitureVo _row)
    {
        var entry = new FurnitureDataInfo
        {
            chooseID = _row.ChooseDefaultIndex,
            unlockList = [],
            FurnitureStylePath = _row.FurnitureStylePath,
        };
        if (_row.ChooseDefaultIndex != 0)
        {
            entry.unlockList.Add(_row.ChooseDefaultIndex);
        }

        AddFreeOptions(_row, entry);
        return entry;
    }

    /// <summary>Adds the free options the entry lacks, and the style path; true when the entry changed.</summary>
    private static bool AddFreeOptions(FurnitureVo _row, FurnitureDataInfo _entry)
    {
        var isChanged = false;
        if (_entry.FurnitureStylePath is null && _row.FurnitureStylePath is not null)
        {
            _entry.FurnitureStylePath = _row.FurnitureStylePath;
            isChanged = true;
        }

        _entry.unlockList ??= [];
        foreach (var option in _row.Furniture ?? [])
        {
            if (option.Price == 0 && !_entry.unlockList.Contains(option.ID))
            {
                _entry.unlockList.Add(option.ID);
                isChanged = true;
            }
        }

        return isChanged;
    }

    public void OnChooseFurniture(object[] _arg)
    {
        if (_arg.Length < 2)
        {
            return;
        }

        var rootName = _arg[0] as string ?? "";
        var assetName = _arg[1] as string ?? "";
        var isAddition = _arg.Length <= 2 || _arg[2] is not false;
        if (!mPreabMap.TryGetValue(rootName, out var root))
        {
            KDebug.LogError("所选择的类型不存在! : " + rootName);
            return;
        }

        KelpGameFactory.GetAssetFactory().LoadFurniturePrefab(assetName, go =>
        {
            if (go is null)
            {
                KDebug.LogError($"Furniture \"{assetName}\" for \"{rootName}\" is missing under {IKAssetFactory.FurniturePrefabPath}.");
                return;
            }

            if (!root.IsDestroyed)
            {
                root.UpdateShowItem(go, isAddition);
            }
        });
    }
}
