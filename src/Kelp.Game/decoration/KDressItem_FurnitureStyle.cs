/*
 * Represents a furniture type that is selected but never bought, so the unlock members are inert.
 * A click only reports to the owner through the callback; the highlight and the camera move happen
 * in OnChoose, and UnChoose takes the highlight away again.
 */
using Kelp.Engine.Core;
using Kelp.Engine.Tweening;
using Kelp.Engine.UI;
using Kelp.Game.Data;
using Kelp.Game.Effects;
using Kelp.Game.Level;

namespace Kelp.Game.Decoration;

/// <summary>One furniture type in the type row; choosing it brings that piece into view.</summary>
public sealed class KDressItem_FurnitureStyle : KDressItem
{
    /// <summary>The highlight of the chosen type: a colour-replacing effect on one of the item's children.</summary>
    public KReplaceColor? mKReplaceColor;
    public Image? mTexture;

    protected override Image? IconImage => mTexture;

    public override void InitFunc()
    {
        mTexture = SceneObject.Find("DefiniteImg")?.GetComponent<Image>();
        mKReplaceColor = FindHighlight();
        if (mKReplaceColor is not null)
        {
            // Starts switched off, so the highlight shows only after OnChoose.
            mKReplaceColor.Enabled = false;
        }

        GetOrAddButton(SceneObject).OnClick.AddListener(OnChooseBtnClick);
    }

    public void OnChooseBtnClick() => mChooseCallBack?.Invoke(this);

    public override void OnChoose()
    {
        OnChooseState();
        if (mVo is FurnitureVo vo)
        {
            // Moves the camera to the position stored in the record; without a camera controller
            // the highlight still works.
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
        // A short pulse, up to 1.1 and back to 1 in 0.2 s altogether.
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
        // Resets the scale, since the pulse may have been cut short between 1 and 1.1.
        mKReplaceColor.Transform.LocalScale = System.Numerics.Vector3.One;
    }

    /// <summary>
    /// Searches below each direct child, inactive objects included, and takes the first match in
    /// child order; null leaves the item without a highlight.
    /// </summary>
    private KReplaceColor? FindHighlight()
    {
        foreach (var child in Transform)
        {
            if (child.SceneObject.GetComponentInChildren<KReplaceColor>(includeInactive: true) is { } found)
            {
                return found;
            }
        }

        return null;
    }
}
