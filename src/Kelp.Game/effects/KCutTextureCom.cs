using Kelp.Engine.Core;
using Kelp.Engine.Routines;

namespace Kelp.Game.Effects;

/// <summary>Cycles through frames while enabled, after a start delay that runs again on every enable.</summary>
public class KCutTextureCom : Component
{
    public float delayTime;
    public float intervalTime;
    public bool mIsRun;
    public float mTimer;
    public int mIndex;
    public int mArrayLength;

    [NonSerialized]
    private RoutineHandle mDelay;

    protected override void OnEnabled()
    {
        mIsRun = false;
        mTimer = 0f;
        mDelay = StartRoutine(BeginAfterDelay());
    }

    protected override void OnDisabled()
    {
        StopRoutine(mDelay);
        mIsRun = false;
    }

    protected override void OnUpdate(float deltaTime)
    {
        if (!mIsRun || mArrayLength <= 0)
        {
            return;
        }

        // One step per displayed frame at most, even after a long frame.
        mTimer += deltaTime;
        if (mTimer >= intervalTime)
        {
            mTimer -= intervalTime;
            mIndex = mIndex + 1 >= mArrayLength ? 0 : mIndex + 1;
            UpdateTexture();
        }
    }

    /// <summary>Shows frame <see cref="mIndex"/>.</summary>
    public virtual void UpdateTexture()
    {
    }

    private IEnumerator<RoutineWait?> BeginAfterDelay()
    {
        if (delayTime > 0f)
        {
            yield return new WaitSeconds(delayTime);
        }

        mIsRun = true;
    }
}
