/*
 * Checks how a Transform combines its local position, rotation and scale with those of its
 * parents, converts between Euler angles and quaternions, and keeps sibling order. xUnit builds a
 * new instance for each test, so _host gives each one a fresh world, and objects created in a test
 * are roots of its active scene until they are parented. Vectors are compared through Near and
 * quaternions through AngleBetween, since both carry float error. Expected positions are worked by
 * hand in the order scale, rotate, translate.
 */
using System.Numerics;
using Kelp.Engine.Core;
using Kelp.Engine.Hosting;

namespace Kelp.Engine.Tests.Core;

public sealed class TransformTests : IDisposable
{
    private const float Eps = 1e-4f;

    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < Eps, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// Returns the absolute dot product, which is the cosine of half the angle between the
    /// rotations, so 1 means equal and a larger value is closer. The absolute value is needed
    /// because q and -q are the same rotation. The 0.9999 limit used below allows about 1.6
    /// degrees.
    /// </summary>
    private static float AngleBetween(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b)));

    [Fact]
    public void NestedTransformsComposePositionRotationAndScale()
    {
        var parent = new SceneObject("p");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        var child = new SceneObject("c");
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        child.Transform.LocalEulerAngles = new Vector3(0, 0, 30);

        // (1, 0) scaled by 2 is (2, 0), turned 90° is (0, 2), moved by (10, 0).
        Near(new Vector3(10, 2, 0), child.Transform.Position);
        Assert.Equal(120f, child.Transform.WorldRotationZ, 3);
        Near(new Vector3(2, 2, 1), child.Transform.LossyScale);
        // The inverse undoes the steps backwards: (10, 2) minus (10, 0) is (0, 2), turned back 90°
        // is (2, 0), halved is (1, 0).
        Near(new Vector3(1, 0, 0), parent.Transform.InverseTransformPoint(new Vector3(10, 2, 0)));

        parent.Transform.LocalPosition = new Vector3(0, 5, 0); // the cached world values follow the parent
        Near(new Vector3(0, 7, 0), child.Transform.Position);
    }

    [Fact]
    public void WorldRotationMatchesTheWorldMatrixForTiltedParents()
    {
        var parent = new SceneObject("p");
        parent.Transform.LocalEulerAngles = new Vector3(0, 180, 0); // a mirrored branch
        var child = new SceneObject("c");
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        child.Transform.LocalEulerAngles = new Vector3(0, 0, 30);

        // Reading a rotation out of a matrix needs one without scale, which holds here because
        // neither object's scale is changed.
        var fromMatrix = Quaternion.CreateFromRotationMatrix(child.Transform.LocalToWorld);
        Assert.True(AngleBetween(fromMatrix, child.Transform.Rotation) > 0.9999f);
    }

    [Theory]
    [InlineData(0, 0, 90)]
    [InlineData(0, 180, 0)]
    [InlineData(30, 40, 50)]
    [InlineData(10, 200, 300)]
    public void EulerAnglesSurviveARoundTripThroughQuaternions(float x, float y, float z)
    {
        var euler = new Vector3(x, y, z);
        var q = Transform.EulerToQuaternion(euler);
        // Rotations are compared instead of angles because different triples can name the same
        // rotation: 300° about z equals -60°.
        var back = Transform.EulerToQuaternion(Transform.QuaternionToEuler(q));
        Assert.True(AngleBetween(q, back) > 0.9999f, $"{euler} came back as {Transform.QuaternionToEuler(q)}");

        var obj = new SceneObject("o");
        obj.Transform.LocalEulerAngles = euler;
        var matrix = Quaternion.CreateFromRotationMatrix(obj.Transform.LocalToWorld);
        Assert.True(AngleBetween(q, matrix) > 0.9999f);
    }

    [Fact]
    public void ZRotationAppliesZThenXThenY()
    {
        // Yaw of 90 then a roll of 90: the roll happens first, around the untouched z axis.
        var q = Transform.EulerToQuaternion(new Vector3(0, 90, 90));
        // The roll takes x to y, and the yaw about y leaves it there. In the other order x would
        // end at (0, 0, -1).
        var x = Vector3.Transform(Vector3.UnitX, q);
        Near(new Vector3(0, 1, 0), x);
    }

    [Fact]
    public void SetParentKeepsTheWorldPlacementByDefault()
    {
        var parent = new SceneObject("p");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        var obj = new SceneObject("o");
        obj.Transform.LocalPosition = new Vector3(1, 1, 0);

        obj.Transform.SetParent(parent.Transform);

        Near(new Vector3(1, 1, 0), obj.Transform.Position);
        Assert.Equal(0f, obj.Transform.WorldRotationZ, 3);
        Near(Vector3.One, obj.Transform.LossyScale);
        // (1, 1) minus (10, 0) is (-9, 1), turned back 90° is (1, 9), halved is (0.5, 4.5).
        Near(new Vector3(0.5f, 4.5f, 0), obj.Transform.LocalPosition);
        Assert.Same(parent, obj.Parent);
        Assert.DoesNotContain(obj, _host.World.Scenes.ActiveScene.RootObjects);
    }

    [Fact]
    public void SetParentWithoutKeepingWorldPlacementKeepsLocalValues()
    {
        var parent = new SceneObject("p");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        var obj = new SceneObject("o");
        obj.Transform.LocalPosition = new Vector3(1, 1, 0);

        obj.Transform.SetParent(parent.Transform, worldPositionStays: false);

        Near(new Vector3(1, 1, 0), obj.Transform.LocalPosition);
        Near(new Vector3(12, 2, 0), obj.Transform.Position);

        // Detaching keeps the world placement by default, so the parent's offset and scale move
        // into the local values: position (12, 2) and scale 2.
        obj.Transform.SetParent(null);
        Near(new Vector3(12, 2, 0), obj.Transform.Position);
        Near(new Vector3(2, 2, 1), obj.Transform.LocalScale);
        Assert.Contains(obj, _host.World.Scenes.ActiveScene.RootObjects);
    }

    [Fact]
    public void SetParentRefusesCycles()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        b.Transform.SetParent(a.Transform);
        // b already hangs under a, so this call would make a its own ancestor.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }

    [Fact]
    public void SiblingOrderFollowsAttachAndExplicitMoves()
    {
        var parent = new SceneObject("p");
        var names = new[] { "a", "b", "c" };
        foreach (var name in names)
        {
            new SceneObject(name).Transform.SetParent(parent.Transform);
        }

        string Order() => string.Concat(Enumerable.Range(0, parent.Transform.ChildCount).Select(i => parent.Transform.GetChild(i).SceneObject.Name));
        Assert.Equal("abc", Order());

        parent.Find("c")!.Transform.SetAsFirstSibling();
        Assert.Equal("cab", Order());
        // The index is the final place among the siblings: "cab" without c is "ab", and c put in
        // at 1 gives "acb".
        parent.Find("c")!.Transform.SetSiblingIndex(1);
        Assert.Equal("acb", Order());
        parent.Find("a")!.Transform.SetAsLastSibling();
        Assert.Equal("cba", Order());
        Assert.Equal(2, parent.Find("a")!.Transform.GetSiblingIndex());

        var root2 = new SceneObject("r2");
        // p is already a root of the scene, so r2 has to move ahead of it; for a root, the sibling
        // index is its place in RootObjects.
        root2.Transform.SetAsFirstSibling();
        Assert.Equal(0, root2.Transform.GetSiblingIndex());
        Assert.Same(root2, _host.World.Scenes.ActiveScene.RootObjects[0]);
    }
}
