/*
 * Once the base sets mIsRuning, adds a sine offset to the rest height each frame.
 */
using System.Numerics;

namespace Kelp.Game.Effects;

/// <summary>A gentle up-and-down float on a sine; the phase steps per frame.</summary>
public sealed class KObjectFloat : KObjectFloatBase
{
    public float mRange;
    public float mPerRadian = 0.03f;

    protected override void OnStart()
    {
        base.OnStart();
        mRadianX = Math.Clamp(mBeginProcess, BeginProcessMin, BeginProcessMax);
    }

    protected override void OnUpdate(float deltaTime)
    {
        if (!mIsRuning)
        {
            return;
        }

        // Counted in frames, not seconds: 0.03 takes about 209 frames per cycle.
        mRadianX += mPerRadian;
        // Z becomes 0, as mStartPos holds only X and Y.
        Transform.LocalPosition = new Vector3(mStartPos.X, mStartPos.Y + (MathF.Sin(mRadianX) * mRange), 0f);
    }
}
