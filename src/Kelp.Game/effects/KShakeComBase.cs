using System.Numerics;
using Kelp.Engine.Core;

namespace Kelp.Game.Effects;

/// <summary>A short random shake of the object's pose; the variants choose what is shaken.</summary>
public abstract class KShakeComBase : Component
{
    public bool mIsRun;
    public float shakeTime = 0.3f;
    public float shakeAmount = 0.7f;
    public bool isAmountLess;
    public float mRunTime;
    public float mShakeAmount;
    public float mOffsetAmountLess;

    /// <summary>Where the shake offsets come from; tests may seed it.</summary>
    [NonSerialized]
    public Random mRandom = Random.Shared;

    /// <summary>Whether the rest pose has been taken (before the first frame).</summary>
    protected bool mHasPose;

    protected override void OnStart()
    {
        StorePose();
        mHasPose = true;
        mShakeAmount = shakeAmount;
        mOffsetAmountLess = 0.02f / shakeTime * shakeAmount;
    }

    protected override void OnUpdate(float deltaTime)
    {
        if (!mIsRun)
        {
            return;
        }

        ApplyOffset(InsideUnitSphere() * mShakeAmount);
        if (!EndsByItself)
        {
            return;
        }

        mRunTime += deltaTime;
        if (isAmountLess)
        {
            // Per frame on purpose: the fall-off is tuned in frames, not seconds.
            mShakeAmount -= mOffsetAmountLess;
        }

        if (mRunTime >= shakeTime)
        {
            InitFunc();
        }
    }

    /// <summary>Stops, resets time and amplitude and puts the pose back.</summary>
    public virtual void InitFunc()
    {
        mIsRun = false;
        mRunTime = 0f;
        mShakeAmount = shakeAmount;
        if (mHasPose)
        {
            RestorePose();
        }
    }

    /// <summary>Starts shaking from where the shake stands.</summary>
    public virtual void RunFunc() => mIsRun = true;

    /// <summary>Starts over from the rest pose with the full amplitude.</summary>
    public virtual void ReRunFunc()
    {
        mRunTime = 0f;
        mShakeAmount = shakeAmount;
        if (mHasPose)
        {
            RestorePose();
        }

        mIsRun = true;
    }

    /// <summary>False for a shake that loops until stopped.</summary>
    protected virtual bool EndsByItself => true;

    protected abstract void StorePose();

    protected abstract void RestorePose();

    /// <summary>Puts the object at its rest pose plus the parts of <paramref name="_r"/> the variant uses.</summary>
    protected abstract void ApplyOffset(Vector3 _r);

    private Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var p = new Vector3(
                (mRandom.NextSingle() * 2f) - 1f,
                (mRandom.NextSingle() * 2f) - 1f,
                (mRandom.NextSingle() * 2f) - 1f);
            if (p.LengthSquared() <= 1f)
            {
                return p;
            }
        }
    }
}
