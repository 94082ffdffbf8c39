using Kelp.Engine.Core;

namespace Kelp.Engine.UI;

/// <summary>Lookups shared by UI components.</summary>
internal static class UIElement
{
    /// <summary>The component's rectangle; an object that still has a plain transform gets a rectangle instead.</summary>
    public static RectTransform RectOf(Component component) =>
        component.Transform as RectTransform ?? component.SceneObject.AddComponent<RectTransform>();

    /// <summary>The canvas this object draws on: the nearest root canvas at or above it, or null.</summary>
    public static Canvas? RootCanvasOf(Transform transform)
    {
        Canvas? found = null;
        for (var t = transform; t is not null; t = t.Parent)
        {
            var canvas = t.SceneObject.GetComponent<Canvas>();
            if (canvas is { Enabled: true })
            {
                found = canvas;
            }
        }

        return found;
    }

    /// <summary>Whether every canvas group at or above the object lets its controls be used.</summary>
    public static bool GroupsAllowInteraction(Transform transform)
    {
        for (var t = transform; t is not null; t = t.Parent)
        {
            var group = t.SceneObject.GetComponent<CanvasGroup>();
            if (group is not { Enabled: true })
            {
                continue;
            }

            if (!group.Interactable)
            {
                return false;
            }

            if (group.IgnoreParentGroups)
            {
                return true;
            }
        }

        return true;
    }
}
