using System.Numerics;
using Kelp.Engine.Core;
using Kelp.Engine.Rendering;

namespace Kelp.Game.Sdk;

public static class QXPluginSDKUtils
{
    /// <summary>
    /// A world position (or, without a camera, a screen position counted from the bottom) as the native
    /// side counts it: whole pixels, y from the top.
    /// </summary>
    public static (int x, int y) GetCustomBannerPosition(Vector2 _worldPos, Camera? _camera)
    {
        if (_camera is not null)
        {
            // The engine's screen already counts y from the top, as the native side does.
            var screen = _camera.WorldToScreen(new Vector3(_worldPos, 0f));
            return ((int)screen.X, (int)screen.Y);
        }

        var height = World.Current?.Platform.ScreenHeight ?? 0;
        return ((int)_worldPos.X, (int)(height - _worldPos.Y));
    }
}
