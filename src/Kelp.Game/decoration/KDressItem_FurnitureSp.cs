/*
 * Shows one option of a furniture type in a slot that is reused when the type changes. UpdateItem
 * stores the type and record, loads the sprite and then shows the price, video or choice mark.
 * Clicks run through the shared flow of KDressItem, while unlocks and choices are stored in the
 * game data under the pair of type and option ID. Because a sprite or video can finish after the
 * slot has moved on, late answers are checked against the record they were started for.
 */
using Kelp.Engine.Core;
using Kelp.Engine.UI;
using Kelp.Game.Assets;
using Kelp.Game.Data;
using Kelp.Game.Framework;

namespace Kelp.Game.Decoration;

/// <summary>One option of the current furniture type: free, priced in coins, or unlocked by a video.</summary>
public sealed class KDressItem_FurnitureSp : KDressItem
{
    public Image? mImg;
    public SceneObject? mPriceRoot;
    public Text? mPriceTxt;
    public SceneObject? mVideoGo;
    public SceneObject? mChooseImg;
    public int furnitureType;

    /// <summary>
    /// Null for a record of another kind. The price then reads 0 while IsUnLock and Buy are both
    /// false, so a click ends in the deny effect.
    /// </summary>
    private DressSceneItemInfo? Info => mVo as DressSceneItemInfo;

    protected override Image? IconImage => mImg;

    protected override int Price => Info?.Price ?? 0;

    protected override int UnlockScope => furnitureType;

    protected override SceneObject? PriceMarker => mPriceRoot;

    protected override Text? PriceText => mPriceTxt;

    protected override SceneObject? VideoMarker => mVideoGo;

    protected override SceneObject? ChooseMark => mChooseImg;

    public override void InitFunc()
    {
        mImg = SceneObject.Find("DefiniteImg")?.GetComponent<Image>();
        mPriceRoot = SceneObject.Find("PriceBg");
        mPriceTxt = SceneObject.Find("PriceBg/PriceTxt")?.GetComponent<Text>();
        mVideoGo = SceneObject.Find("VideoImg");
        mChooseImg = SceneObject.Find("ChooseImg");
        GetOrAddButton(SceneObject).OnClick.AddListener(OnChoose);
        mChooseImg?.SetActive(false);
    }

    public override void UpdateItem(KDressSceneVo _vo, int _furnitureType)
    {
        // Type and record are set before the load starts, because the sprite callback compares
        // against mVo and reads furnitureType.
        furnitureType = _furnitureType;
        mVo = _vo;
        if (_vo is not DressSceneItemInfo info)
        {
            return;
        }

        KelpGameFactory.GetAssetFactory().LoadSprite(info.FurnitureSprName ?? "", sprite =>
        {
            // A later refresh for another type may have replaced the record meanwhile.
            if (!ReferenceEquals(mVo, info))
            {
                return;
            }

            SetTexture(sprite);
            SceneObject.SetActive(true);
            // The choice mark appears only when the type's stored chooseID is this option's ID and
            // the option is unlocked.
            ShowLockState(Data.TryGetInfoByType(furnitureType)?.chooseID == info.ID);
        });
    }

    public override bool IsUnLock() => Info is { } info && Data.GetDressSpUnlock(furnitureType, info.ID);

    public override void OnChoose() => ChooseOrUnlock();

    /// <summary>The option records its own choice, so the type shows it the next time.</summary>
    public override void ChooseFunc()
    {
        // The owning view is told first; only then is the choice stored.
        base.ChooseFunc();
        if (Info is { } info)
        {
            Data.ChangeFurnitureChoose(furnitureType, info.ID);
        }
    }

    public override void UnLock() => UnLockShown();

    public override void UnChoose() => SetChooseImgState(false);

    protected override bool Buy(int _price) => Info is { } info && Data.BuyFurnitureSp(furnitureType, info.ID, _price);

    protected override void RecordUnlock(KDressSceneVo _vo, int _scope)
    {
        if (_vo is DressSceneItemInfo info)
        {
            // Uses the scope captured when the video began, not furnitureType. If the video began
            // under type 2 and the slot now shows type 5, the unlock still belongs to type 2.
            Data.ChangeFurnitureUnlock(_scope, info.ID);
        }
    }

    // The slot shows another type by now: the option watched for is unlocked, chosen and put in the room all the same.
    protected override void UnlockElsewhere(KDressSceneVo _vo, int _scope)
    {
        if (_vo is not DressSceneItemInfo info)
        {
            return;
        }

        Data.ChangeFurnitureUnlock(_scope, info.ID);
        Data.ChangeFurnitureChoose(_scope, info.ID);
        // ChooseFunc is not run here, since it would act on the record now in the slot. The event
        // carries the watched option's style and prefab names instead.
        KelpGame.Instance.SendEvent(
            KEventName.E_ChooseFurniture,
            FurnitureVoCfgMgr.Instance.GetItemStyleNameByID(_scope),
            info.FurniturePrefName ?? "");
    }
}
