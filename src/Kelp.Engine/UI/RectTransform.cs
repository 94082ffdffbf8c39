using System.Numerics;
using Kelp.Engine.Core;

namespace Kelp.Engine.UI;

/// <summary>
/// A UI rectangle. Its pivot sits at <see cref="AnchoredPosition"/> from the anchor reference point on
/// the parent's rectangle, and its size is <see cref="SizeDelta"/> plus the distance between its anchors.
/// Units are canvas units with y up; under a root canvas the world space is target pixels, y up.
/// </summary>
public class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);

    // The local position last written from the anchors; any other value means the transform was moved directly.
    // Not copied with the other fields: it only means something next to this transform's own local position.
    [NonSerialized]
    private Vector2 _syncedLocal;

    [NonSerialized]
    private RectF _rect;

    [NonSerialized]
    private bool _rectValid;

    [NonSerialized]
    private RectTransform? _rectParent;

    [NonSerialized]
    private int _parentVersion;

    [NonSerialized]
    private int _version;

    /// <summary>Set while a root canvas drives this rectangle to fill the screen.</summary>
    [NonSerialized]
    internal Canvas? DrivingCanvas;

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => SetLayout(ref _anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => SetLayout(ref _anchorMax, value);
    }

    /// <summary>The point the rectangle rotates and scales about, in 0…1 of its own size.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set => SetLayout(ref _pivot, value);
    }

    public Vector2 AnchoredPosition
    {
        get
        {
            AbsorbDirectMove();
            return _anchoredPosition;
        }

        set
        {
            _anchoredPosition = value;
            ApplyPosition();
        }
    }

    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set
        {
            if (_sizeDelta == value)
            {
                return;
            }

            _sizeDelta = value;
            InvalidateRect();
        }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - (_sizeDelta * _pivot);
        set
        {
            var offset = value - OffsetMin;
            _sizeDelta -= offset;
            _anchoredPosition += offset * (Vector2.One - _pivot);
            InvalidateRect();
            ApplyPosition();
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + (_sizeDelta * (Vector2.One - _pivot));
        set
        {
            var offset = value - OffsetMax;
            _sizeDelta += offset;
            _anchoredPosition += offset * _pivot;
            InvalidateRect();
            ApplyPosition();
        }
    }

    /// <summary>The rectangle in its own local space: the pivot is the origin.</summary>
    public RectF Rect
    {
        get
        {
            EnsureRect();
            return _rect;
        }
    }

    public Vector2 Size => Rect.Size;

    /// <summary>The rectangle of the parent, or an empty one at the origin when the parent is no UI rectangle.</summary>
    public RectF ParentRect => Parent is RectTransform parent ? parent.Rect : default;

    /// <summary>Writes the four corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("Four corners are needed.", nameof(corners));
        }

        var r = Rect;
        var m = LocalToWorld;
        corners[0] = Vector3.Transform(new Vector3(r.X, r.Y, 0f), m);
        corners[1] = Vector3.Transform(new Vector3(r.X, r.YMax, 0f), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0f), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.Y, 0f), m);
    }

    /// <summary>The smallest world-space rectangle (y up) holding the four corners.</summary>
    public RectF WorldRect
    {
        get
        {
            Span<Vector3> corners = stackalloc Vector3[4];
            GetWorldCorners(corners);
            var min = new Vector2(corners[0].X, corners[0].Y);
            var max = min;
            for (var i = 1; i < 4; i++)
            {
                var p = new Vector2(corners[i].X, corners[i].Y);
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }

            return RectF.FromMinMax(min, max);
        }
    }

    /// <summary>Makes the rectangle this long on one axis, whatever the parent's size, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        var parentSize = ParentRect.Size;
        var delta = _sizeDelta;
        if (axis == RectAxis.Horizontal)
        {
            delta.X = size - (parentSize.X * (_anchorMax.X - _anchorMin.X));
        }
        else
        {
            delta.Y = size - (parentSize.Y * (_anchorMax.Y - _anchorMin.Y));
        }

        SizeDelta = delta;
    }

    /// <summary>Anchors at the parent's corners with zero offsets: the rectangle covers its parent.</summary>
    public void StretchToParent()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    protected internal override void CopyPlacementFrom(Transform other)
    {
        base.CopyPlacementFrom(other);
        if (other is RectTransform rect)
        {
            _anchorMin = rect._anchorMin;
            _anchorMax = rect._anchorMax;
            _pivot = rect._pivot;
            _anchoredPosition = rect._anchoredPosition;
            _sizeDelta = rect._sizeDelta;
            _syncedLocal = rect._syncedLocal;
        }

        _rectValid = false;
    }

    protected override Matrix4x4 ComputeLocalMatrix()
    {
        AbsorbDirectMove();
        var pivotPosition = AnchorReference() + _anchoredPosition;
        var local = LocalPosition;
        if (local.X != pivotPosition.X || local.Y != pivotPosition.Y)
        {
            // This transform is being recomputed, so the dirty walk this setter starts stops at once.
            LocalPosition = new Vector3(pivotPosition, local.Z);
        }

        _syncedLocal = pivotPosition;
        return Matrix4x4.CreateScale(LocalScale)
            * Matrix4x4.CreateFromQuaternion(LocalRotation)
            * Matrix4x4.CreateTranslation(pivotPosition.X, pivotPosition.Y, local.Z);
    }

    private void SetLayout(ref Vector2 field, Vector2 value)
    {
        if (field == value)
        {
            return;
        }

        AbsorbDirectMove();
        field = value;
        InvalidateRect();
        ApplyPosition();
    }

    private void InvalidateRect()
    {
        _rectValid = false;

        // Children are placed on this rectangle, so their matrices go stale with it.
        MarkWorldDirty();
    }

    private void EnsureRect()
    {
        DrivingCanvas?.RefreshScale();
        var parent = Parent as RectTransform;
        var parentRect = default(RectF);
        var parentVersion = 0;
        if (parent is not null)
        {
            parentRect = parent.Rect;
            parentVersion = parent._version;
        }

        if (_rectValid && parent == _rectParent && parentVersion == _parentVersion)
        {
            return;
        }

        var size = _sizeDelta + ((_anchorMax - _anchorMin) * parentRect.Size);
        var rect = new RectF(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        if (!_rectValid || rect != _rect)
        {
            _rect = rect;
            _version++;
        }

        _rectValid = true;
        _rectParent = parent;
        _parentVersion = parentVersion;
    }

    private Vector2 AnchorReference()
    {
        var parentRect = ParentRect;
        var anchor = Vector2.Lerp(_anchorMin, _anchorMax, _pivot);
        return parentRect.Min + (anchor * parentRect.Size);
    }

    private void AbsorbDirectMove()
    {
        var local = LocalPosition;
        var xy = new Vector2(local.X, local.Y);
        if (xy != _syncedLocal)
        {
            _anchoredPosition = xy - AnchorReference();
            _syncedLocal = xy;
        }
    }

    private void ApplyPosition()
    {
        var position = AnchorReference() + _anchoredPosition;
        _syncedLocal = position;
        LocalPosition = new Vector3(position, LocalPosition.Z);
    }
}
