using System.Numerics;
using Kelp.Engine.Core;
using Kelp.Engine.Physics;
using Kelp.Engine.Rendering;
using Kelp.Engine.UI;
using Kelp.Game.Framework;

namespace Kelp.Game.UI;

/// <summary>
/// Whether a tap would reach a control now, asked by the keyboard focus so that keys reach what
/// fingers reach: a shown and enabled control on a UI rectangle whose picture the raycaster hits,
/// under no canvas group that lets the pointer through (a box popping in); or a shown object of the
/// scene with an enabled collider that a camera shows, while the game does not hold back taps.
/// </summary>
internal static class KUITapTarget
{
    public static bool IsTappable(Component _control, Graphic? _graphic)
    {
        if (!_control.IsActiveAndEnabled)
        {
            return false;
        }

        if (_control.Transform is not RectTransform)
        {
            return !(KelpGame.Exists && KelpGame.Instance.KelpRacasterManager.IsBanned) && SceneRectOf(_control) is not null;
        }

        // Without a graphic of its own, taps on the pictures below it still bubble up to it.
        if (_graphic is not null && !(_graphic.IsActiveAndEnabled && _graphic.RaycastTarget))
        {
            return false;
        }

        for (var t = _control.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<CanvasGroup>() is not { Enabled: true } group)
            {
                continue;
            }

            if (!group.BlocksRaycasts)
            {
                return false;
            }

            if (group.IgnoreParentGroups)
            {
                break;
            }
        }

        return true;
    }

    /// <summary>Where a scene object's collider shows on screen (target pixels, y down), through the front-most camera that sees it; none when off screen.</summary>
    public static RectF? SceneRectOf(Component _control)
    {
        if (_control.Transform is RectTransform || _control.GetComponent<Collider2D>() is not { IsActiveAndEnabled: true } collider)
        {
            return null;
        }

        var bounds = collider.WorldBounds;
        var centre = collider.WorldCenter;
        Camera? best = null;
        var cameras = Camera.AllCameras;
        for (var i = 0; i < cameras.Count; i++)
        {
            var camera = cameras[i];
            if (camera.World == _control.World && camera.IsActiveAndEnabled && camera.WorldBounds.Contains(centre) && (best is null || camera.Depth >= best.Depth))
            {
                best = camera;
            }
        }

        if (best is null)
        {
            return null;
        }

        var a = best.WorldToScreen(new Vector3(bounds.X, bounds.Y, 0f));
        var b = best.WorldToScreen(new Vector3(bounds.XMax, bounds.YMax, 0f));
        return RectF.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }
}
