/*
 * Handle turns a proportion from 0 to 1 into a local x between the bounds and tweens there in
 * place of any running move, and Leave halts the move.
 */
using Kelp.Engine.Core;
using Kelp.Engine.Tweening;

namespace Kelp.Game.Level;

/// <summary>Travels to a proportion of the way from the left bound to the right bound.</summary>
public sealed class KCameraMove_Process : KCameraMove
{
    public Tweener mTweener;

    public KCameraMove_Process(Transform _trans, KCameraMoveContext _context)
        : base(_trans, _context)
    {
    }

    public override void Handle(object[] _args)
    {
        if (_args.Length == 0)
        {
            return;
        }

        var p = Math.Clamp(Convert.ToSingle(_args[0], System.Globalization.CultureInfo.InvariantCulture), 0f, 1f);
        var target = mMinX + ((mMaxX - mMinX) * p);
        var d = MathF.Abs(target - mTrans.LocalPosition.X);
        if (d <= 0.01f)
        {
            return;
        }

        if (mTweener.IsActive)
        {
            mTweener.Pause();
        }

        // The duration grows with the distance, so long and short trips have the same average
        // speed: bounds -5 and 5 with p 0.75 give target 2.5, which from x 0 takes 0.25.
        mTweener = Tween.MoveLocalX(mTrans, target, d * 0.1f).SetAutoKill(true);
    }

    public override void Leave()
    {
        if (mTweener.IsActive)
        {
            mTweener.Pause();
        }
    }
}
