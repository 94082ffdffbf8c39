/*
 * Restores the saved treasure when the component is enabled and swaps it when another is chosen.
 * Both paths go through E_ChooseFabao: DefaultChooseFabao sends it for the saved choice, and
 * OnChooseFabao answers it by loading the prefab and passing it to furnitureRoot. The subscription
 * made in OnCreated must therefore exist before DefaultChooseFabao runs.
 */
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
        // Kept in a field so that OnDestroyed removes the same callback that was added.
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
        // Comes before the entries are read, so that on a first run the default treasure already
        // has a chosen entry to show.
        InitFabaoDataInfo();

        foreach (var (key, entry) in data.GetFabaoDataInfoCopy())
        {
            if (!entry.isChoose)
            {
                continue;
            }

            if (!int.TryParse(key, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var id))
            {
                KDebug.LogError($"Treasure entry '{key}' of the save is not a treasure number; it is not shown.");
                continue;
            }

            var vo = FabaoVoCfgMgr.Instance.GetConfig(id);
            // The false marks a restored choice, which is shown without a flash. The break after
            // it means that the first chosen entry alone is shown.
            KelpGame.Instance.SendEvent(KEventName.E_ChooseFabao, vo?.FaBaoPrefPath ?? "", false);
            break;
        }
    }

    /// <summary>
    /// Gives every treasure row its save entry, on every start: a row added by a content update gets
    /// its first-run entry (chosen only while no treasure is), and a free treasure is always unlocked.
    /// Saves once when anything changed.
    /// </summary>
    public void InitFabaoDataInfo()
    {
        var data = KelpGame.Instance.KGameDataManager;
        var saved = data.GetFabaoDataInfoCopy();
        var isChosen = false;
        foreach (var entry in saved.Values)
        {
            isChosen |= entry.isChoose;
        }

        var isChanged = false;
        foreach (var row in FabaoVoCfgMgr.Instance.ItemTable.Values)
        {
            var id = row.ID.ToString(CultureInfo.InvariantCulture);
            if (!saved.TryGetValue(id, out var entry))
            {
                // With treasure 1 already chosen, a new default row 3 gets isChoose false but
                // isUnlock true. With an empty save and two default rows, the first in table order
                // is chosen and the second is just unlocked.
                var isChoose = row.IsDefault && !isChosen;
                isChosen |= isChoose;
                data.AddInfoToFabaoData(id, new FabaoDataInfo
                {
                    isChoose = isChoose,
                    isUnlock = row.IsDefault || row.Price == 0,
                });
                isChanged = true;
            }
            else if (row.Price == 0 && !entry.isUnlock)
            {
                entry.isUnlock = true;
                data.SetInfoToFabaoData(id, entry);
                isChanged = true;
            }
        }

        if (isChanged)
        {
            KelpGame.Instance.SendEvent(KEventName.E_SaveData);
        }
    }

    public void OnChooseFabao(object[] _arg)
    {
        if (_arg.Length < 1)
        {
            return;
        }

        var assetName = _arg[0] as string ?? "";
        // A missing second argument counts as true, as does anything other than false, so a sender
        // that passes the asset name alone gets the flash.
        var isAddition = _arg.Length <= 1 || _arg[1] is not false;
        KelpGameFactory.GetAssetFactory().LoadFurniturePrefab(assetName, go =>
        {
            if (go is null)
            {
                KDebug.LogError($"Treasure \"{assetName}\" is missing under {IKAssetFactory.FurniturePrefabPath}.");
                return;
            }

            // Checked inside the callback because the root may have been destroyed while the
            // prefab was loading.
            if (furnitureRoot is { IsDestroyed: false })
            {
                furnitureRoot.UpdateShowItem(go, isAddition);
            }
        });
    }
}
