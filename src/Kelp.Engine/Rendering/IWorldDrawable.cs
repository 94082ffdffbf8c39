using Kelp.Engine.Core;

namespace Kelp.Engine.Rendering;

/// <summary>
/// Something cameras draw in the world: sprite renderers, particle emitters. Drawn by sorting order,
/// then hierarchy order. Register with <see cref="CameraRenderSystem"/> while enabled.
/// </summary>
public interface IWorldDrawable
{
    int SortingOrder { get; }

    /// <summary>Draws through the camera's projection; called only while active and enabled.</summary>
    void Draw(Camera camera, IRenderer renderer);

    /// <summary>
    /// The world rectangle the drawing covers, so cameras can skip what they cannot see. False (the
    /// default) means "unknown": the drawable is never culled.
    /// </summary>
    bool TryGetWorldBounds(out RectF bounds)
    {
        bounds = default;
        return false;
    }
}
