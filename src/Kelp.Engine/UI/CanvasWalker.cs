using System.Numerics;
using Kelp.Engine.Core;

namespace Kelp.Engine.UI;

/// <summary>
/// One graphic of a canvas in draw order, with what the canvas groups above it say and, when a
/// <see cref="RectMask"/> is above it, the target-pixel rectangle it is clipped to.
/// </summary>
internal readonly record struct CanvasEntry(Graphic Graphic, float Alpha, bool BlocksRaycasts, bool Interactable, bool Clipped, RectF Clip)
{
    /// <summary>Clipped to nothing: it neither draws nor takes the pointer.</summary>
    public bool ClippedAway => Clipped && (Clip.Width <= 0f || Clip.Height <= 0f);

    /// <summary>Whether the pointer at a target-pixel point gets past the masks above the graphic.</summary>
    public bool PassesClip(Vector2 screenPoint) => !Clipped || (!ClippedAway && Clip.Contains(screenPoint));
}

/// <summary>
/// Lists a canvas's graphics depth-first in sibling order, the order they draw in. Layout groups on
/// the way are brought up to date first, so drawing and hit tests both see the children placed.
/// </summary>
internal static class CanvasWalker
{
    /// <summary>What the objects above pass down: the groups' alpha and switches, and the masks' clip.</summary>
    private struct Inherited
    {
        public float Alpha;
        public bool Blocks;
        public bool Interactable;
        public bool Clipped;
        public RectF Clip;

        public void ApplyGroup(CanvasGroup group)
        {
            Alpha *= group.Alpha;
            Blocks &= group.BlocksRaycasts;
            Interactable &= group.Interactable;
        }

        public void ApplyMask(RectMask mask, float screenHeight)
        {
            var rect = mask.ScreenRect(screenHeight);
            Clip = Clipped ? Clip.Intersect(rect) : rect;
            Clipped = true;
        }
    }

    public static void Collect(Canvas canvas, List<CanvasEntry> entries)
    {
        entries.Clear();
        if (!canvas.SceneObject.ActiveInHierarchy)
        {
            return;
        }

        var height = canvas.RootCanvas.ScreenSize.Y;
        var state = new Inherited { Alpha = 1f, Blocks = true, Interactable = true };

        // Groups and masks above the canvas count too: a whole canvas is faded by a group on its parent.
        ApplyGroupsAbove(canvas.Transform.Parent, ref state);
        ApplyMasksAbove(canvas.Transform.Parent, height, ref state);
        Walk(canvas.SceneObject, state, height, entries);
    }

    private static void ApplyGroupsAbove(Transform? start, ref Inherited state)
    {
        for (var t = start; t is not null; t = t.Parent)
        {
            var group = t.SceneObject.GetComponent<CanvasGroup>();
            if (group is not { Enabled: true })
            {
                continue;
            }

            state.ApplyGroup(group);
            if (group.IgnoreParentGroups)
            {
                return;
            }
        }
    }

    private static void ApplyMasksAbove(Transform? start, float height, ref Inherited state)
    {
        for (var t = start; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<RectMask>() is { Enabled: true } mask)
            {
                state.ApplyMask(mask, height);
            }
        }
    }

    private static void Walk(SceneObject obj, Inherited state, float height, List<CanvasEntry> entries)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case CanvasGroup { Enabled: true } group:
                    if (group.IgnoreParentGroups)
                    {
                        state.Alpha = 1f;
                        state.Blocks = true;
                        state.Interactable = true;
                    }

                    state.ApplyGroup(group);
                    break;
                case RectMask { Enabled: true } mask:
                    state.ApplyMask(mask, height);
                    break;
                case LayoutGroup { Enabled: true } layout:
                    layout.Refresh();
                    break;
            }
        }

        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic { Enabled: true, IsDestroyed: false } graphic)
            {
                entries.Add(new CanvasEntry(graphic, state.Alpha, state.Blocks, state.Interactable, state.Clipped, state.Clip));
            }
        }

        var children = obj.Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            Walk(children[i].SceneObject, state, height, entries);
        }
    }
}
