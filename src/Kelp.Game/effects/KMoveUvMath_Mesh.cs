using Kelp.Engine.Rendering;

namespace Kelp.Game.Effects;

/// <summary>
/// A wave through a textured quad, optionally with a texture of its own. The engine's textured quad
/// is the sprite renderer, so that is the renderer taken here.
/// </summary>
public sealed class KMoveUvMath_Mesh : KShaderUv_Base
{
    public SpriteRenderer? mSr;

    /// <summary>Drawn in place of the renderer's own picture when given.</summary>
    public Texture2D? texture;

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

        mSr ??= GetComponent<SpriteRenderer>();
        if (mSr is null)
        {
            return;
        }

        mShaderMaterial = new Material(KShaderNames.SinShader) { Name = Name + " wave" };
        if (texture is not null)
        {
            mShaderMaterial.SetTexture(KShaderNames.MainTex, texture);
            mShaderMaterial.SetFloat(KShaderNames.MainTexOwn, 1f);

            // A bare quad: the texture gives it its size as well.
            mSr.Sprite ??= Sprite.FromTexture(texture);
        }

        UpdateKeyword();
        mSr.Material = mShaderMaterial;
    }

    protected override void OnUpdate(float deltaTime)
    {
        mUv.Update(mSr, mShaderMaterial);
        Tick(mShaderMaterial, ref mTime, deltaTime);
    }

    internal static void Tick(Material? material, ref float time, float deltaTime)
    {
        if (material is null)
        {
            return;
        }

        // Wrapped well before float steps get coarse; the shader's speeds are whole numbers, so 200π is a whole number of its periods.
        time += deltaTime;
        if (time > 628.3185f)
        {
            time -= 628.3185f;
        }

        material.SetFloat(KShaderNames.Time, time);
    }
}
