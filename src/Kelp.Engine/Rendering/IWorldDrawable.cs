namespace Kelp.Engine.Rendering;

/// <summary>
/// Something cameras draw in the world: sprite renderers, particle emitters. Drawn by sorting order,
/// then hierarchy order.
/// </summary>
public interface IWorldDrawable
{
    int SortingOrder { get; }

    /// <summary>Draws through the camera's projection; called only while active and enabled.</summary>
    void Draw(Camera camera, IRenderer renderer);
}
