using System.Globalization;
using Kelp.Engine.Core;
using Kelp.Engine.UI;
using Kelp.Game.Assets;
using Kelp.Game.Data;
using Kelp.Game.Framework;
using Kelp.Game.UI;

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

    private System.Numerics.Vector2 mSlot;

    private DressSceneItemInfo? Info => mVo as DressSceneItemInfo;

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

            SetIcon(mImg, sprite, ref mSlot);
            SceneObject.SetActive(true);
            if (!IsUnLock())
            {
                UpdatePrice();
                return;
            }

            if (Data.TryGetInfoByType(furnitureType)?.chooseID == info.ID)
            {
                SetChooseImgState(true);
            }

            UnLockState();
        });
    }

    public override bool IsUnLock() => Info is { } info && Data.GetDressSpUnlock(furnitureType, info.ID);

    public void UpdatePrice()
    {
        if (Info is not { } info)
        {
            return;
        }

        if (info.Price == -1)
        {
            Lock_Audio();
        }
        else
        {
            Lock_Price(info.Price);
        }
    }

    public override void OnChoose()
    {
        if (IsUnLock())
        {
            ChooseFunc();
        }
        else
        {
            UnlockFunc();
        }
    }

    public void ChooseFunc()
    {
        mChooseCallBack?.Invoke(this);
        SetChooseImgState(true);
        if (Info is { } info)
        {
            Data.ChangeFurnitureChoose(furnitureType, info.ID);
        }
    }

    public void UnlockFunc()
    {
        if (Info is not { } info)
        {
            return;
        }

        if (info.Price == -1)
        {
            var type = furnitureType;
            KDressHooks.ShowRewardedVideo(_payload => OnVideoOverFor(_payload, type, info));
        }
        else if (Data.BuyFurnitureSp(furnitureType, info.ID, info.Price))
        {
            // The price and the unlock are stored together; what is left is the choice.
            ChooseFunc();
            UnLockState();
        }
        else
        {
            KUIDeny.Play(mPriceRoot?.Transform is { } price ? price : Transform, mPriceTxt);
        }
    }

    public override void UnLock()
    {
        if (Info is not { } info)
        {
            return;
        }

        Data.ChangeFurnitureUnlock(furnitureType, info.ID);
        ChooseFunc();
        UnLockState();
    }

    public override void UnChoose() => SetChooseImgState(false);

    // The video was watched for this option; the slot may show another one by now (the list reuses its slots).
    private void OnVideoOverFor(object[] _payload, int _type, DressSceneItemInfo _info)
    {
        if (!Watched(_payload))
        {
            return;
        }

        if (ReferenceEquals(mVo, _info) && furnitureType == _type)
        {
            UnLock();
            return;
        }

        Data.ChangeFurnitureUnlock(_type, _info.ID);
        Data.ChangeFurnitureChoose(_type, _info.ID);
        KelpGame.Instance.SendEvent(
            KEventName.E_ChooseFurniture,
            FurnitureVoCfgMgr.Instance.GetItemStyleNameByID(_type),
            _info.FurniturePrefName ?? "");
    }

    public void SetChooseImgState(bool _isTrue) => SetMark(mChooseImg, _isTrue);

    private void Lock_Audio()
    {
        mVideoGo?.SetActive(true);
        mPriceRoot?.SetActive(false);
    }

    private void Lock_Price(int _price)
    {
        mVideoGo?.SetActive(false);
        mPriceRoot?.SetActive(true);
        if (mPriceTxt is not null)
        {
            mPriceTxt.Value = _price.ToString(CultureInfo.InvariantCulture);
        }
    }

    private void UnLockState()
    {
        mVideoGo?.SetActive(false);
        mPriceRoot?.SetActive(false);
    }
}
