/*
 * Adds a 2D physics raycaster to a camera's object if it has none, and switches an existing one on
 * or off.
 */
using Kelp.Engine.Physics;
using Kelp.Engine.Rendering;

namespace Kelp.Game.Framework;

/// <summary>The scene-side pointer raycaster that start-up puts on every main camera.</summary>
public static class KGameRaycasters
{
    public static void EnsureSceneRaycaster(Camera _camera)
    {
        if (_camera.SceneObject.GetComponent<PhysicsRaycaster2D>() is null)
        {
            _camera.SceneObject.AddComponent<PhysicsRaycaster2D>();
        }
    }

    public static void SetSceneRaycasterEnabled(Camera _camera, bool _enabled)
    {
        // A camera without a raycaster is left as it is; none is created here.
        if (_camera.SceneObject.GetComponent<PhysicsRaycaster2D>() is { } raycaster)
        {
            raycaster.Enabled = _enabled;
        }
    }
}
