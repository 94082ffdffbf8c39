using System.Numerics;
using Kelp.Engine.Core;
using Kelp.Engine.Input;
using Kelp.Engine.Rendering;

namespace Kelp.Engine.Physics;

/// <summary>
/// Lets pointer input reach the 2D colliders its camera sees. Hits come top-most first, in the reverse
/// of the order the camera draws them: higher sorting order (of the sprite or other drawable on the
/// collider's object; 0 without one) first, then later in the hierarchy first. The renderer ignores z,
/// so hits do too. Switching the component off means scene objects receive no pointer input.
/// </summary>
public sealed class PhysicsRaycaster2D : Component, IRaycaster
{
    [NonSerialized]
    private readonly List<Collider2D> _found = [];

    [NonSerialized]
    private readonly List<int> _orders = [];

    [NonSerialized]
    private World? _registeredIn;

    [NonSerialized]
    private Camera? _camera;

    /// <summary>Scene raycasters rank below UI ones (<see cref="IRaycaster.Priority"/>); 0 unless set.</summary>
    public int Priority { get; set; }

    /// <summary>Layers (of <see cref="SceneObject.Layer"/>) whose colliders can be hit.</summary>
    public int EventMask { get; set; } = ~0;

    public Camera? Camera => _camera is { IsDestroyed: false } ? _camera : _camera = GetComponent<Camera>();

    public bool IsRaycasting => IsActiveAndEnabled && Camera is { IsActiveAndEnabled: true };

    public void Raycast(Vector2 screenPoint, List<RaycastHit> results)
    {
        var camera = Camera;
        var physics = World?.Physics2D;
        if (!IsRaycasting || camera is null || physics is null)
        {
            return;
        }

        var view = camera.View;
        if (!view.PixelRect.Contains(screenPoint))
        {
            return;
        }

        var world = view.ScreenToWorld(screenPoint);
        _found.Clear();
        _orders.Clear();
        physics.OverlapPointAll(new Vector2(world.X, world.Y), _found, EventMask);

        // A few hits at most: an insertion sort, front-most first, with no comparer to allocate.
        for (var i = 0; i < _found.Count; i++)
        {
            var collider = _found[i];
            var order = SortingOrderOf(collider.SceneObject);
            var at = i;
            while (at > 0 && IsInFront(collider.SceneObject, order, _found[at - 1].SceneObject, _orders[at - 1]))
            {
                at--;
            }

            _found.RemoveAt(i);
            _found.Insert(at, collider);
            _orders.Insert(at, order);
        }

        for (var i = 0; i < _found.Count; i++)
        {
            var target = _found[i].SceneObject;
            if (i > 0 && ReferenceEquals(target, _found[i - 1].SceneObject))
            {
                continue;
            }

            results.Add(new RaycastHit(target, _orders[i], world));
        }

        _found.Clear();
        _orders.Clear();
    }

    protected internal override void OnEnabled()
    {
        _camera = GetComponent<Camera>();
        if (_camera is null)
        {
            Log.Warning($"PhysicsRaycaster2D on '{Transform.HierarchyPath}' has no camera beside it; it finds nothing.");
        }

        _registeredIn = World;
        if (_registeredIn is not null && !_registeredIn.Raycasters.Contains(this))
        {
            _registeredIn.Raycasters.Add(this);
        }
    }

    protected internal override void OnDisabled()
    {
        _registeredIn?.Raycasters.Remove(this);
        _registeredIn = null;
    }

    private static bool IsInFront(SceneObject a, int orderA, SceneObject b, int orderB) =>
        orderA != orderB ? orderA > orderB : HierarchyOrder.Compare(a, b) > 0;

    private static int SortingOrderOf(SceneObject obj)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is IWorldDrawable drawable && !components[i].IsDestroyed)
            {
                return drawable.SortingOrder;
            }
        }

        return 0;
    }
}
