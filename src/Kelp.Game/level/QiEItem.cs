/*
 * Moves an item from its origin towards targetPos while mIsRun is set: each update advances mTimer
 * and reads the curves for position, scale, alpha and sorting order. BeginChange starts the run,
 * and EndChange freezes the item where it stands, with a new sprite if it is given one. FadeEnd
 * fades the item out, then hides and resets it. Position and scale are worked out from an origin
 * taken once, at start or at the first reset.
 */
using System.Numerics;
using Kelp.Engine.Animation;
using Kelp.Engine.Core;
using Kelp.Engine.Rendering;
using Kelp.Engine.Tweening;
using Kelp.Game.Effects;

namespace Kelp.Game.Level;

/// <summary>One item of a switching stream: moves, scales, fades and reorders along its curves while it runs.</summary>
public sealed class QiEItem : Component, KItemChangeBase, KItemMove, KItemScale, KItemFade
{
    private const float TimerWrap = 2147483648.0f;

    public Vector3 targetPos;
    public AnimationCurve posCurve = new();
    public AnimationCurve scaleCurve = new();
    public AnimationCurve fadeCurve = new();
    public AnimationCurve oderCurve = new();

    private float mPosValue;
    private float mScaleValue;
    private float mFadeValue;
    private float oderValue;
    private bool mIsRun;
    private float mTimer;
    private Vector3 mTempPos;
    private SpriteRenderer? mSr;
    private Vector3 mOriginScale;
    private Vector3 mOriginPos;
    private Color mOriginColor;
    private KCutTextureCom? mCutCom;
    private bool mIsFadeEnd;
    private bool mHasOrigin;

    public bool IsRun => mIsRun;

    public float Timer => mTimer;

    protected override void OnCreated()
    {
        mCutCom = GetComponent<KCutTextureCom>();
        mSr = GetComponent<SpriteRenderer>();
    }

    protected override void OnStart() => TakeOrigin();

    public void BeginChange()
    {
        // The timer is not cleared here or in ResetSelf, so an item started again goes on from
        // where it stood on its curves.
        mIsRun = true;
        if (mCutCom is not null)
        {
            mCutCom.Enabled = true;
        }
    }

    public void EndChange(object? _arg)
    {
        // A hidden item that never ran has not been created yet, but still takes the picture.
        mSr ??= GetComponent<SpriteRenderer>();
        mCutCom ??= GetComponent<KCutTextureCom>();
        mIsRun = false;
        // Only a sprite changes the picture and turns the cut component off; with null or another
        // type the item just stops. BeginChange turns the component on again.
        if (_arg is Sprite sprite)
        {
            if (mSr is not null)
            {
                mSr.Sprite = sprite;
            }

            if (mCutCom is not null)
            {
                mCutCom.Enabled = false;
            }
        }
    }

    public void SetTimeScale(float _timeScale)
    {
    }

    protected override void OnUpdate(float deltaTime)
    {
        if (!mIsRun)
        {
            return;
        }

        mTimer += deltaTime;
        if (mTimer > TimerWrap)
        {
            mTimer = 0f;
        }

        mPosValue = posCurve.Evaluate(mTimer);
        mScaleValue = scaleCurve.Evaluate(mTimer);
        mFadeValue = fadeCurve.Evaluate(mTimer);
        oderValue = oderCurve.Evaluate(mTimer);
        // The curve value is a share of the way, held to 0 to 1: from x 2 to x 6, 0.5 gives 4 and
        // 1.3 gives 6.
        mTempPos = Vector3.Lerp(mOriginPos, targetPos, Math.Clamp(mPosValue, 0f, 1f));
        ItemMove(mTempPos);
        ItemScale(mScaleValue);
        // After FadeEnd the tween owns the alpha; writing the curve's value as well would undo the
        // fade on each update.
        if (!mIsFadeEnd)
        {
            ItemFade(mFadeValue);
        }
    }

    public void ItemMove(Vector3 _pos)
    {
        Transform.LocalPosition = _pos;
        if (mSr is not null)
        {
            // The order comes from the field, not the argument, so oderValue must be evaluated
            // before this call. The cast drops the fraction: 2.9 sorts as 2.
            mSr.SortingOrder = (int)oderValue;
        }
    }

    /// <summary>
    /// Multiplies the origin scale, not the current one, so factors do not build up: 0.5 applied
    /// twice is still half.
    /// </summary>
    public void ItemScale(float _scale) => Transform.LocalScale = mOriginScale * _scale;

    public void ItemFade(float _alpha)
    {
        if (mSr is not null)
        {
            mSr.Color = mSr.Color with { A = _alpha };
        }
    }

    public void FadeEnd()
    {
        mIsFadeEnd = true;
        if (mSr is null)
        {
            return;
        }

        Tween.Fade(mSr, 0f, 1f).OnComplete(() =>
        {
            // Hiding comes before the reset, so the jump back to the origin and its colour is not
            // seen.
            SceneObject.SetActive(false);
            ResetSelf();
        });
    }

    public void ResetSelf()
    {
        TakeOrigin();
        Transform.LocalPosition = mOriginPos;
        Transform.LocalScale = mOriginScale;
        if (mSr is not null)
        {
            mSr.Color = mOriginColor;
        }

        mIsFadeEnd = false;
    }

    // An item frozen before it ever ran still needs an origin to come back to.
    private void TakeOrigin()
    {
        // Only the first pose counts; taking it again after a run would make a place along the way
        // the new origin.
        if (mHasOrigin)
        {
            return;
        }

        mHasOrigin = true;
        mOriginScale = Transform.LocalScale;
        mOriginPos = Transform.LocalPosition;
        mOriginColor = mSr?.Color ?? Color.White;
        mIsFadeEnd = false;
    }
}
