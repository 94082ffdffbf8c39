using Kelp.Engine.Rendering;

namespace Kelp.Game.Effects;

/// <summary>A wave through the sprite's picture; the shader moves it.</summary>
public sealed class KMoveUvMath_Sp : KShaderUv_Base
{
    public SpriteRenderer? mSp;

    [NonSerialized]
    private float mTime;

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

        mShaderMaterial = new Material(KShaderNames.SinShader) { Name = Name + " wave" };
        UpdateKeyword();
        mSp.Material = mShaderMaterial;
    }

    // The renderers have no clock of their own for shaders, so the wave's phase comes from here.
    protected override void OnUpdate(float deltaTime)
    {
        mUv.Update(mSp, mShaderMaterial);
        KMoveUvMath_Mesh.Tick(mShaderMaterial, ref mTime, deltaTime);
    }
}
