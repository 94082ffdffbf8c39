/*
 * Extension methods that rebuild engine colours and rectangles member by member, holding no state.
 */
using System.Numerics;
using Kelp.Engine.Core;
using RlColor = Raylib_cs.Color;
using RlRectangle = Raylib_cs.Rectangle;

namespace Kelp.Backend.Raylib;

/// <summary>Conversions between engine values and raylib's.</summary>
internal static class RaylibConvert
{
    public static RlColor ToRaylib(this Color c) => new(c.R8, c.G8, c.B8, c.A8);

    public static RlRectangle ToRaylib(this RectF r) => new(r.X, r.Y, r.Width, r.Height);

    /// <summary>
    /// Takes R, G, B, A rather than the R8-style channels raylib's colour is built from.
    /// </summary>
    public static Vector4 ToVector4(this Color c) => new(c.R, c.G, c.B, c.A);
}
