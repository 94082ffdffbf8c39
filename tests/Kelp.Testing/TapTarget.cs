using System.Numerics;
using Kelp.Engine.Core;
using Kelp.Engine.Hosting;
using Kelp.Engine.Input;
using Xunit;

namespace Kelp.Testing;

/// <summary>Where a tap on an object lands, checked: the front-most thing under that point is the object or part of it.</summary>
public static class TapTarget
{
    /// <summary>The screen point of <paramref name="target"/>; fails when something else would take the tap there.</summary>
    public static Vector2 PointOn(HeadlessHost host, SceneObject target)
    {
        var point = host.ScreenPointOf(target);
        var hits = new List<RaycastHit>();
        host.World.Pointer.RaycastAll(host.World, point, hits);
        Assert.True(hits.Count > 0, $"nothing under {point} takes a tap meant for {target.Transform.HierarchyPath}");
        Assert.True(IsWithin(hits[0].Target, target), $"a tap at {point} meant for {target.Transform.HierarchyPath} lands on {hits[0].Target.Transform.HierarchyPath}");
        return point;
    }

    /// <summary>Taps <paramref name="target"/> through the pointer path once <see cref="PointOn"/> has found it, and runs the frame its listeners answer in.</summary>
    public static void Tap(HeadlessHost host, SceneObject target)
    {
        host.Tap(PointOn(host, target));
        host.RunFrame();
    }

    private static bool IsWithin(SceneObject hit, SceneObject target)
    {
        for (var t = hit.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject == target)
            {
                return true;
            }
        }

        return false;
    }
}
