using Kelp.Engine.Core;
using Kelp.Engine.Rendering;

namespace Kelp.Game.Effects;

/// <summary>The looping fade on a sprite renderer's alpha; its colour stays as it was.</summary>
public sealed class KFadeTextureCom_Sp : KFadeTextureBase
{
    public SpriteRenderer? mSr;
    public Color mColor = Color.White;

    protected override void OnCreated()
    {
        mSr = GetComponent<SpriteRenderer>();
        if (mSr is not null)
        {
            mColor = mSr.Color;
        }
    }

    protected override float CurrentAlpha() => mSr?.Color.A ?? 1f;

    protected override void ApplyAlpha(float _alpha)
    {
        if (mSr is not null)
        {
            mSr.Color = mColor with { A = _alpha };
        }
    }
}
