using Kelp.Engine.Rendering;

namespace Kelp.Game.Effects;

/// <summary>Greys a <see cref="KCustomImage"/>; a grey image takes no taps.</summary>
public sealed class KImageGray : KTextureGray
{
    public KCustomImage? mImg;

    protected override void OnCreate()
    {
        if (mShaderMaterial is not null)
        {
            return;
        }

        // The grey lives in the image's drawing material, so the image must be there.
        mImg ??= GetComponent<KCustomImage>() ?? AddComponent<KCustomImage>();
        mShaderMaterial = new Material(KShaderNames.UIDefault) { Name = Name + " grey" };
        mImg.Material = mShaderMaterial;

        // A grey state set in the scene shows, and blocks taps, from the start.
        updateGray();
    }

    public override void updateGray()
    {
        if (mImg is null)
        {
            return;
        }

        mImg._isGray = IsGray;
        mImg.RaycastTarget = !IsGray;
        mImg.GetModifiedMaterial(mShaderMaterial);
    }
}
