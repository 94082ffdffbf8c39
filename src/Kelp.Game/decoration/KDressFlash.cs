/*
 * Blinks the object's sprite through a looping fade when enabled, and on disabling stops the fade
 * and restores full alpha, so an interrupted blink cannot leave the sprite half transparent.
 */
using Kelp.Engine.Core;
using Kelp.Engine.Rendering;
using Kelp.Engine.Tweening;

namespace Kelp.Game.Decoration;

/// <summary>A short blink of the sprite while enabled, so a newly placed piece catches the eye.</summary>
public sealed class KDressFlash : Component
{
    public int mTimes = 3;
    public float mHalfPeriod = 0.12f;

    private SpriteRenderer? mRenderer;
    private Tweener mTweener;

    protected override void OnEnabled()
    {
        mRenderer ??= GetComponent<SpriteRenderer>();
        if (mRenderer is null)
        {
            return;
        }

        mRenderer.Color = mRenderer.Color with { A = 1f };
        // Each fade down or up counts as one loop, so 3 blinks take 6 loops of 0.12 s and end at
        // full alpha.
        mTweener = Tween.Fade(mRenderer, 0.35f, mHalfPeriod).SetLoops(mTimes * 2, LoopType.Yoyo).SetAutoKill(true);
    }

    protected override void OnDisabled()
    {
        if (mTweener.IsActive)
        {
            mTweener.Kill();
        }

        if (mRenderer is not null)
        {
            mRenderer.Color = mRenderer.Color with { A = 1f };
        }
    }
}
