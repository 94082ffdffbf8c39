namespace Kelp.Engine.UI;

/// <summary>How a canvas is placed. Both modes draw over the world, after every camera.</summary>
public enum CanvasRenderMode
{
    ScreenSpaceOverlay,

    /// <summary>Covers the viewport of <see cref="Canvas.WorldCamera"/> (the whole target without one); drawn after the cameras too.</summary>
    ScreenSpaceCamera,
}
