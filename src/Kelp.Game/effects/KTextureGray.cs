using Kelp.Engine.Core;
using Kelp.Engine.Rendering;

namespace Kelp.Game.Effects;

/// <summary>A grey look that can be switched on and off.</summary>
public abstract class KTextureGray : Component
{
    /// <summary>The initial state, as set in the scene.</summary>
    public bool m_IsGray;
    public Material? mShaderMaterial;

    /// <summary>Writing a new value applies it; writing the same value does nothing.</summary>
    public bool IsGray
    {
        get => m_IsGray;
        set
        {
            if (m_IsGray == value)
            {
                return;
            }

            m_IsGray = value;
            updateGray();
        }
    }

    protected override void OnCreated() => OnCreate();

    protected virtual void OnCreate()
    {
    }

    public virtual void updateGray()
    {
        if (mShaderMaterial is null)
        {
            return;
        }

        if (IsGray)
        {
            mShaderMaterial.EnableKeyword(KShaderNames.KeywordGray);
        }
        else
        {
            mShaderMaterial.DisableKeyword(KShaderNames.KeywordGray);
        }
    }
}
