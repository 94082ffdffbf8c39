using System.Numerics;
using Kelp.Engine.Core;

namespace Kelp.Engine.UI;

/// <summary>How a <see cref="LayoutGroup"/> lines up its children.</summary>
public enum LayoutArrangement
{
    /// <summary>One row, first child at the start corner's side.</summary>
    Row,

    /// <summary>One column.</summary>
    Column,

    /// <summary>Rows of <see cref="LayoutGroup.Columns"/> cells; the last row may be partial.</summary>
    Grid,
}

/// <summary>The corner of the group the first child goes to; later children run away from it.</summary>
public enum LayoutCorner
{
    UpperLeft,
    UpperRight,
    LowerLeft,
    LowerRight,
}

/// <summary>Space kept free inside a layout group's edges, in canvas units.</summary>
public record struct LayoutPadding(float Left, float Right, float Top, float Bottom);

/// <summary>
/// Places its active children in cells of <see cref="CellSize"/>: a row, a column or a grid, inside the
/// padding, with <see cref="Spacing"/> between cells. The block of cells sits in the group's rectangle by
/// <see cref="ChildAlignment"/>. The group owns its children's anchors, size and position: it anchors
/// each to its upper-left corner. It lays out again before the canvas draws or is hit whenever a child
/// was added, removed, reordered, shown or hidden, a setting changed or its own rectangle changed;
/// otherwise it only compares, and allocates nothing.
/// </summary>
public sealed class LayoutGroup : Component
{
    private LayoutArrangement _arrangement = LayoutArrangement.Grid;
    private Vector2 _cellSize = new(100f, 100f);
    private Vector2 _spacing;
    private LayoutPadding _padding;
    private int _columns;
    private LayoutCorner _startCorner;
    private TextAnchor _childAlignment;

    [NonSerialized]
    private readonly List<RectTransform> _placed = [];

    [NonSerialized]
    private RectF _placedIn;

    [NonSerialized]
    private bool _dirty = true;

    [NonSerialized]
    private Vector2 _blockSize;

    public LayoutArrangement Arrangement
    {
        get => _arrangement;
        set => Set(ref _arrangement, value);
    }

    /// <summary>The size every child is given, in canvas units.</summary>
    public Vector2 CellSize
    {
        get => _cellSize;
        set => Set(ref _cellSize, value);
    }

    /// <summary>Gaps between cells: x between columns, y between rows.</summary>
    public Vector2 Spacing
    {
        get => _spacing;
        set => Set(ref _spacing, value);
    }

    public LayoutPadding Padding
    {
        get => _padding;
        set => Set(ref _padding, value);
    }

    /// <summary>Cells per row of a grid; 0 or less fits as many as the padded width holds (at least one).</summary>
    public int Columns
    {
        get => _columns;
        set => Set(ref _columns, value);
    }

    public LayoutCorner StartCorner
    {
        get => _startCorner;
        set => Set(ref _startCorner, value);
    }

    /// <summary>Where the block of cells sits inside the padded rectangle when it is smaller.</summary>
    public TextAnchor ChildAlignment
    {
        get => _childAlignment;
        set => Set(ref _childAlignment, value);
    }

    public RectTransform RectTransform => UIElement.RectOf(this);

    /// <summary>The room the cells take with the padding: what a scrolling content rectangle needs to show them all.</summary>
    public Vector2 PreferredSize
    {
        get
        {
            Refresh();
            return _blockSize + new Vector2(_padding.Left + _padding.Right, _padding.Top + _padding.Bottom);
        }
    }

    /// <summary>Lays out now if anything changed since the last layout (the canvas calls this before it draws).</summary>
    public void Refresh()
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }

        var rect = RectTransform.Rect;
        if (_dirty || rect != _placedIn || ChildrenChanged())
        {
            LayOut(rect);
        }
    }

    /// <summary>Lays out whether or not anything changed.</summary>
    public void LayOutNow()
    {
        _dirty = true;
        Refresh();
    }

    protected internal override void OnCreated() => _ = RectTransform;

    protected internal override void OnEnabled() => _dirty = true;

    private void Set<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            _dirty = true;
        }
    }

    /// <summary>Whether the active children differ, in who or in order, from those placed last.</summary>
    private bool ChildrenChanged()
    {
        var children = Transform.ChildList;
        var n = 0;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i] is not RectTransform child || !child.SceneObject.ActiveSelf)
            {
                continue;
            }

            if (n >= _placed.Count || !ReferenceEquals(_placed[n], child))
            {
                return true;
            }

            n++;
        }

        return n != _placed.Count;
    }

    private void LayOut(RectF rect)
    {
        _dirty = false;
        _placedIn = rect;
        _placed.Clear();
        var children = Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i] is RectTransform child && child.SceneObject.ActiveSelf)
            {
                _placed.Add(child);
            }
        }

        var count = _placed.Count;
        var step = _cellSize + _spacing;
        var columns = _arrangement switch
        {
            LayoutArrangement.Row => Math.Max(1, count),
            LayoutArrangement.Column => 1,
            _ => _columns > 0 ? _columns : FittingColumns(rect.Width, step.X),
        };
        var usedColumns = Math.Max(1, Math.Min(columns, count));
        var rows = count == 0 ? 0 : ((count - 1) / columns) + 1;
        _blockSize = new Vector2(
            count == 0 ? 0f : (usedColumns * step.X) - _spacing.X,
            rows == 0 ? 0f : (rows * step.Y) - _spacing.Y);

        // Offsets from the group's upper-left corner, x right and y down.
        var inner = new Vector2(rect.Width - _padding.Left - _padding.Right, rect.Height - _padding.Top - _padding.Bottom);
        var (alignX, alignY) = AlignmentFractions(_childAlignment);
        var blockX = _padding.Left + ((inner.X - _blockSize.X) * alignX);
        var blockY = _padding.Top + ((inner.Y - _blockSize.Y) * alignY);
        var fromRight = _startCorner is LayoutCorner.UpperRight or LayoutCorner.LowerRight;
        var fromBottom = _startCorner is LayoutCorner.LowerLeft or LayoutCorner.LowerRight;
        var corner = new Vector2(0f, 1f);
        for (var i = 0; i < count; i++)
        {
            var column = i % columns;
            var row = i / columns;
            if (fromRight)
            {
                column = usedColumns - 1 - column;
            }

            if (fromBottom)
            {
                row = rows - 1 - row;
            }

            var child = _placed[i];
            var pivot = child.Pivot;
            var x = blockX + (column * step.X) + (pivot.X * _cellSize.X);
            var y = blockY + (row * step.Y) + ((1f - pivot.Y) * _cellSize.Y);
            child.AnchorMin = corner;
            child.AnchorMax = corner;
            child.SizeDelta = _cellSize;
            child.AnchoredPosition = new Vector2(x, -y);
        }
    }

    private int FittingColumns(float width, float step)
    {
        var room = width - _padding.Left - _padding.Right + _spacing.X;
        return step > 0f ? Math.Max(1, (int)MathF.Floor((room + 1e-3f) / step)) : 1;
    }

    private static (float X, float Y) AlignmentFractions(TextAnchor anchor) => anchor switch
    {
        TextAnchor.UpperLeft => (0f, 0f),
        TextAnchor.UpperCenter => (0.5f, 0f),
        TextAnchor.UpperRight => (1f, 0f),
        TextAnchor.MiddleLeft => (0f, 0.5f),
        TextAnchor.MiddleCenter => (0.5f, 0.5f),
        TextAnchor.MiddleRight => (1f, 0.5f),
        TextAnchor.LowerLeft => (0f, 1f),
        TextAnchor.LowerCenter => (0.5f, 1f),
        _ => (1f, 1f),
    };
}
