/*
 * Builds one cycle of alpha keys on start, then samples that curve every frame and hands the value
 * to the subclass through ApplyAlpha. The curve's loop mode does the repeating, so mTimer runs on
 * across cycles.
 */
using Kelp.Engine.Animation;
using Kelp.Engine.Core;

namespace Kelp.Game.Effects;

/// <summary>
/// A looping fade: hold, fade to <see cref="targetAlpha"/>, hold, fade back, hold, again. Each step's
/// length is a scene setting; the alpha eases in and out of every key.
/// </summary>
public abstract class KFadeTextureBase : Component
{
    private const float TimerLimit = 2147483648.0f;

    public float delayBegin;
    public float holdTime1;
    public float targetAlpha;
    public float delayMid;
    public float holdTime2;
    public float delayEnd;
    public float mOriginAlpha;
    public AnimationCurve mCurve = new();
    public float mTimer;

    protected override void OnStart()
    {
        // Must come before the curve is built, as four of its six keys use this alpha.
        mOriginAlpha = CurrentAlpha();
        InitAnimationCurve();
    }

    protected override void OnUpdate(float deltaTime)
    {
        mTimer += deltaTime;
        if (mTimer > TimerLimit)
        {
            mTimer = 0f;
        }

        ApplyAlpha(mCurve.Evaluate(mTimer));
    }

    public virtual void InitAnimationCurve()
    {
        // Running sums turn step lengths into key times: steps of 1, 2, 0.5, 2 and 1 put keys at
        // 0, 1, 3, 3.5, 5.5 and 6.5 seconds.
        var t1 = delayBegin;
        var t2 = t1 + holdTime1;
        var t3 = t2 + delayMid;
        var t4 = t3 + holdTime2;
        var t5 = t4 + delayEnd;
        mCurve = new AnimationCurve(
            new Keyframe(0f, mOriginAlpha),
            new Keyframe(t1, mOriginAlpha),
            new Keyframe(t2, targetAlpha),
            new Keyframe(t3, targetAlpha),
            new Keyframe(t4, mOriginAlpha),
            new Keyframe(t5, mOriginAlpha))
        {
            PreWrapMode = CurveWrapMode.Loop,
            PostWrapMode = CurveWrapMode.Loop,
        };
    }

    protected abstract float CurrentAlpha();

    protected abstract void ApplyAlpha(float _alpha);
}
