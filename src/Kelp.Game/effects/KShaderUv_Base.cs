using Kelp.Engine.Core;
using Kelp.Engine.Rendering;

namespace Kelp.Game.Effects;

/// <summary>Base of the texture-coordinate effects: which axes the shader works along.</summary>
public abstract class KShaderUv_Base : Component
{
    public Material? mShaderMaterial;
    public bool mIsV;
    public bool mIsH;

    protected override void OnCreated() => OnCreate();

    /// <summary>Sets the material up; runs once, when the component is created.</summary>
    protected virtual void OnCreate()
    {
    }

    /// <summary>Keywords are only ever switched on: a material already set up keeps its axes.</summary>
    protected void UpdateKeyword()
    {
        if (mShaderMaterial is null)
        {
            return;
        }

        if (mIsV)
        {
            mShaderMaterial.EnableKeyword(KShaderNames.KeywordV);
        }

        if (mIsH)
        {
            mShaderMaterial.EnableKeyword(KShaderNames.KeywordH);
        }
    }
}
