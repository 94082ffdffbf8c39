/*
 * Builds the treasure list and turns a click into a saved choice and a change in the room.
 * InitView requests the icons; once they have all arrived, OrderShowFurniture creates the items
 * and UpdateAllFabao finds the chosen one. From then on FabaoChooseCallBack keeps mCurFabaoItem,
 * the item marks and the saved data in step.
 */
using System.Globalization;
using Kelp.Engine.Core;
using Kelp.Engine.Rendering;
using Kelp.Game.Assets;
using Kelp.Game.Data;
using Kelp.Game.Framework;

namespace Kelp.Game.Decoration;

/// <summary>The treasure box's view: one item per treasure, exactly one of them chosen.</summary>
public sealed class KOperationView_Fabao : KOperationView
{
    public Transform? fabaoPrefBox;
    public SceneObject? fabaoSpPref;

    public List<KDressItem> mFabaoList = [];
    public KDressItem? mCurFabaoItem;

    public override void InitView() => CreatFabaoList();

    public override void UpdateView()
    {
    }

    public void CreatFabaoList()
    {
        mFabaoList = [];
        var rows = FabaoVoCfgMgr.Instance.ItemTable.Values;
        // With an empty table LoadIcons never calls back, so the list stays empty.
        LoadIcons(rows, static row => row.ID, static row => row.FaBaoSpPath, OrderShowFurniture);
    }

    public void OrderShowFurniture(Dictionary<int, Sprite?> oderSpriteDic)
    {
        if (!CreateItems<KDressItem_Fabao>(oderSpriteDic, static id => FabaoVoCfgMgr.Instance.GetConfig(id), fabaoSpPref, fabaoPrefBox, FabaoChooseCallBack, mFabaoList))
        {
            return;
        }

        UpdateAllFabao();
    }

    public void UpdateAllFabao()
    {
        var data = KelpGame.Instance.KGameDataManager;
        foreach (var item in mFabaoList)
        {
            if (item.mVo is not FabaoVo vo)
            {
                continue;
            }

            item.UpdateItem(vo);
            // Takes the first match, and only while nothing is current, so a later refresh cannot
            // replace the item the player picked.
            if (mCurFabaoItem is null && data.IsFabaoChoose(vo.ID.ToString(CultureInfo.InvariantCulture)))
            {
                mCurFabaoItem = item;
            }
        }
    }

    public void FabaoChooseCallBack(KDressItem item)
    {
        if (ReferenceEquals(item, mCurFabaoItem) || item.mVo is not FabaoVo vo)
        {
            return;
        }

        // A save may hold no chosen treasure; the first choice is stored all the same.
        var currentId = mCurFabaoItem?.mVo is FabaoVo current ? current.ID.ToString(CultureInfo.InvariantCulture) : null;
        mCurFabaoItem?.UnChoose();
        // Needs both ids, so the old one is read before mCurFabaoItem changes: going from treasure
        // 2 to 5 passes "2" and "5".
        KelpGame.Instance.KGameDataManager.ExchangeChossFabao(currentId, vo.ID.ToString(CultureInfo.InvariantCulture));

        mCurFabaoItem = item;
        item.OnChoose();
        // Sent without a second argument, so the room treats it as a player's choice and flashes
        // it.
        KelpGame.Instance.SendEvent(KEventName.E_ChooseFabao, vo.FaBaoPrefPath ?? "");
    }
}
