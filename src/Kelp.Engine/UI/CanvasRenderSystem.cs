using Kelp.Engine.Core;
using Kelp.Engine.Rendering;

namespace Kelp.Engine.UI;

/// <summary>
/// Draws the root canvases after the world cameras and before the GUI pass, lowest
/// <see cref="Canvas.SortingOrder"/> first (equal orders in the order they were enabled). Inside a
/// canvas, graphics draw depth-first in sibling order, a nested canvas in place, except that graphics
/// which do not overlap are gathered by texture, material and clip, so a screen costs a few draw
/// entries: a graphic still draws after every earlier one it overlaps. Graphics below a
/// <see cref="RectMask"/> draw inside a renderer clip, one push for each run of them.
/// </summary>
public sealed class CanvasRenderSystem : IFrameSystem
{
    private readonly List<Canvas> _canvases = [];
    private readonly List<CanvasEntry> _entries = [];
    private readonly UIDrawContext _context = new();
    private readonly List<(object Texture, Material? Material, bool Clipped, RectF Clip)> _batchKeys = [];
    private int[] _order = [];
    private int[] _layers = [];
    private int[] _keyIds = [];
    private RectF[] _bounds = [];
    private long[] _sortKeys = [];
    private int _drawCount;
    private bool _orderDirty;

    public FramePhase Phase => FramePhase.Draw;

    public int Order => DrawOrder.Canvas;

    /// <summary>Graphics drawn in the last frame.</summary>
    public int LastFrameDrawn { get; private set; }

    /// <summary>Enabled canvases, root or nested.</summary>
    public int CanvasCount => _canvases.Count;

    /// <summary>Canvases in draw order (lowest sorting order first); nested ones included.</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            SortIfNeeded();
            return _canvases;
        }
    }

    internal void Add(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
        {
            _canvases.Add(canvas);
            _orderDirty = true;
        }
    }

    internal void Remove(Canvas canvas) => _canvases.Remove(canvas);

    internal void MarkOrderDirty() => _orderDirty = true;

    public void Run(World world)
    {
        LastFrameDrawn = 0;
        SortIfNeeded();
        _context.Renderer = world.Renderer;
        for (var c = 0; c < _canvases.Count; c++)
        {
            var canvas = _canvases[c];
            if (!canvas.IsActiveAndEnabled || !canvas.IsRootCanvas)
            {
                continue;
            }

            canvas.RefreshScale();
            _context.ScreenHeight = canvas.ScreenSize.Y;
            CanvasWalker.Collect(canvas, _entries);
            Batch();
            DrawEntries(world.Renderer);
        }

        _entries.Clear();
    }

    /// <summary>Draws a canvas's entries, pushing a clip only where the masks above an entry change.</summary>
    private void DrawEntries(IRenderer renderer)
    {
        var clipped = false;
        var active = default(RectF);
        for (var i = 0; i < _drawCount; i++)
        {
            var entry = _entries[_order[i]];

            if (entry.Clipped != clipped || (clipped && entry.Clip != active))
            {
                if (clipped)
                {
                    renderer.PopClip();
                }

                clipped = entry.Clipped;
                active = entry.Clip;
                if (clipped)
                {
                    renderer.PushClip(active);
                }
            }

            try
            {
                entry.Graphic.Draw(_context, entry.Alpha);
                LastFrameDrawn++;
            }
            catch (Exception e)
            {
                Log.Error($"Drawing {entry.Graphic} failed: {e.Message}");
            }
        }

        if (clipped)
        {
            renderer.PopClip();
        }
    }

    /// <summary>
    /// Puts the visible entries in draw order: each gets a layer one above every earlier entry it
    /// overlaps that draws from another batch (the same one above a same-batch entry), and entries draw
    /// by layer, then batch, then hierarchy order. Overlapping entries keep their order; the others join
    /// the batches of their layer.
    /// </summary>
    private void Batch()
    {
        var count = _entries.Count;
        if (_order.Length < count)
        {
            var size = Math.Max(count, _order.Length * 2);
            _order = new int[size];
            _layers = new int[size];
            _keyIds = new int[size];
            _bounds = new RectF[size];
            _sortKeys = new long[size];
        }

        _batchKeys.Clear();
        var visible = 0;
        for (var i = 0; i < count; i++)
        {
            var entry = _entries[i];
            if (entry.Alpha <= 0f || entry.ClippedAway)
            {
                continue;
            }

            var graphic = entry.Graphic;
            var key = KeyId(graphic.BatchTexture, graphic.MaterialForRendering, entry.Clipped, entry.Clipped ? entry.Clip : default);

            // A pixel's worth of margin: graphics that only touch still keep their order.
            var b = graphic.ScreenDrawBounds(_context.ScreenHeight);
            var bounds = new RectF(b.X - 1f, b.Y - 1f, b.Width + 2f, b.Height + 2f);
            var layer = 0;
            for (var j = 0; j < visible; j++)
            {
                if (_bounds[j].Overlaps(bounds))
                {
                    var above = _keyIds[j] == key ? _layers[j] : _layers[j] + 1;
                    layer = Math.Max(layer, above);
                }
            }

            _order[visible] = i;
            _layers[visible] = layer;
            _keyIds[visible] = key;
            _bounds[visible] = bounds;
            _sortKeys[visible] = ((long)layer << 42) | ((long)key << 21) | (uint)visible;
            visible++;
        }

        // Unique keys: the unstable sort gives one order every frame.
        Array.Sort(_sortKeys, _order, 0, visible);
        _drawCount = visible;
    }

    private int KeyId(object texture, Material? material, bool clipped, RectF clip)
    {
        for (var i = 0; i < _batchKeys.Count; i++)
        {
            var (t, m, c, r) = _batchKeys[i];
            if (ReferenceEquals(t, texture) && ReferenceEquals(m, material) && c == clipped && r == clip)
            {
                return i;
            }
        }

        _batchKeys.Add((texture, material, clipped, clip));
        return _batchKeys.Count - 1;
    }

    private void SortIfNeeded()
    {
        if (!_orderDirty)
        {
            return;
        }

        _orderDirty = false;

        // Insertion sort: stable, and the list is nearly sorted already.
        for (var i = 1; i < _canvases.Count; i++)
        {
            var item = _canvases[i];
            var j = i - 1;
            while (j >= 0 && _canvases[j].SortingOrder > item.SortingOrder)
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }

            _canvases[j + 1] = item;
        }
    }
}
