using Kelp.Engine.Core;

namespace Kelp.Game.Level;

/// <summary>One way of moving the camera sideways; the bounds are copied when the strategy is made.</summary>
public abstract class KCameraMove
{
    public Transform mTrans;
    public KCameraMoveContext mContext;
    public float mMinX;
    public float mMaxX;

    protected KCameraMove(Transform _trans, KCameraMoveContext _context)
    {
        mTrans = _trans;
        mContext = _context;
        mMinX = _context.CameraRect.sinX;
        mMaxX = _context.CameraRect.maxX;
    }

    public virtual void Update(float _dt)
    {
    }

    public virtual void Handle(object[] _args)
    {
    }

    /// <summary>The strategy is no longer current: whatever it started stops moving the camera.</summary>
    public virtual void Leave()
    {
    }
}
