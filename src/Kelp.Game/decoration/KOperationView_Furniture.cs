/*
 * Shows furniture types in one row and the options of the selected type in another. Once the type
 * icons have arrived, OrderShowFurniture creates the type items and the option slots, then selects
 * the first type. ChooseFurnitureStyle refills the slots for a type, and ChooseFurnitureSp sends
 * the picked option to the room. The current items, mCurStyleItem and mCurSPItem, decide which
 * clicks are ignored as repeats.
 */
using Kelp.Engine.Core;
using Kelp.Engine.Rendering;
using Kelp.Game.Assets;
using Kelp.Game.Data;
using Kelp.Game.Framework;

namespace Kelp.Game.Decoration;

/// <summary>The furniture box's view: a row of furniture types and a fixed row of four options.</summary>
public sealed class KOperationView_Furniture : KOperationView
{
    public const int SpItemCount = 4;

    public SceneObject? furnitureSpPref;
    public Transform? furnitureSpBox;
    public SceneObject? furnitureTypePref;
    public Transform? furniturePrefBox;

    public List<KDressItem> mItemTypList = [];
    public List<KDressItem> mItemSpList = [];
    public bool mIsInit;
    public KDressItem? mCurStyleItem;
    public KDressItem? mCurSPItem;

    private KEventCallBack? mOnOperSceneBox;

    public override void InitView()
    {
        CreateFurnitureType();
        mOnOperSceneBox ??= OperationBtnsBox;
        KelpGame.Instance.AddEvent(KEventName.E_OperSceneBox, mOnOperSceneBox);
    }

    public override void UpdateView()
    {
    }

    protected override void OnDestroyed()
    {
        if (mOnOperSceneBox is not null && KelpGame.Exists)
        {
            KelpGame.Instance.RemoveEvent(KEventName.E_OperSceneBox, mOnOperSceneBox);
        }
    }

    public void CreateFurnitureType()
    {
        mItemTypList = [];
        var rows = FurnitureVoCfgMgr.Instance.ItemTable.Values;
        LoadIcons(rows, static row => row.FurnitureTypeID, static row => row.FurnitureStylePath, OrderShowFurniture);
    }

    public void OrderShowFurniture(Dictionary<int, Sprite?> oderSpriteDic)
    {
        if (!CreateItems<KDressItem_FurnitureStyle>(oderSpriteDic, static id => FurnitureVoCfgMgr.Instance.GetConfig(id), furnitureTypePref, furniturePrefBox, ChooseFurnitureStyle, mItemTypList))
        {
            return;
        }

        // Keeps the option slots from being created a second time if the type list is built again.
        if (!mIsInit)
        {
            mIsInit = true;
            InitFurnitureSpList();
            if (mItemTypList.Count > 0)
            {
                // CreateItems sorts by id, so this is the type with the lowest id that has a row.
                // Selecting it also fills the option slots.
                ChooseFurnitureStyle(mItemTypList[0]);
            }
        }
    }

    public void InitFurnitureSpList()
    {
        if (furnitureSpPref is null || furnitureSpBox is null)
        {
            KDebug.LogError($"{Transform.HierarchyPath}: KOperationView_Furniture needs furnitureSpPref and furnitureSpBox.");
            return;
        }

        // The slots are made once and reused for every type; UpdateAllFurniture_Sp fills them or
        // hides them.
        for (var i = 0; i < SpItemCount; i++)
        {
            var go = SceneObject.Instantiate(furnitureSpPref, furnitureSpBox);
            var item = Utils.AddMissComponment<KDressItem_FurnitureSp>(go);
            item.SetChooseCallBack(ChooseFurnitureSp);
            mItemSpList.Add(item);
        }
    }

    public void ChooseFurnitureStyle(KDressItem item)
    {
        if (ReferenceEquals(item, mCurStyleItem))
        {
            return;
        }

        mCurStyleItem?.UnChoose();
        mCurStyleItem = item;
        item.OnChoose();
        // The current option belongs to the type being left. It is cleared before the slots are
        // refilled, because they are shared between types: a stale mCurSPItem would make
        // ChooseFurnitureSp ignore a click on the same slot under the new type.
        if (mCurSPItem is not null)
        {
            mCurSPItem.UnChoose();
            mCurSPItem = null;
        }

        UpdateAllFurniture_Style();
        UpdateAllFurniture_Sp(item);
    }

    public void ChooseFurnitureSp(KDressItem item)
    {
        if (ReferenceEquals(item, mCurSPItem))
        {
            return;
        }

        mCurSPItem?.UnChoose();
        mCurSPItem = item;
        item.OnChoose();
        if (item is KDressItem_FurnitureSp sp && sp.mVo is DressSceneItemInfo info)
        {
            // The style name is the key under which the room looks up the display root. No third
            // argument is sent, so the room counts this as a player's choice and flashes it.
            KelpGame.Instance.SendEvent(
                KEventName.E_ChooseFurniture,
                FurnitureVoCfgMgr.Instance.GetItemStyleNameByID(sp.furnitureType),
                info.FurniturePrefName ?? "");
        }
    }

    private void UpdateAllFurniture_Style()
    {
        foreach (var item in mItemTypList)
        {
            if (item.mVo is not null)
            {
                item.UpdateItem(item.mVo);
            }
        }
    }

    private void UpdateAllFurniture_Sp(KDressItem _styleItem)
    {
        if (_styleItem.mVo is not FurnitureVo row)
        {
            return;
        }

        var options = row.Furniture ?? [];
        var saved = KelpGame.Instance.KGameDataManager.TryGetInfoByType(row.FurnitureTypeID);
        for (var i = 0; i < mItemSpList.Count; i++)
        {
            var spItem = mItemSpList[i];
            // A type with three options fills slots 0 to 2 and hides slot 3.
            if (i >= options.Count)
            {
                spItem.SceneObject.SetActive(false);
                continue;
            }

            spItem.SceneObject.SetActive(true);
            spItem.UpdateItem(options[i], row.FurnitureTypeID);
            // Marks the saved option as current, so clicking it again does nothing. Without a
            // saved entry no slot becomes current.
            if (saved is not null && saved.chooseID == options[i].ID)
            {
                mCurSPItem = spItem;
            }
        }

        // Runs after the loop, when it is settled which slots are active.
        KDressRow.ArrangeRow(furnitureSpBox);
    }

    private void OperationBtnsBox(object[] _payload)
    {
        // Reacts only when the box opens, with true as the first argument; CloseTo sends false.
        // The selected type item goes along as the payload for the camera event.
        if (_payload.Length > 0 && _payload[0] is true && mCurStyleItem is not null)
        {
            KelpGame.Instance.SendEvent(KEventName.E_Camera_FurnitureStyle, mCurStyleItem);
        }
    }
}
