using Kelp.Engine.Core;

namespace Kelp.Game.Level;

/// <summary>Follows the pointer while the background is dragged; the background moves with the finger.</summary>
public sealed class KCameraMove_Finger : KCameraMove
{
    public float mCurPosX;
    public float mOffsetPosX;
    public float mPosX;

    public KCameraMove_Finger(Transform _trans, KCameraMoveContext _context)
        : base(_trans, _context)
    {
        mCurPosX = KCameraCtrl.PointerX();
    }

    public override void Update(float _dt)
    {
        var pointerX = KCameraCtrl.PointerX();
        mOffsetPosX = (pointerX - mCurPosX) * -0.01f;
        mCurPosX = pointerX;
        var pos = mTrans.LocalPosition;
        mPosX = pos.X + mOffsetPosX;

        // A step past a bound is dropped whole, so the camera never sticks half-way over the edge.
        if (mPosX >= mMinX && mPosX <= mMaxX)
        {
            pos.X = mPosX;
            mTrans.LocalPosition = pos;
        }
    }
}
