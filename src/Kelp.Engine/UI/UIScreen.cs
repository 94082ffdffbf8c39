using System.Numerics;
using Kelp.Engine.Core;

namespace Kelp.Engine.UI;

/// <summary>
/// Conversions between UI world space (target pixels, origin bottom-left, y up) and target pixels
/// (origin top-left, y down), as pointers and the renderer use them.
/// </summary>
public static class UIScreen
{
    public static Vector2 WorldToScreen(Vector3 world, float screenHeight) => new(world.X, screenHeight - world.Y);

    public static Vector3 ScreenToWorld(Vector2 screen, float screenHeight) => new(screen.X, screenHeight - screen.Y, 0f);

    /// <summary>Height in target pixels of the canvas the transform is on (the renderer's height off any canvas).</summary>
    public static float ScreenHeightOf(Transform transform)
    {
        var canvas = UIElement.RootCanvasOf(transform);
        if (canvas is not null)
        {
            return canvas.ScreenSize.Y;
        }

        return World.Current?.Renderer.Height ?? 720f;
    }

    /// <summary>The centre of a rectangle in target pixels: where a tap on it lands.</summary>
    public static Vector2 ScreenCenterOf(RectTransform rect)
    {
        var world = rect.TransformPoint(new Vector3(rect.Rect.Center, 0f));
        return WorldToScreen(world, ScreenHeightOf(rect));
    }

    /// <summary>The smallest target-pixel rectangle holding the rectangle's four corners.</summary>
    public static RectF ScreenRectOf(RectTransform rect)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        var height = ScreenHeightOf(rect);
        var min = WorldToScreen(corners[0], height);
        var max = min;
        for (var i = 1; i < 4; i++)
        {
            var p = WorldToScreen(corners[i], height);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }

        return RectF.FromMinMax(min, max);
    }

    /// <summary>A target-pixel point in the rectangle's local space (pivot at the origin, y up).</summary>
    public static Vector2 ScreenToLocalPoint(RectTransform rect, Vector2 screen)
    {
        var local = rect.InverseTransformPoint(ScreenToWorld(screen, ScreenHeightOf(rect)));
        return new Vector2(local.X, local.Y);
    }

    public static bool ContainsScreenPoint(RectTransform rect, Vector2 screen) => rect.Rect.Contains(ScreenToLocalPoint(rect, screen));
}
