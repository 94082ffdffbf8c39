namespace Kelp.Engine.Core;

/// <summary>
/// The order in which the frame loop and the cameras visit objects: the persistent scene first, then the
/// active scene, roots in order, each object before its children, children in sibling order.
/// </summary>
public static class HierarchyOrder
{
    /// <summary>Negative when <paramref name="a"/> is visited (and drawn) before <paramref name="b"/>. Allocates nothing.</summary>
    public static int Compare(SceneObject a, SceneObject b)
    {
        if (ReferenceEquals(a, b))
        {
            return 0;
        }

        var sceneA = SceneRank(a);
        var sceneB = SceneRank(b);
        if (sceneA != sceneB)
        {
            return sceneA.CompareTo(sceneB);
        }

        var ta = a.Transform;
        var tb = b.Transform;
        var depthA = Depth(ta);
        var depthB = Depth(tb);
        while (depthA > depthB)
        {
            ta = ta.Parent!;
            depthA--;
        }

        while (depthB > depthA)
        {
            tb = tb.Parent!;
            depthB--;
        }

        // One is an ancestor of the other: the ancestor comes first.
        if (ReferenceEquals(ta, tb))
        {
            return Depth(a.Transform) < Depth(b.Transform) ? -1 : 1;
        }

        while (!ReferenceEquals(ta.Parent, tb.Parent))
        {
            ta = ta.Parent!;
            tb = tb.Parent!;
        }

        return ta.GetSiblingIndex().CompareTo(tb.GetSiblingIndex());
    }

    private static int SceneRank(SceneObject obj)
    {
        var scene = obj.Scene;
        var world = scene?.World;
        if (scene is null || world is null)
        {
            return 2;
        }

        return ReferenceEquals(scene, world.Scenes.PersistentScene) ? 0 : 1;
    }

    private static int Depth(Transform t)
    {
        var depth = 0;
        for (var p = t.Parent; p is not null; p = p.Parent)
        {
            depth++;
        }

        return depth;
    }
}
