/*
 * Gives the sprite renderer a material of its own, whose grey keyword the base class switches on
 * and off.
 */
using Kelp.Engine.Rendering;

namespace Kelp.Game.Effects;

/// <summary>Greys the sprite renderer of its object.</summary>
public sealed class KSpriteGray : KTextureGray
{
    public SpriteRenderer? mSp;

    protected override void OnCreate()
    {
        if (mShaderMaterial is not null)
        {
            return;
        }

        mSp ??= GetComponent<SpriteRenderer>();
        if (mSp is null)
        {
            return;
        }

        mShaderMaterial = new Material(KShaderNames.UIDefault) { Name = Name + " grey" };
        mSp.Material = mShaderMaterial;
        // Applies the flag set in the scene, since the IsGray setter skips unchanged values.
        updateGray();
    }
}
