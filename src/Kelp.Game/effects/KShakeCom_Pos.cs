using System.Numerics;

namespace Kelp.Game.Effects;

/// <summary>Shakes the local position, sideways, up and down or both; depth never changes.</summary>
public sealed class KShakeCom_Pos : KShakeComBase
{
    public Vector3 mPos;
    public Vector3 mInitPos;
    public bool isHorizontal = true;
    public bool isVertical = true;

    protected override void StorePose() => mInitPos = Transform.LocalPosition;

    protected override void RestorePose() => Transform.LocalPosition = mInitPos;

    protected override void ApplyOffset(Vector3 _r)
    {
        mPos = mInitPos + new Vector3(isHorizontal ? _r.X : 0f, isVertical ? _r.Y : 0f, 0f);
        Transform.LocalPosition = mPos;
    }
}
