using System.Numerics;

namespace Kelp.Engine.Input;

/// <summary>
/// A component that knows where its object shows on the screen, so a scripted tap (the headless
/// host's <c>Tap</c>) can aim at it through the real input path. Colliders answer through the camera
/// that sees them; UI rectangles through their canvas.
/// </summary>
public interface IScreenTarget
{
    /// <summary>The centre of the object's tap area in target pixels (origin top-left, y down); false when it is not on screen.</summary>
    bool TryGetScreenPoint(out Vector2 screenPoint);
}
