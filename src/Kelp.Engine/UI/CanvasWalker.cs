using Kelp.Engine.Core;

namespace Kelp.Engine.UI;

/// <summary>One graphic of a canvas in draw order, with what the canvas groups above it say.</summary>
internal readonly record struct CanvasEntry(Graphic Graphic, float Alpha, bool BlocksRaycasts, bool Interactable);

/// <summary>Lists a canvas's graphics depth-first in sibling order, the order they draw in.</summary>
internal static class CanvasWalker
{
    public static void Collect(Canvas canvas, List<CanvasEntry> entries)
    {
        entries.Clear();
        if (!canvas.SceneObject.ActiveInHierarchy)
        {
            return;
        }

        // Groups above the canvas count too: a whole canvas is faded by a group on its parent.
        var alpha = 1f;
        var blocks = true;
        var interactable = true;
        ApplyGroupsAbove(canvas.Transform.Parent, ref alpha, ref blocks, ref interactable);
        Walk(canvas.SceneObject, alpha, blocks, interactable, entries);
    }

    private static void ApplyGroupsAbove(Transform? start, ref float alpha, ref bool blocks, ref bool interactable)
    {
        for (var t = start; t is not null; t = t.Parent)
        {
            var group = t.SceneObject.GetComponent<CanvasGroup>();
            if (group is not { Enabled: true })
            {
                continue;
            }

            alpha *= group.Alpha;
            blocks &= group.BlocksRaycasts;
            interactable &= group.Interactable;
            if (group.IgnoreParentGroups)
            {
                return;
            }
        }
    }

    private static void Walk(SceneObject obj, float alpha, bool blocks, bool interactable, List<CanvasEntry> entries)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is CanvasGroup { Enabled: true } group)
            {
                if (group.IgnoreParentGroups)
                {
                    alpha = 1f;
                    blocks = true;
                    interactable = true;
                }

                alpha *= group.Alpha;
                blocks &= group.BlocksRaycasts;
                interactable &= group.Interactable;
            }
        }

        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic { Enabled: true, IsDestroyed: false } graphic)
            {
                entries.Add(new CanvasEntry(graphic, alpha, blocks, interactable));
            }
        }

        var children = obj.Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            Walk(children[i].SceneObject, alpha, blocks, interactable, entries);
        }
    }
}
