/*
 * Checks which world points fall inside box and circle colliders once offset, rotation, scale and
 * parent are applied, and which colliders the world's physics queries return. Placed builds a
 * transformed object, the test adds a collider to it and then asks either the collider itself or
 * Physics2D. Objects join the world of the host held in _host, which xUnit creates anew for each
 * test case along with the class, so no collider carries over.
 */
using System.Numerics;
using Kelp.Engine.Core;
using Kelp.Engine.Hosting;
using Kelp.Engine.Physics;

namespace Kelp.Engine.Tests.Physics;

public sealed class ColliderTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The parent is set before the local values, so position, rotation (degrees about z) and scale
    /// all count relative to it. Without a parent they are world values.
    /// </summary>
    private static SceneObject Placed(Vector2 position, float rotation, Vector2 scale, Transform? parent = null)
    {
        var obj = new SceneObject("shape");
        if (parent is not null)
        {
            obj.Transform.SetParent(parent, worldPositionStays: false);
        }

        obj.Transform.LocalPosition = new Vector3(position, 0f);
        obj.Transform.LocalEulerAngles = new Vector3(0f, 0f, rotation);
        obj.Transform.LocalScale = new Vector3(scale, 1f);
        return obj;
    }

    // A 2 × 1 box at (10, 0), offset by (1, 0) in its own units.
    [Theory]
    [InlineData(0f, 1f, 1f, 11.9f, 0.4f, true)]
    [InlineData(0f, 1f, 1f, 12.1f, 0f, false)]
    [InlineData(0f, 1f, 1f, 11f, 0.6f, false)]
    [InlineData(90f, 1f, 1f, 10f, 1.9f, true)] // turned a quarter: the offset and the long side point up
    [InlineData(90f, 1f, 1f, 11.5f, 0f, false)]
    [InlineData(0f, 2f, 1f, 13.9f, 0f, true)] // stretched: offset and width double
    [InlineData(0f, 2f, 1f, 9.9f, 0f, false)]
    [InlineData(0f, -1f, 1f, 8.1f, 0f, true)] // mirrored: the offset flips to the left
    [InlineData(0f, 0f, 1f, 10f, 0f, false)] // scaled to nothing
    public void BoxFollowsOffsetRotationAndScale(float rotation, float scaleX, float scaleY, float x, float y, bool inside)
    {
        // Unscaled, the box's centre is 10 + 1 = 11, so it covers x 10 to 12 and y −0.5 to 0.5. A
        // quarter turn moves the centre to (10, 1) and covers y 0 to 2. Scale 2 puts the centre at
        // 12 and covers 10 to 14; scale −1 puts it at 9 and covers 8 to 10.
        var box = Placed(new Vector2(10f, 0f), rotation, new Vector2(scaleX, scaleY)).AddComponent<BoxCollider2D>();
        box.Size = new Vector2(2f, 1f);
        box.Offset = new Vector2(1f, 0f);

        Assert.Equal(inside, box.OverlapPoint(new Vector2(x, y)));
    }

    [Fact]
    public void BoxUnderAParentTakesTheParentsTransform()
    {
        var parent = Placed(new Vector2(5f, 5f), 45f, new Vector2(2f, 2f));
        // Size is left at its default of 1 × 1, which the parent's scale of 2 turns into 2 × 2.
        var box = Placed(new Vector2(1f, 0f), 0f, Vector2.One, parent.Transform).AddComponent<BoxCollider2D>();

        // The child sits 2 world units along the parent's turned x axis, 2 × 2 units large, turned 45°.
        var d = 2f / MathF.Sqrt(2f);
        var center = new Vector2(5f + d, 5f + d);
        Assert.True(box.OverlapPoint(center));
        Assert.True(box.OverlapPoint(center + new Vector2(0f, 1.35f))); // along the diagonal of the turned square
        Assert.False(box.OverlapPoint(center + new Vector2(1.1f, 1.1f))); // 1.56 out across a side, whose half width is 1
        Assert.Equal(center.X, box.WorldCenter.X, 4);
        var bounds = box.WorldBounds;
        // World bounds are axis-aligned, so they enclose the turned square: their width is its
        // diagonal, 2 × √2 ≈ 2.83, not its side.
        Assert.Equal(2f * MathF.Sqrt(2f), bounds.Width, 3);
    }

    [Theory]
    [InlineData(1f, 1f, 1.45f, 0f, true)]
    [InlineData(1f, 1f, 1.55f, 0f, false)]
    [InlineData(3f, 1f, 2.4f, 0f, true)] // world radius 1.5
    [InlineData(1f, 3f, 2.4f, 0f, true)] // round, not an upright ellipse
    [InlineData(1f, 3f, 1f, 2.55f, false)]
    public void CircleTakesTheLargerScaleAndStaysRound(float scaleX, float scaleY, float x, float y, bool inside)
    {
        var circle = Placed(Vector2.Zero, 0f, new Vector2(scaleX, scaleY)).AddComponent<CircleCollider2D>();
        // The offset is scaled along with the object, so dividing by scaleX cancels that: 1/3 × 3
        // = 1. The default radius is 0.5 and grows with the larger scale, so at scale 3 the edge
        // lies at 1 + 1.5 = 2.5 and x = 2.4 is inside.
        circle.Offset = new Vector2(1f / scaleX, 0f); // centre at world (1, 0)

        Assert.Equal(inside, circle.OverlapPoint(new Vector2(x, y)));
    }

    [Fact]
    public void OnlyEnabledCollidersOfActiveObjectsAreFound()
    {
        var physics = _host.World.Physics2D;
        var box = Placed(Vector2.Zero, 0f, Vector2.One).AddComponent<BoxCollider2D>();
        Assert.Same(box, physics.OverlapPoint(Vector2.Zero));

        box.Enabled = false;
        Assert.Null(physics.OverlapPoint(Vector2.Zero));
        // Enabled again first, so that the next miss can come from the inactive object alone.
        box.Enabled = true;
        box.SceneObject.SetActive(false);
        Assert.Null(physics.OverlapPoint(Vector2.Zero));
        box.SceneObject.SetActive(true);
        SceneObject.Destroy(box.SceneObject);
        // A frame runs before the check, so the test does not promise that the collider is gone
        // right after Destroy.
        _host.RunFrame();
        Assert.Empty(physics.Colliders);
    }

    [Fact]
    public void LayerMaskFiltersColliders()
    {
        var box = Placed(Vector2.Zero, 0f, Vector2.One).AddComponent<BoxCollider2D>();
        box.SceneObject.Layer = 5;
        var found = new List<Collider2D>();

        // Each layer is one bit of the mask: layer 5 answers to 1 << 5 (32) and not to 1 << 4
        // (16).
        _host.World.Physics2D.OverlapPointAll(Vector2.Zero, found, layerMask: 1 << 4);
        Assert.Empty(found);
        _host.World.Physics2D.OverlapPointAll(Vector2.Zero, found, layerMask: 1 << 5);
        Assert.Equal([box], found);
    }
}
