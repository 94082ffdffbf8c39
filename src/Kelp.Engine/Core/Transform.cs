/*
 * Keeps the parent/child hierarchy of scene objects and turns local position, Euler angles and
 * scale into a world matrix. Local setters mark the cached matrix stale through MarkWorldDirty,
 * and the next read of LocalToWorld rebuilds it, asking the parent first. World position and scale
 * come from that matrix, world rotation from the chain of parents, and the world setters convert
 * back into local values. Matrices act on row vectors, so the left factor applies first, whereas
 * in quaternion products the right one does. Parent and the parent's child list describe the same
 * link and must change together.
 */
using System.Numerics;

namespace Kelp.Engine.Core;

/// <summary>
/// Position, rotation (Euler degrees) and scale of a scene object relative to its parent, with the
/// parent/child hierarchy. World values are cached and recomputed only after a change up the tree.
/// </summary>
public class Transform : Component
{
    private readonly List<Transform> _children = [];
    private Vector3 _localPosition;
    /// <summary>
    /// Degrees exactly as set, not normalised: Z = 450 reads back as 450 from LocalEulerAngles,
    /// while EulerAngles goes through a quaternion and gives about 90.
    /// </summary>
    private Vector3 _localEuler;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _world = Matrix4x4.Identity;
    /// <summary>
    /// Starts true so that the identity in _world is not handed out before the first computation.
    /// </summary>
    private bool _worldDirty = true;

    public Transform? Parent { get; private set; }

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkWorldDirty();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => _localEuler;
        set
        {
            _localEuler = value;
            MarkWorldDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkWorldDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => EulerToQuaternion(_localEuler);
        // The quaternion is stored as angles in 0..360, so a turn of -30 degrees about Z is kept
        // as 330.
        set => LocalEulerAngles = QuaternionToEuler(value);
    }

    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (_worldDirty)
            {
                var local = ComputeLocalMatrix();
                // Reading the parent's matrix refreshes its stale ancestors first, so a transform
                // becomes clean only after they have. MarkWorldDirty depends on this when it stops
                // early.
                _world = Parent is null ? local : local * Parent.LocalToWorld;
                _worldDirty = false;
            }

            return _world;
        }
    }

    public Matrix4x4 WorldToLocal
    {
        get
        {
            // The inverse is computed on each read; only the forward matrix is cached. Code that
            // maps many points should read it once.
            Matrix4x4.Invert(LocalToWorld, out var inverse);
            return inverse;
        }
    }

    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        set
        {
            if (Parent is null)
            {
                LocalPosition = value;
                return;
            }

            // Maps the point into the parent's space. This object's own rotation and scale play no
            // part in it.
            LocalPosition = Vector3.Transform(value, Parent.WorldToLocal);
        }
    }

    /// <summary>World rotation about the view axis, in degrees (the 2D rotation the renderer uses).</summary>
    public float WorldRotationZ
    {
        get
        {
            var m = LocalToWorld;
            // The first matrix row is where the local X axis points in the world. A quarter turn
            // gives M11 = 0 and M12 = 1, hence 90. Results lie in -180..180, unlike the 0..360 of
            // EulerAngles.
            return MathF.Atan2(m.M12, m.M11) * (180f / MathF.PI);
        }
    }

    public Vector3 EulerAngles
    {
        get => QuaternionToEuler(Rotation);
        set => Rotation = EulerToQuaternion(value);
    }

    public Quaternion Rotation
    {
        // System.Numerics products apply the right operand first: the local turn, then the parent's.
        get => Parent is null ? LocalRotation : Parent.Rotation * LocalRotation;
        // Solves parent * local = value for the local turn, so the inverse must stand on the left.
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>Approximate world scale (exact when no parent is rotated against a non-uniform scale).</summary>
    public Vector3 LossyScale
    {
        get
        {
            var m = LocalToWorld;
            // Row lengths carry no sign, so a negative 2D determinant is reported on X whichever
            // axis was flipped: scale (2, -3, 1) has determinant -6 and reads as (-2, 3, 1).
            return new Vector3(
                new Vector3(m.M11, m.M12, m.M13).Length() * MathF.Sign(Determinant2D(m) < 0 ? -1 : 1),
                new Vector3(m.M21, m.M22, m.M23).Length(),
                new Vector3(m.M31, m.M32, m.M33).Length());
        }
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);

    /// <summary>
    /// The delta is in the parent's space: an object turned by 90 degrees still moves along its
    /// parent's X for (1, 0, 0).
    /// </summary>
    public void Translate(Vector3 delta) => LocalPosition += delta;

    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent)
        {
            return;
        }

        // The walk begins at the new parent itself, so a transform is also refused as its own
        // parent. A loop would make LocalToWorld recurse without end.
        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"'{SceneObject.Name}' cannot become a child of its own descendant '{parent!.SceneObject.Name}'.");
            }
        }

        // World values must be read before the link changes; afterwards they would be computed
        // against the new parent.
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;

        // Runs while the old parent is still linked, and AfterReparent once the new placement is
        // final. An unchanged parent or a refused one reaches neither.
        SceneObject.BeforeReparent();
        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        ForceWorldDirty();

        // The setters below convert through the new parent. When skipped, the local values stay as
        // they are and the object may jump in the world.
        if (worldPositionStays)
        {
            Position = worldPos;
            Rotation = worldRot;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(
                SafeDivide(worldScale.X, parentScale.X),
                SafeDivide(worldScale.Y, parentScale.Y),
                SafeDivide(worldScale.Z, parentScale.Z));
        }

        SceneObject.AfterReparent();
    }

    public int GetSiblingIndex()
    {
        if (Parent is not null)
        {
            return Parent._children.IndexOf(this);
        }

        // A root's order is held by its scene; a root without a scene reports 0.
        return SceneObject.Scene?.IndexOfRoot(SceneObject) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        if (Parent is null)
        {
            SceneObject.Scene?.MoveRoot(SceneObject, index);
            return;
        }

        var list = Parent._children;
        list.Remove(this);
        // The index is clamped after the removal, so it is the final position. In [A, B, C],
        // moving A to 2 leaves [B, C], inserts at 2 and gives [B, C, A]; int.MaxValue also clamps
        // to 2.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        OnSiblingOrderChanged();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a descendant by name ("Child") or by slash-separated path ("PriceBg/PriceTxt"); inactive objects included.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        var start = 0;
        while (start <= path.Length)
        {
            // "PriceBg/PriceTxt" finds the slash at 7 and matches "PriceBg", then restarts at 8,
            // finds no slash and matches the rest.
            var slash = path.IndexOf('/', start);
            var end = slash < 0 ? path.Length : slash;
            var segment = path.AsSpan(start, end - start);
            Transform? next = null;
            // The first child with the name is taken without backtracking: if only the second of
            // two "Row" children holds "Icon", "Row/Icon" yields null.
            foreach (var child in current._children)
            {
                if (segment.SequenceEqual(child.SceneObject.Name))
                {
                    next = child;
                    break;
                }
            }

            if (next is null)
            {
                return null;
            }

            current = next;
            if (slash < 0)
            {
                return current;
            }

            start = slash + 1;
        }

        return current;
    }

    /// <summary>Depth-first search of all descendants for the first with this name.</summary>
    public Transform? FindDeep(string name)
    {
        // A child's whole subtree is searched before its next sibling, so a deep match in an
        // earlier branch wins over a direct child further on.
        foreach (var child in _children)
        {
            if (child.SceneObject.Name == name)
            {
                return child;
            }

            var found = child.FindDeep(name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public bool IsChildOf(Transform ancestor)
    {
        // Starts at this transform, so it counts as a child of itself.
        for (var p = this; p is not null; p = p.Parent)
        {
            if (p == ancestor)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Path from the root ("Root/Panel/Button"), for messages.</summary>
    public string HierarchyPath => Parent is null ? SceneObject.Name : Parent.HierarchyPath + "/" + SceneObject.Name;

    /// <summary>
    /// Lets foreach walk the direct children. Adding or removing a child during the loop makes the
    /// enumerator throw.
    /// </summary>
    public List<Transform>.Enumerator GetEnumerator() => _children.GetEnumerator();

    internal List<Transform> ChildList => _children;

    /// <summary>Copies local placement from another transform (used when a transform kind is swapped).</summary>
    protected internal virtual void CopyPlacementFrom(Transform other)
    {
        _localPosition = other._localPosition;
        _localEuler = other._localEuler;
        _localScale = other._localScale;
        MarkWorldDirty();
    }

    /// <summary>Leaves the parent without any scene bookkeeping (the object is being destroyed).</summary>
    internal void DetachRaw()
    {
        Parent?._children.Remove(this);
        Parent = null;
    }

    internal void AdoptHierarchyFrom(Transform other)
    {
        Parent = other.Parent;
        if (Parent is not null)
        {
            // Takes over the same slot, so sibling order is unchanged. The other transform must
            // still be in its parent's list.
            var i = Parent._children.IndexOf(other);
            Parent._children[i] = this;
        }

        foreach (var child in other._children)
        {
            child.Parent = this;
            _children.Add(child);
        }

        other._children.Clear();
        other.Parent = null;
        ForceWorldDirty();
    }

    /// <summary>The local matrix from position, rotation and scale; layout transforms override it.</summary>
    protected virtual Matrix4x4 ComputeLocalMatrix()
    {
        // Most objects are never rotated; skipping the quaternion halves the cost for moving sprites.
        if (_localEuler == Vector3.Zero)
        {
            // Equals the general product below for an identity rotation: scale on the diagonal,
            // translation in the last row. A change to one branch must be matched in the other.
            var s = _localScale;
            var p = _localPosition;
            return new Matrix4x4(s.X, 0f, 0f, 0f, 0f, s.Y, 0f, 0f, 0f, 0f, s.Z, 0f, p.X, p.Y, p.Z, 1f);
        }

        return Matrix4x4.CreateScale(_localScale)
            * Matrix4x4.CreateFromQuaternion(EulerToQuaternion(_localEuler))
            * Matrix4x4.CreateTranslation(_localPosition);
    }

    protected virtual void OnSiblingOrderChanged()
    {
    }

    /// <summary>Invalidates the cached world matrix of this transform and all descendants.</summary>
    public void MarkWorldDirty()
    {
        // A dirty transform always has dirty descendants, so the walk can stop here.
        if (_worldDirty)
        {
            return;
        }

        _worldDirty = true;
        foreach (var child in _children)
        {
            child.MarkWorldDirty();
        }
    }

    /// <summary>
    /// Clears the flag first because MarkWorldDirty returns at once on a dirty transform. A new
    /// transform starts dirty, so after adopting clean children it would otherwise leave their old
    /// matrices in use.
    /// </summary>
    private void ForceWorldDirty()
    {
        _worldDirty = false;
        MarkWorldDirty();
    }

    /// <summary>
    /// A divisor near zero returns the dividend: 3 over 1.5 gives 2, but 3 over 0 gives 3, keeping
    /// infinity out of LocalScale.
    /// </summary>
    private static float SafeDivide(float a, float b) => MathF.Abs(b) < 1e-8f ? a : a / b;

    private static float Determinant2D(Matrix4x4 m) => (m.M11 * m.M22) - (m.M12 * m.M21);

    /// <summary>Euler degrees applied Z, then X, then Y.</summary>
    public static Quaternion EulerToQuaternion(Vector3 euler)
    {
        const float toRad = MathF.PI / 180f;
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, euler.X * toRad);
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, euler.Y * toRad);
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, euler.Z * toRad);
        return qy * qx * qz;
    }

    public static Vector3 QuaternionToEuler(Quaternion q)
    {
        // Inverse of EulerToQuaternion's Z-X-Y order; angles in 0..360 as authored content expects.
        var m = Matrix4x4.CreateFromQuaternion(q);
        const float toDeg = 180f / MathF.PI;
        // Rounding can push the element slightly past 1, where Asin would return NaN.
        var sinX = Math.Clamp(-m.M32, -1f, 1f);
        float x = MathF.Asin(sinX);
        float y;
        float z;
        // Near X = ±90 degrees the four elements read here all approach zero and no longer
        // determine Y and Z.
        if (MathF.Abs(sinX) < 0.9999f)
        {
            y = MathF.Atan2(m.M31, m.M33);
            z = MathF.Atan2(m.M12, m.M22);
        }
        else
        {
            // Y and Z now turn about the same axis, so Z is set to 0 and Y takes the combined
            // turn: (90, 50, 20) comes back as (90, 30, 0).
            y = MathF.Atan2(-m.M13, m.M11);
            z = 0f;
        }

        return new Vector3(Wrap360(x * toDeg), Wrap360(y * toDeg), Wrap360(z * toDeg));
    }

    private static float Wrap360(float degrees)
    {
        var d = degrees % 360f;
        if (d < 0f)
        {
            d += 360f;
        }

        // Snaps both ends of the circle to exactly 0, so -0.00001 does not become almost 360.
        // ComputeLocalMatrix needs exact zeros for its short path.
        return MathF.Abs(d - 360f) < 1e-4f || MathF.Abs(d) < 1e-4f ? 0f : d;
    }
}
