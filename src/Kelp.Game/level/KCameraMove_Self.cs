using Kelp.Engine.Core;

namespace Kelp.Game.Level;

/// <summary>Idle drift from bound to bound at a slow constant speed.</summary>
public sealed class KCameraMove_Self : KCameraMove
{
    public float mStep;
    public float mSpeed = 0.2f;
    public int mDir;
    public float mPosX;

    public KCameraMove_Self(Transform _trans, KCameraMoveContext _context)
        : base(_trans, _context)
    {
        mDir = KCameraCtrl.RandomDraw() == 1 ? -1 : 1;
    }

    public override void Update(float _dt)
    {
        // Nothing hidden to either side: a drift would only tremble around the middle.
        if (mMaxX <= mMinX)
        {
            return;
        }

        var pos = mTrans.LocalPosition;
        mStep = _dt * mSpeed * mDir;
        mPosX = pos.X + mStep;
        if (mPosX > mMaxX || mPosX < mMinX)
        {
            mDir = -mDir;
            mStep = _dt * mSpeed * mDir;
            mPosX = pos.X + mStep;
        }

        pos.X = mPosX;
        mTrans.LocalPosition = pos;
    }
}
