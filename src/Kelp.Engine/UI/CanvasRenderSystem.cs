using Kelp.Engine.Core;
using Kelp.Engine.Rendering;

namespace Kelp.Engine.UI;

/// <summary>
/// Draws the root canvases after the world cameras and before the GUI pass, lowest
/// <see cref="Canvas.SortingOrder"/> first (equal orders in the order they were enabled). Inside a
/// canvas, graphics draw depth-first in sibling order, a nested canvas in place, except that graphics
/// which do not overlap are gathered by texture, material and clip, so a screen costs a few draw
/// entries: a graphic still draws after every earlier one it overlaps. A solid fill draws from the
/// white texel of a page the canvas draws, so it joins that page's batch. Graphics below a
/// <see cref="RectMask"/> draw inside a renderer clip, one push for each run of them.
/// </summary>
public sealed class CanvasRenderSystem : IFrameSystem
{
    private readonly List<Canvas> _canvases = [];
    private readonly List<CanvasEntry> _entries = [];
    private readonly UIDrawContext _context = new();
    private readonly BatchOrder _batch = new();
    private bool _orderDirty;

    public FramePhase Phase => FramePhase.Draw;

    public int Order => DrawOrder.Canvas;

    /// <summary>Whether graphics that overlap nothing are gathered into batches; false draws in hierarchy order (to compare the two).</summary>
    public bool Batches { get; set; } = true;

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
        var order = _batch.Order(Batches);
        for (var i = 0; i < order.Length; i++)
        {
            var entry = _entries[order[i]];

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
                _context.FillPage = _batch.FillPageAt(i);
                entry.Graphic.Draw(_context, entry.Alpha);
                LastFrameDrawn++;
            }
            catch (Exception e)
            {
                Log.Error($"Drawing {entry.Graphic} failed: {e.Message}");
            }
        }

        _context.FillPage = null;
        if (clipped)
        {
            renderer.PopClip();
        }
    }

    /// <summary>The visible entries, for the batch order: bounds a pixel wider, so graphics that only touch keep their order.</summary>
    private void Batch()
    {
        _batch.Clear();
        for (var i = 0; i < _entries.Count; i++)
        {
            var entry = _entries[i];
            if (entry.Alpha <= 0f || entry.ClippedAway)
            {
                continue;
            }

            var graphic = entry.Graphic;
            var b = graphic.ScreenDrawBounds(_context.ScreenHeight);
            var bounds = new RectF(b.X - 1f, b.Y - 1f, b.Width + 2f, b.Height + 2f);
            _batch.Add(i, graphic.BatchTexture, graphic.MaterialForRendering, entry.Clipped ? entry.Clip : default, bounds, bounded: true);
        }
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
