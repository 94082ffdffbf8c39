using System.Globalization;
using Kelp.Engine.Core;
using Kelp.Game.Assets;
using Kelp.Game.Data;
using Kelp.Game.Framework;

namespace Kelp.Game.Decoration;

/// <summary>The room side of treasures: shows the chosen treasure at its one spot.</summary>
public sealed class KOperationPrefbManager_Fabao : Component
{
    public KOperationPrefab_Base? furnitureRoot;

    private KEventCallBack? mOnChoose;

    protected override void OnCreated()
    {
        mOnChoose ??= OnChooseFabao;
        KelpGame.Instance.AddEvent(KEventName.E_ChooseFabao, mOnChoose);
    }

    protected override void OnEnabled() => DefaultChooseFabao();

    protected override void OnDestroyed()
    {
        if (mOnChoose is not null && KelpGame.Exists)
        {
            KelpGame.Instance.RemoveEvent(KEventName.E_ChooseFabao, mOnChoose);
        }
    }

    public void DefaultChooseFabao()
    {
        var data = KelpGame.Instance.KGameDataManager;
        if (data.IsHasDataInfo_Fabao())
        {
            InitFabaoDataInfo();
        }

        foreach (var (key, entry) in data.GetFabaoDataInfoCopy())
        {
            if (!entry.isChoose)
            {
                continue;
            }

            var vo = FabaoVoCfgMgr.Instance.GetConfig(int.Parse(key, CultureInfo.InvariantCulture));
            KelpGame.Instance.SendEvent(KEventName.E_ChooseFabao, vo?.FaBaoPrefPath ?? "", false);
            break;
        }
    }

    public void InitFabaoDataInfo()
    {
        var data = KelpGame.Instance.KGameDataManager;
        foreach (var row in FabaoVoCfgMgr.Instance.ItemTable.Values)
        {
            data.AddInfoToFabaoData(row.ID.ToString(CultureInfo.InvariantCulture), new FabaoDataInfo
            {
                isChoose = row.IsDefault,
                isUnlock = row.IsDefault || row.Price == 0,
            });
        }

        KelpGame.Instance.SendEvent(KEventName.E_SaveData);
    }

    public void OnChooseFabao(object[] _arg)
    {
        if (_arg.Length < 1)
        {
            return;
        }

        var assetName = _arg[0] as string ?? "";
        var isAddition = _arg.Length <= 1 || _arg[1] is not false;
        KelpGameFactory.GetAssetFactory().LoadFurniturePrefab(assetName, go =>
        {
            if (go is null)
            {
                KDebug.LogError($"Treasure \"{assetName}\" is missing under {IKAssetFactory.FurniturePrefabPath}.");
                return;
            }

            if (furnitureRoot is { IsDestroyed: false })
            {
                furnitureRoot.UpdateShowItem(go, isAddition);
            }
        });
    }
}
