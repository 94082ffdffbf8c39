using System.Numerics;
using Kelp.Engine.Core;

namespace Kelp.Engine.Physics;

/// <summary>
/// A circle of <see cref="Radius"/> local units around <see cref="Collider2D.Offset"/>. It stays round
/// under a non-uniform scale, taking the larger of the two axis scales.
/// </summary>
public sealed class CircleCollider2D : Collider2D
{
    public float Radius { get; set; } = 0.5f;

    /// <summary>The radius in world units.</summary>
    public float WorldRadius
    {
        get
        {
            var m = Transform.LocalToWorld;
            var scaleX = MathF.Sqrt((m.M11 * m.M11) + (m.M12 * m.M12));
            var scaleY = MathF.Sqrt((m.M21 * m.M21) + (m.M22 * m.M22));
            return MathF.Abs(Radius) * MathF.Max(scaleX, scaleY);
        }
    }

    public override RectF WorldBounds
    {
        get
        {
            var center = WorldCenter;
            var r = WorldRadius;
            return new RectF(center.X - r, center.Y - r, 2f * r, 2f * r);
        }
    }

    public override bool OverlapPoint(Vector2 worldPoint)
    {
        var r = WorldRadius;
        return Vector2.DistanceSquared(worldPoint, WorldCenter) <= r * r;
    }
}
