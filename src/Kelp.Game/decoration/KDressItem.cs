using Kelp.Engine.Core;
using Kelp.Engine.Rendering;
using Kelp.Engine.Tweening;
using Kelp.Engine.UI;
using Kelp.Game.Data;
using Kelp.Game.Framework;

namespace Kelp.Game.Decoration;

/// <summary>Called by an item when the player picks it; the owning view decides what that means.</summary>
public delegate void KDressItemChooseCallBack(KDressItem _item);

/// <summary>Base of every decoration item (furniture type, furniture option, treasure).</summary>
public abstract class KDressItem : Component
{
    public KDressSceneVo? mVo;
    public KDressItemChooseCallBack? mChooseCallBack;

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

    /// <summary>A rewarded video's result: true only when it was watched to the end.</summary>
    protected static bool Watched(object[] _payload) => _payload.Length > 0 && _payload[0] is true;

    /// <summary>Shows the sprite at its own proportions, as large as the slot authored for it allows.</summary>
    protected static void SetIcon(Image? _img, Sprite? _sprite, ref System.Numerics.Vector2 _slot)
    {
        if (_img is null)
        {
            return;
        }

        if (_slot == System.Numerics.Vector2.Zero && _img.Transform is RectTransform authored)
        {
            _slot = authored.SizeDelta;
        }

        _img.Sprite = _sprite;
        _img.SetNativeSize();
        if (_img.Transform is RectTransform rect && _sprite is not null && _slot.X > 0f && _slot.Y > 0f)
        {
            var size = rect.SizeDelta;
            var fit = MathF.Min(_slot.X / MathF.Max(1f, size.X), _slot.Y / MathF.Max(1f, size.Y));
            rect.SizeDelta = size * fit;
        }
    }

    /// <summary>Shows or hides a choice mark, popping it in when shown.</summary>
    protected static void SetMark(SceneObject? _mark, bool _isTrue)
    {
        if (_mark is null)
        {
            return;
        }

        _mark.SetActive(_isTrue);
        if (_isTrue)
        {
            _mark.Transform.LocalScale = System.Numerics.Vector3.Zero;
            Tween.Scale(_mark.Transform, 1f, 0.2f).SetAutoKill(true);
        }
    }

    protected static Button GetOrAddButton(SceneObject _go) => _go.GetComponent<Button>() ?? _go.AddComponent<Button>();
}
