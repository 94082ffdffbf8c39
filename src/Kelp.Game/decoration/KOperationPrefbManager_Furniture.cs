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
        if (data.IsHasDataInfo_Furniture())
        {
            InitFurnitureDataInfo();
        }

        foreach (var (key, entry) in data.GetFurnitureDataInfoCopy())
        {
            if (entry.chooseID == 0)
            {
                continue;
            }

            var type = int.Parse(key, CultureInfo.InvariantCulture);
            KelpGame.Instance.SendEvent(
                KEventName.E_ChooseFurniture,
                entry.FurnitureStylePath ?? "",
                FurnitureVoCfgMgr.Instance.GetItemPreNameByID(type, entry.chooseID),
                false);
        }
    }

    public void InitFurnitureDataInfo()
    {
        var data = KelpGame.Instance.KGameDataManager;
        foreach (var row in FurnitureVoCfgMgr.Instance.ItemTable.Values)
        {
            var unlock = new List<int>();
            if (row.ChooseDefaultIndex != 0)
            {
                unlock.Add(row.ChooseDefaultIndex);
            }

            foreach (var option in row.Furniture ?? [])
            {
                if (option.Price == 0)
                {
                    unlock.Add(option.ID);
                }
            }

            data.AddInfoToFurnitureData(row.FurnitureTypeID, new FurnitureDataInfo
            {
                chooseID = row.ChooseDefaultIndex,
                unlockList = unlock,
                FurnitureStylePath = row.FurnitureStylePath,
            });
        }

        KelpGame.Instance.SendEvent(KEventName.E_SaveData);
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
