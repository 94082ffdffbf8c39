using System.Numerics;
using Kelp.Engine.Core;

namespace Kelp.Composition.Layout;

/// <summary>
/// Where something is drawn on screen: the four corners of its quad (a tilted card is not its
/// bounding box), in screen pixels.
/// </summary>
public readonly record struct ScreenShape(Vector2 A, Vector2 B, Vector2 C, Vector2 D)
{
    public static ScreenShape Of(RectF rect) => new(rect.Min, new Vector2(rect.XMax, rect.Y), rect.Max, new Vector2(rect.X, rect.YMax));

    public RectF Bounds => RectF.FromMinMax(Vector2.Min(Vector2.Min(A, B), Vector2.Min(C, D)), Vector2.Max(Vector2.Max(A, B), Vector2.Max(C, D)));

    public float Area => MathF.Abs(Cross(B - A, D - A));

    /// <summary>
    /// How deep two quads reach into each other: the least overlap of their shadows on the axes of their
    /// edges (0 when a gap separates them). Two upright boxes give the smaller side of their overlap.
    /// </summary>
    public static float Depth(ScreenShape s, ScreenShape t)
    {
        var depth = float.MaxValue;
        Span<Vector2> axes = [Normal(s.B - s.A), Normal(s.D - s.A), Normal(t.B - t.A), Normal(t.D - t.A)];
        foreach (var axis in axes)
        {
            if (axis == Vector2.Zero)
            {
                continue;
            }

            var (sMin, sMax) = s.Shadow(axis);
            var (tMin, tMax) = t.Shadow(axis);
            depth = MathF.Min(depth, MathF.Min(sMax, tMax) - MathF.Max(sMin, tMin));
            if (depth <= 0f)
            {
                return 0f;
            }
        }

        return depth == float.MaxValue ? 0f : depth;
    }

    /// <summary>The point lies inside, at least <paramref name="inset"/> pixels from every edge.</summary>
    public bool Holds(Vector2 point, float inset)
    {
        var turn = MathF.Sign(Cross(B - A, C - B));
        return Inside(A, B) && Inside(B, C) && Inside(C, D) && Inside(D, A);

        bool Inside(Vector2 from, Vector2 to)
        {
            var edge = to - from;
            var length = edge.Length();
            return length > 0f && turn * Cross(edge, point - from) / length >= inset;
        }
    }

    private (float Min, float Max) Shadow(Vector2 axis)
    {
        float a = Vector2.Dot(A, axis), b = Vector2.Dot(B, axis), c = Vector2.Dot(C, axis), d = Vector2.Dot(D, axis);
        return (MathF.Min(MathF.Min(a, b), MathF.Min(c, d)), MathF.Max(MathF.Max(a, b), MathF.Max(c, d)));
    }

    private static Vector2 Normal(Vector2 edge) => edge.LengthSquared() < 1e-6f ? Vector2.Zero : Vector2.Normalize(new Vector2(-edge.Y, edge.X));

    private static float Cross(Vector2 a, Vector2 b) => (a.X * b.Y) - (a.Y * b.X);
}
