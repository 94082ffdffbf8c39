using Kelp.Engine.Core;
using Kelp.Engine.UI;

namespace Kelp.Game.UI;

/// <summary>
/// Whether a tap would reach a UI control now, asked by the keyboard focus so that keys reach what
/// fingers reach: a shown and enabled control on a UI rectangle whose picture the raycaster hits,
/// under no canvas group that lets the pointer through (a box popping in).
/// </summary>
internal static class KUITapTarget
{
    public static bool IsTappable(Component _control, Graphic? _graphic)
    {
        if (!_control.IsActiveAndEnabled || _control.Transform is not RectTransform)
        {
            return false;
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
}
