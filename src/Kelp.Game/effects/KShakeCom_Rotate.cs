/*
 * Adds the shake offset to the stored Euler angles on one chosen axis, starting from the stored
 * pose each time so that successive offsets replace each other instead of accumulating.
 */
using System.Numerics;

namespace Kelp.Game.Effects;

/// <summary>Shakes the local angle about one axis (degrees); starts whenever enabled, forever with <see cref="isLoop"/>.</summary>
public sealed class KShakeCom_Rotate : KShakeComBase
{
    public bool isLoop;
    public RotateAxis rotateAxis = RotateAxis.Axis_Z;
    public Vector3 mRotate;
    public Vector3 mInitRotate;

    protected override bool EndsByItself => !isLoop;

    protected override void OnEnabled() => RunFunc();

    protected override void StorePose() => mInitRotate = Transform.LocalEulerAngles;

    protected override void RestorePose() => Transform.LocalEulerAngles = mInitRotate;

    protected override void ApplyOffset(Vector3 _r)
    {
        // Only the matching component of the offset is used: with Axis_Y, (1, 2, 3) becomes (0, 2,
        // 0). The default arm takes Axis_Z and undefined values.
        var offset = rotateAxis switch
        {
            RotateAxis.Axis_X => new Vector3(_r.X, 0f, 0f),
            RotateAxis.Axis_Y => new Vector3(0f, _r.Y, 0f),
            _ => new Vector3(0f, 0f, _r.Z),
        };
        mRotate = mInitRotate + offset;
        Transform.LocalEulerAngles = mRotate;
    }
}
