using Kelp.Engine.Core;
using Kelp.Engine.Rendering;
using Kelp.Engine.Tweening;
using Kelp.Engine.UI;
using Kelp.Game.Data;
using Kelp.Game.Level;

namespace Kelp.Game.Decoration;

/// <summary>One furniture type in the type row; choosing it brings that piece into view.</summary>
public sealed class KDressItem_FurnitureStyle : KDressItem
{
    public const string HighlightTypeName = "KReplaceColor";

    /// <summary>The highlight: the item's colour-replacing effect when it carries one, else the "SelectImg" child.</summary>
    public Component? mKReplaceColor;
    public Image? mTexture;

    private System.Numerics.Vector2 mSlot;

    public override void InitFunc()
    {
        mTexture = SceneObject.Find("DefiniteImg")?.GetComponent<Image>();
        mKReplaceColor = FindHighlight(Transform);
        if (mKReplaceColor is not null)
        {
            mKReplaceColor.Enabled = false;
        }

        GetOrAddButton(SceneObject).OnClick.AddListener(OnChooseBtnClick);
    }

    public void SetTexture(Sprite? _sprite) => SetIcon(mTexture, _sprite, ref mSlot);

    public void OnChooseBtnClick() => mChooseCallBack?.Invoke(this);

    public override void OnChoose()
    {
        OnChooseState();
        if (mVo is FurnitureVo vo)
        {
            KCameraCtrl.Instance?.CamerMove_Self2Process((float)vo.FurniturePrefProcess);
        }
    }

    public override void UnChoose() => UnChooseState();

    public override bool IsUnLock() => false;

    public override void UnLock()
    {
    }

    private void OnChooseState()
    {
        if (mKReplaceColor is null)
        {
            return;
        }

        mKReplaceColor.Enabled = true;
        var t = mKReplaceColor.Transform;
        Tween.Sequence(t)
            .Append(Tween.Scale(t, 1.1f, 0.1f))
            .Append(Tween.Scale(t, 1f, 0.1f))
            .SetAutoKill(true);
    }

    private void UnChooseState()
    {
        if (mKReplaceColor is null)
        {
            return;
        }

        mKReplaceColor.Enabled = false;
        mKReplaceColor.Transform.LocalScale = System.Numerics.Vector3.One;
    }

    // The colour-replacing effects live in another subsystem; they are recognised by their base type's name.
    private static bool IsHighlight(Type? _type)
    {
        for (; _type is not null; _type = _type.BaseType)
        {
            if (_type.Name == HighlightTypeName)
            {
                return true;
            }
        }

        return false;
    }

    private static Component? FindHighlight(Transform _root)
    {
        foreach (var child in _root)
        {
            foreach (var component in child.SceneObject.Components)
            {
                if (IsHighlight(component.GetType()))
                {
                    return component;
                }
            }

            var nested = FindHighlight(child);
            if (nested is not null)
            {
                return nested;
            }
        }

        return _root.Find("SelectImg")?.SceneObject.GetComponent<Image>();
    }
}
