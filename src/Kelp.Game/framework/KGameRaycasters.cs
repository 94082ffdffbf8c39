using Kelp.Engine.Rendering;

namespace Kelp.Game.Framework;

public static class KGameRaycasters
{
    public static void EnsureSceneRaycaster(Camera _camera)
    {
    }

    public static void SetSceneRaycasterEnabled(Camera _camera, bool _enabled)
    {
    }
}
