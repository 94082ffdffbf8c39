using System.Globalization;
using Kelp.Engine.Core;
using Kelp.Engine.Rendering;
using Kelp.Engine.UI;
using Kelp.Game.Assets;
using Kelp.Game.Data;
using Kelp.Game.Framework;
using Kelp.Game.UI;

namespace Kelp.Game.Decoration;

/// <summary>One treasure of the treasure list; the view records which one is chosen.</summary>
public sealed class KDressItem_Fabao : KDressItem
{
    public SceneObject? mChooseImg;
    public SceneObject? mPriceTrans;
    public Text? mPriceTxt;
    public SceneObject? mAudioTrans;
    public Image? mFabaoImg;

    private System.Numerics.Vector2 mSlot;

    private FabaoVo? Vo => mVo as FabaoVo;

    private string Id => (Vo?.ID ?? 0).ToString(CultureInfo.InvariantCulture);

    public override void InitFunc()
    {
        mChooseImg = SceneObject.Find("ChooseImg");
        mPriceTrans = SceneObject.Find("PriceBg");
        mPriceTxt = SceneObject.Find("PriceBg/PriceTxt")?.GetComponent<Text>();
        mAudioTrans = SceneObject.Find("VideoBg");
        mFabaoImg = SceneObject.Find("FabaoImg")?.GetComponent<Image>();
        mChooseImg?.SetActive(false);
        GetOrAddButton(SceneObject).OnClick.AddListener(OnChooseBtnClick);
    }

    public void OnChooseBtnClick() => OnChoose();

    public void SetTexture(Sprite? _sprite) => SetIcon(mFabaoImg, _sprite, ref mSlot);

    public override void UpdateItem(KDressSceneVo _vo)
    {
        if (Vo is not { } vo)
        {
            return;
        }

        KelpGameFactory.GetAssetFactory().LoadSprite(vo.FaBaoSpPath ?? "", _ =>
        {
            if (!IsUnLock())
            {
                UpdatePrice();
                return;
            }

            if (Data.TryGetFabaoInfoByID(Id)?.isChoose == true)
            {
                SetChooseImgState(true);
            }

            UnLockState();
        });
    }

    public override bool IsUnLock() => Vo is not null && Data.GetFabaoUnlock(Id);

    public void UpdatePrice()
    {
        if (Vo is not { } vo)
        {
            return;
        }

        if (vo.Price == -1)
        {
            mAudioTrans?.SetActive(true);
            mPriceTrans?.SetActive(false);
        }
        else
        {
            mAudioTrans?.SetActive(false);
            mPriceTrans?.SetActive(true);
            if (mPriceTxt is not null)
            {
                mPriceTxt.Value = vo.Price.ToString(CultureInfo.InvariantCulture);
            }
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
    }

    public void UnlockFunc()
    {
        if (Vo is not { } vo)
        {
            return;
        }

        if (vo.Price == -1)
        {
            KDressHooks.ShowRewardedVideo(_payload => OnVideoOverFor(_payload, vo));
        }
        else if (Data.BuyFabao(Id, vo.Price))
        {
            // The price and the unlock are stored together; what is left is the choice.
            ChooseFunc();
            UnLockState();
        }
        else
        {
            KUIDeny.Play(mPriceTrans?.Transform is { } price ? price : Transform, mPriceTxt);
        }
    }

    public override void UnLock()
    {
        Data.ChangeFabaoUnlock(Id);
        ChooseFunc();
        UnLockState();
    }

    public override void UnChoose() => SetChooseImgState(false);

    // The video was watched for this treasure, whatever the slot shows by the time it ends.
    private void OnVideoOverFor(object[] _payload, FabaoVo _vo)
    {
        if (!Watched(_payload))
        {
            return;
        }

        if (ReferenceEquals(mVo, _vo))
        {
            UnLock();
            return;
        }

        Data.ChangeFabaoUnlock(_vo.ID.ToString(CultureInfo.InvariantCulture));
    }

    public void SetChooseImgState(bool _isTrue) => SetMark(mChooseImg, _isTrue);

    private void UnLockState()
    {
        mAudioTrans?.SetActive(false);
        mPriceTrans?.SetActive(false);
    }
}
