using System.Numerics;
using Kelp.Engine.Core;

namespace Kelp.Engine.Input;

/// <summary>One object under the pointer, as a raycaster found it.</summary>
public readonly record struct RaycastHit(SceneObject Target, float SortKey, Vector3 WorldPoint);

/// <summary>
/// Finds the objects under a screen point. Raycasters with a higher <see cref="Priority"/> are asked
/// first (UI before the scene); within one, hits are ordered front-most first.
/// </summary>
public interface IRaycaster
{
    /// <summary>UI raycasters use 100 and above; scene raycasters below.</summary>
    int Priority { get; }

    /// <summary>A switched-off raycaster finds nothing, so its objects receive no pointer input.</summary>
    bool IsRaycasting { get; }

    /// <summary>Appends hits front-most first.</summary>
    void Raycast(Vector2 screenPoint, List<RaycastHit> results);
}
