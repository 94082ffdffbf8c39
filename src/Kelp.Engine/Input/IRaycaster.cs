using System.Numerics;
using Kelp.Engine.Core;

namespace Kelp.Engine.Input;

/// <summary>One object under the pointer, as a raycaster found it.</summary>
public readonly record struct RaycastHit(SceneObject Target, float SortKey, Vector3 WorldPoint);

/// <summary>
/// Finds the objects under a screen point. Register in <see cref="Core.World.Raycasters"/> while enabled.
/// The pointer dispatcher asks raycasters by descending <see cref="Priority"/> and takes the hits of the
/// first one that finds anything, so a UI raycaster shadows the scene wherever it has a graphic, however
/// late it was registered. Of raycasters with equal priority, the one registered last is asked first.
/// </summary>
public interface IRaycaster
{
    /// <summary>The sort key among raycasters, higher first: UI raycasters use 100 and above, scene raycasters (0 by default) stay below.</summary>
    int Priority { get; }

    /// <summary>A switched-off raycaster finds nothing, so its objects receive no pointer input.</summary>
    bool IsRaycasting { get; }

    /// <summary>Appends hits front-most first.</summary>
    void Raycast(Vector2 screenPoint, List<RaycastHit> results);
}
