using Kelp.Engine.Core;

namespace Kelp.Engine.UI;

/// <summary>
/// Clips what its object and everything below it draw to its rectangle, and lets the pointer reach
/// them only inside it. A rotated mask clips to the screen-aligned box around its rectangle; a mask
/// inside another clips to the overlap of both. Each mask costs the renderer a batch break where its
/// clipped graphics begin and end.
/// </summary>
public sealed class RectMask : Component
{
    public RectTransform RectTransform => UIElement.RectOf(this);

    /// <summary>The target pixels (origin top-left, y down) the mask lets through on a screen this high.</summary>
    public RectF ScreenRect(float screenHeight)
    {
        var world = RectTransform.WorldRect;
        return new RectF(world.X, screenHeight - world.YMax, world.Width, world.Height);
    }

    protected internal override void OnCreated() => _ = RectTransform;
}
