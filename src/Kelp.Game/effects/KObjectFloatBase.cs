/*
 * Stores the rest position on start and raises mIsRuning on enable, at once or through a delay
 * routine; subclasses check that flag before moving the object.
 */
using System.Numerics;
using Kelp.Engine.Core;
using Kelp.Engine.Routines;

namespace Kelp.Game.Effects;

/// <summary>Floats the object about where it stood before its first frame, after an optional delay.</summary>
public abstract class KObjectFloatBase : Component
{
    public const float BeginProcessMin = 0f;
    /// <summary>
    /// One full sine turn, so a start phase can be anywhere in the cycle.
    /// </summary>
    public const float BeginProcessMax = 2f * MathF.PI;

    public Vector2 mStartPos;
    public float mRadianX;
    public float mRadianY;
    public bool mIsRuning;
    public float mDelayTime;
    public float mBeginProcess;

    [NonSerialized]
    private RoutineHandle mDelay;

    /// <summary>
    /// Overrides must call this, or mStartPos is not taken from the object.
    /// </summary>
    protected override void OnStart() => mStartPos = new Vector2(Transform.LocalPosition.X, Transform.LocalPosition.Y);

    protected override void OnEnabled()
    {
        if (mDelayTime > 0f)
        {
            mDelay = StartRoutine(BeginAfterDelay());
        }
        else
        {
            mIsRuning = true;
        }
    }

    /// <summary>
    /// Ends a wait still pending, so it cannot raise mIsRuning later.
    /// </summary>
    protected override void OnDisabled() => StopRoutine(mDelay);

    private IEnumerator<RoutineWait?> BeginAfterDelay()
    {
        yield return new WaitSeconds(mDelayTime);
        mIsRuning = true;
    }
}
