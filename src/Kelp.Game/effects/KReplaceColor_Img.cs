/*
 * Puts a new colour-replacing material on the image at each enable and clears the image's material
 * on disable.
 */
using Kelp.Engine.Rendering;
using Kelp.Engine.UI;

namespace Kelp.Game.Effects;

/// <summary>Replaces a UI image's colour while enabled; disabled, the image draws as before.</summary>
public sealed class KReplaceColor_Img : KReplaceColor
{
    public Image? mImg;

    protected override void OnEnabled()
    {
        mImg ??= GetComponent<Image>();
        if (mImg is null)
        {
            return;
        }

        mShaderMaterial = new Material(KShaderNames.ReplaceColor) { Name = Name + " replace colour" };
        mImg.Material = mShaderMaterial;
        // Sends the colour once; a change made while enabled needs another ReplaceColor call.
        ReplaceColor();
    }

    protected override void OnDisabled()
    {
        if (mImg is not null)
        {
            mImg.Material = null;
        }
    }
}
