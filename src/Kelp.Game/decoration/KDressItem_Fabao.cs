/*
 * Connects a treasure record to the price, video and choice flow of KDressItem by supplying its
 * price, its marks and its storage calls. InitFunc finds the child objects and hooks up the
 * button, and UpdateItem then shows the lock or choice state. A click goes through ChooseOrUnlock,
 * which picks an unlocked treasure and otherwise tries to buy it or starts a video.
 */
using System.Globalization;
using Kelp.Engine.Core;
using Kelp.Engine.UI;
using Kelp.Game.Assets;
using Kelp.Game.Data;
using Kelp.Game.Framework;

namespace Kelp.Game.Decoration;

/// <summary>One treasure of the treasure list; the view records which one is chosen.</summary>
public sealed class KDressItem_Fabao : KDressItem
{
    public SceneObject? mChooseImg;
    public SceneObject? mPriceTrans;
    public Text? mPriceTxt;
    public SceneObject? mAudioTrans;
    public Image? mFabaoImg;

    private FabaoVo? Vo => mVo as FabaoVo;

    /// <summary>
    /// The key the game data uses for this treasure; it is "0" without a treasure record, so
    /// IsUnLock tests the record first.
    /// </summary>
    private string Id => (Vo?.ID ?? 0).ToString(CultureInfo.InvariantCulture);

    protected override Image? IconImage => mFabaoImg;

    protected override int Price => Vo?.Price ?? 0;

    protected override SceneObject? PriceMarker => mPriceTrans;

    protected override Text? PriceText => mPriceTxt;

    protected override SceneObject? VideoMarker => mAudioTrans;

    protected override SceneObject? ChooseMark => mChooseImg;

    /// <summary>
    /// Each run adds another click listener, so it should run once per item.
    /// </summary>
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

    public override void UpdateItem(KDressSceneVo _vo)
    {
        // Reads the record stored in mVo, not the argument, so SetChooseCallBack must have stored
        // it beforehand.
        if (Vo is not { } vo)
        {
            return;
        }

        // The icon was set when the item was made; the answer only says the record is ready to show.
        KelpGameFactory.GetAssetFactory().LoadSprite(vo.FaBaoSpPath ?? "", _ => ShowLockState(Data.TryGetFabaoInfoByID(Id)?.isChoose == true));
    }

    public override bool IsUnLock() => Vo is not null && Data.GetFabaoUnlock(Id);

    public override void OnChoose() => ChooseOrUnlock();

    public override void UnLock() => UnLockShown();

    public override void UnChoose() => SetChooseImgState(false);

    protected override bool Buy(int _price) => Data.BuyFabao(Id, _price);

    protected override void RecordUnlock(KDressSceneVo _vo, int _scope)
    {
        // Takes the ID from the record passed in, because the item may show another one by the
        // time a video ends.
        if (_vo is FabaoVo vo)
        {
            Data.ChangeFabaoUnlock(vo.ID.ToString(CultureInfo.InvariantCulture));
        }
    }
}
