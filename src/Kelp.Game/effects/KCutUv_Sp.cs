using Kelp.Engine.Rendering;

namespace Kelp.Game.Effects;

/// <summary>Shows the sprite only up to <see cref="fillAmount"/> along the chosen axes.</summary>
public sealed class KCutUv_Sp : KCutUv_Base
{
    public const float FillMin = 0f;
    public const float FillMax = 1f;

    public SpriteRenderer? mSp;

    /// <summary>0 to 1; sent to the material every frame, so animations may drive it.</summary>
    public float fillAmount;

    [NonSerialized]
    private KSpriteUv mUv;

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

        mShaderMaterial = new Material(ShaderName) { Name = Name + " cut" };
        mSp.Material = mShaderMaterial;
        UpdateKeyword();
        mShaderMaterial.SetFloat(KShaderNames.FillAmount, Math.Clamp(fillAmount, FillMin, FillMax));
        mUv.Update(mSp, mShaderMaterial);
    }

    protected override void OnUpdate(float deltaTime)
    {
        if (mSp?.Material is { } material)
        {
            material.SetFloat(KShaderNames.FillAmount, Math.Clamp(fillAmount, FillMin, FillMax));
            mUv.Update(mSp, material);
        }
    }
}
