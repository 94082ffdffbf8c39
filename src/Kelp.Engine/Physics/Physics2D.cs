using System.Numerics;
using Kelp.Engine.Core;

namespace Kelp.Engine.Physics;

/// <summary>The world's 2D colliders. Colliders register here while enabled and active.</summary>
public sealed class Physics2D
{
    private readonly List<Collider2D> _colliders = [];

    public IReadOnlyList<Collider2D> Colliders => _colliders;

    /// <summary>Appends every collider containing the world point whose object's layer is in <paramref name="layerMask"/>; in no particular order.</summary>
    public void OverlapPointAll(Vector2 worldPoint, List<Collider2D> results, int layerMask = ~0)
    {
        for (var i = 0; i < _colliders.Count; i++)
        {
            var collider = _colliders[i];
            if ((layerMask & (1 << (collider.SceneObject.Layer & 31))) != 0 && collider.OverlapPoint(worldPoint))
            {
                results.Add(collider);
            }
        }
    }

    /// <summary>The first collider found at the point, or null.</summary>
    public Collider2D? OverlapPoint(Vector2 worldPoint, int layerMask = ~0)
    {
        for (var i = 0; i < _colliders.Count; i++)
        {
            var collider = _colliders[i];
            if ((layerMask & (1 << (collider.SceneObject.Layer & 31))) != 0 && collider.OverlapPoint(worldPoint))
            {
                return collider;
            }
        }

        return null;
    }

    internal void Register(Collider2D collider)
    {
        if (!_colliders.Contains(collider))
        {
            _colliders.Add(collider);
        }
    }

    internal void Unregister(Collider2D collider) => _colliders.Remove(collider);
}
