using System.Globalization;
using System.Numerics;
using Kelp.Engine.Core;
using Kelp.Engine.Rendering;
using Kelp.Engine.Tweening;
using Kelp.Engine.UI;
using Kelp.Game.Data;
using Kelp.Game.Framework;
using Kelp.Game.UI;

namespace Kelp.Game.Decoration;

/// <summary>Called by an item when the player picks it; the owning view decides what that means.</summary>
public delegate void KDressItemChooseCallBack(KDressItem _item);

/// <summary>Base of every decoration item (furniture type, furniture option, treasure).</summary>
public abstract class KDressItem : Component
{
    public KDressSceneVo? mVo;
    public KDressItemChooseCallBack? mChooseCallBack;

    private Vector2 mSlot;

    /// <summary>Stores the callback (initialising the item the first time) and the record.</summary>
    public void SetChooseCallBack(KDressItemChooseCallBack _chooseCallBack, KDressSceneVo _vo)
    {
        if (mChooseCallBack is null)
        {
            mChooseCallBack = _chooseCallBack;
            InitFunc();
        }
        else
        {
            mChooseCallBack = _chooseCallBack;
        }

        mVo = _vo;
    }

    public void SetChooseCallBack(KDressItemChooseCallBack _chooseCallBack)
    {
        mChooseCallBack = _chooseCallBack;
        InitFunc();
    }

    public abstract void InitFunc();

    public virtual void UpdateItem(KDressSceneVo _vo)
    {
    }

    public virtual void UpdateItem(KDressSceneVo _vo, int _furnitureType)
    {
    }

    public abstract void OnChoose();

    public abstract void UnChoose();

    public abstract bool IsUnLock();

    public abstract void UnLock();

    protected static KGameDataManager Data => KelpGame.Instance.KGameDataManager;

    /// <summary>Shows the sprite on the item's icon at its own proportions, as large as the slot authored for it allows.</summary>
    public void SetTexture(Sprite? _sprite)
    {
        if (IconImage is not { } img)
        {
            return;
        }

        if (mSlot == Vector2.Zero && img.Transform is RectTransform authored)
        {
            mSlot = authored.SizeDelta;
        }

        img.Sprite = _sprite;
        img.SetNativeSize();
        if (img.Transform is RectTransform rect && _sprite is not null && mSlot.X > 0f && mSlot.Y > 0f)
        {
            var size = rect.SizeDelta;
            var fit = MathF.Min(mSlot.X / MathF.Max(1f, size.X), mSlot.Y / MathF.Max(1f, size.Y));
            rect.SizeDelta = size * fit;
        }
    }

    /// <summary>The image that shows the item's icon.</summary>
    protected abstract Image? IconImage { get; }

    // Furniture options and treasures are free, cost coins or are unlocked by a rewarded video; the
    // flow is one, the items only say what their record costs, where their marks are and how an unlock
    // is stored.

    /// <summary>The record's price: 0 free, −1 a rewarded video, any other value coins.</summary>
    protected virtual int Price => 0;

    /// <summary>What else, beside the record, tells apart what a reused slot shows (the furniture type).</summary>
    protected virtual int UnlockScope => 0;

    protected virtual SceneObject? PriceMarker => null;

    protected virtual Text? PriceText => null;

    protected virtual SceneObject? VideoMarker => null;

    protected virtual SceneObject? ChooseMark => null;

    /// <summary>Pays the price and records the unlock in one write; false, with nothing changed, when the coins do not reach it.</summary>
    protected virtual bool Buy(int _price) => false;

    /// <summary>Stores the unlock of the record shown under the scope.</summary>
    protected virtual void RecordUnlock(KDressSceneVo _vo, int _scope)
    {
    }

    /// <summary>
    /// A video was watched for a record the item no longer shows: the player still gets what they
    /// watched for. Recording the unlock is the least; an item may record the choice too.
    /// </summary>
    protected virtual void UnlockElsewhere(KDressSceneVo _vo, int _scope) => RecordUnlock(_vo, _scope);

    /// <summary>Picks the item when it is the player's; otherwise asks for its price or its video.</summary>
    protected void ChooseOrUnlock()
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

    /// <summary>Tells the owning view, then shows the choice mark.</summary>
    public virtual void ChooseFunc()
    {
        mChooseCallBack?.Invoke(this);
        SetChooseImgState(true);
    }

    public void UnlockFunc()
    {
        if (mVo is not { } vo)
        {
            return;
        }

        var price = Price;
        if (price == -1)
        {
            var scope = UnlockScope;
            KDressHooks.ShowRewardedVideo(_payload => OnVideoOverFor(_payload, vo, scope));
        }
        else if (Buy(price))
        {
            // The price and the unlock are stored together; what is left is the choice.
            ChooseFunc();
            UnLockState();
        }
        else
        {
            KUIDeny.Play(PriceMarker?.Transform is { } marker ? marker : Transform, PriceText);
        }
    }

    /// <summary>Records the unlock of what the item shows, chooses it and takes its price off.</summary>
    protected void UnLockShown()
    {
        if (mVo is not { } vo)
        {
            return;
        }

        RecordUnlock(vo, UnlockScope);
        ChooseFunc();
        UnLockState();
    }

    /// <summary>Once the record's icon is there: its price or video marker when locked, else its choice mark when chosen.</summary>
    protected void ShowLockState(bool _isChosen)
    {
        if (!IsUnLock())
        {
            UpdatePrice();
            return;
        }

        if (_isChosen)
        {
            SetChooseImgState(true);
        }

        UnLockState();
    }

    public void UpdatePrice()
    {
        if (mVo is null)
        {
            return;
        }

        var price = Price;
        VideoMarker?.SetActive(price == -1);
        PriceMarker?.SetActive(price != -1);
        if (price != -1 && PriceText is { } text)
        {
            text.Value = price.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Shows or hides the choice mark, popping it in when shown.</summary>
    public void SetChooseImgState(bool _isTrue)
    {
        if (ChooseMark is not { } mark)
        {
            return;
        }

        mark.SetActive(_isTrue);
        if (_isTrue)
        {
            mark.Transform.LocalScale = Vector3.Zero;
            Tween.Scale(mark.Transform, 1f, 0.2f).SetAutoKill(true);
        }
    }

    protected void UnLockState()
    {
        VideoMarker?.SetActive(false);
        PriceMarker?.SetActive(false);
    }

    protected static Button GetOrAddButton(SceneObject _go) => _go.GetComponent<Button>() ?? _go.AddComponent<Button>();

    /// <summary>A rewarded video's result: true only when it was watched to the end.</summary>
    private static bool Watched(object[] _payload) => _payload.Length > 0 && _payload[0] is true;

    // The video was watched for this record under this scope, whatever the slot shows by the time it ends.
    private void OnVideoOverFor(object[] _payload, KDressSceneVo _vo, int _scope)
    {
        if (!Watched(_payload))
        {
            return;
        }

        if (ReferenceEquals(mVo, _vo) && UnlockScope == _scope)
        {
            UnLock();
            return;
        }

        UnlockElsewhere(_vo, _scope);
    }
}
