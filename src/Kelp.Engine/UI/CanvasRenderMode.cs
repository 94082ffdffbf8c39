namespace Kelp.Engine.UI;

/// <summary>How a canvas is placed. Both modes draw over the world, after every camera.</summary>
public enum CanvasRenderMode
{
    ScreenSpaceOverlay,

    /// <summary>Tied to <see cref="Canvas.WorldCamera"/>; drawn the same way as an overlay.</summary>
    ScreenSpaceCamera,
}
