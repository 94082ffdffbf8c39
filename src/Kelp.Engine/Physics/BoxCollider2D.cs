/*
 * Tests points exactly, in the box's local space, while the world bounds are the upright rectangle
 * enclosing the turned box, so a point inside them can still miss.
 */
using System.Numerics;
using Kelp.Engine.Core;

namespace Kelp.Engine.Physics;

/// <summary>A rectangle of <see cref="Size"/> local units around <see cref="Collider2D.Offset"/>; turns and stretches with its object.</summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 Size { get; set; } = Vector2.One;

    public override RectF WorldBounds
    {
        get
        {
            var m = Transform.LocalToWorld;
            var center = WorldCenter;
            var halfX = Size.X * 0.5f;
            var halfY = Size.Y * 0.5f;
            // Each local axis adds its half-length's share along world x: a 2×1 box turned 90°
            // gets extents 0.5 and 1.
            var extentX = (MathF.Abs(m.M11) * halfX) + (MathF.Abs(m.M21) * halfY);
            var extentY = (MathF.Abs(m.M12) * halfX) + (MathF.Abs(m.M22) * halfY);
            return new RectF(center.X - extentX, center.Y - extentY, 2f * extentX, 2f * extentY);
        }
    }

    public override bool OverlapPoint(Vector2 worldPoint)
    {
        if (!TryWorldToLocal(worldPoint, out var local))
        {
            return false;
        }

        // Offset is in local units, so it comes off after the inverse transform; points on the
        // edge count as hits.
        var d = local - Offset;
        return MathF.Abs(d.X) <= MathF.Abs(Size.X) * 0.5f && MathF.Abs(d.Y) <= MathF.Abs(Size.Y) * 0.5f;
    }
}
