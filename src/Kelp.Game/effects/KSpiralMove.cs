using System.Numerics;
using Kelp.Engine.Core;

namespace Kelp.Game.Effects;

/// <summary>Moves along its own up direction while turning about a centre: a spiral that never ends by itself.</summary>
public sealed class KSpiralMove : Component
{
    private const float DegreesPerFrame = 5f;

    public SceneObject? targetGo;
    public float speed;
    public bool mIsRun;

    protected override void OnEnabled() => mIsRun = true;

    protected override void OnUpdate(float deltaTime)
    {
        if (!mIsRun)
        {
            return;
        }

        var up = Vector3.Transform(Vector3.UnitY, Transform.Rotation);
        Transform.Position += up * (deltaTime * speed);
        if (targetGo is null)
        {
            return;
        }

        // Per frame, as tuned; the turn is clockwise seen from the camera (about −z).
        var turn = Quaternion.CreateFromAxisAngle(-Vector3.UnitZ, DegreesPerFrame * (MathF.PI / 180f));
        var centre = targetGo.Transform.Position;
        Transform.Position = centre + Vector3.Transform(Transform.Position - centre, turn);
        Transform.Rotation = Quaternion.Normalize(turn * Transform.Rotation);
    }
}
