using System.Numerics;
using Kelp.Engine.Core;
using Kelp.Engine.Input;
using Kelp.Engine.Rendering;

namespace Kelp.Engine.Physics;

/// <summary>
/// A 2D shape on an object's x/y plane, placed by the object's world transform (position, rotation and
/// scale) and <see cref="Offset"/>. Found by point queries and by the <see cref="PhysicsRaycaster2D"/>.
/// </summary>
public abstract class Collider2D : Component, IScreenTarget
{
    [NonSerialized]
    private Physics2D? _registeredIn;

    /// <summary>Centre of the shape in the object's local units.</summary>
    public Vector2 Offset { get; set; }

    /// <summary>The shape's centre in world units.</summary>
    public Vector2 WorldCenter
    {
        get
        {
            var m = Transform.LocalToWorld;
            var o = Offset;
            return new Vector2((o.X * m.M11) + (o.Y * m.M21) + m.M41, (o.X * m.M12) + (o.Y * m.M22) + m.M42);
        }
    }

    /// <summary>The world rectangle around the shape.</summary>
    public abstract RectF WorldBounds { get; }

    public abstract bool OverlapPoint(Vector2 worldPoint);

    /// <summary>The centre as seen by the front-most camera (highest depth) whose view holds it.</summary>
    public bool TryGetScreenPoint(out Vector2 screenPoint)
    {
        var center = WorldCenter;
        var world = World;
        Camera? best = null;
        var cameras = Camera.AllCameras;
        for (var i = 0; i < cameras.Count; i++)
        {
            var camera = cameras[i];
            if (camera.World == world && camera.WorldBounds.Contains(center) && (best is null || camera.Depth >= best.Depth))
            {
                best = camera;
            }
        }

        if (best is null)
        {
            screenPoint = default;
            return false;
        }

        screenPoint = best.WorldToScreen(new Vector3(center, 0f));
        return true;
    }

    /// <summary>The point in the object's local units, through the inverse of the world transform's x/y part.</summary>
    protected bool TryWorldToLocal(Vector2 worldPoint, out Vector2 local)
    {
        var m = Transform.LocalToWorld;
        var det = (m.M11 * m.M22) - (m.M12 * m.M21);
        if (MathF.Abs(det) < 1e-12f)
        {
            // Scaled to nothing along an axis: there is no area to hit.
            local = default;
            return false;
        }

        var dx = worldPoint.X - m.M41;
        var dy = worldPoint.Y - m.M42;
        local = new Vector2(((dx * m.M22) - (dy * m.M21)) / det, ((dy * m.M11) - (dx * m.M12)) / det);
        return true;
    }

    protected internal override void OnEnabled()
    {
        _registeredIn = World?.Physics2D;
        _registeredIn?.Register(this);
    }

    protected internal override void OnDisabled()
    {
        _registeredIn?.Unregister(this);
        _registeredIn = null;
    }
}
