using Kelp.Engine.Core;

namespace Kelp.Engine.Rendering;

/// <summary>
/// Puts a frame's draws in an order that keeps batches long without changing a pixel: each draw gets
/// a layer one above every earlier draw it overlaps from another batch (the same layer above one of
/// its own), and draws go by layer, then batch, then their given order. Draws that overlap keep their
/// order; the others join a batch of their layer. Materials that draw alike are one batch. A solid
/// fill (drawn from the white texture, with no material) may instead draw from the white texel of any
/// page in the frame, and takes the page whose batch it reaches lowest. Reused frame after frame
/// without allocating.
/// </summary>
internal sealed class BatchOrder
{
    /// <summary>Above this many draws the pairwise overlap test costs more than it saves: given order.</summary>
    public const int MaxBatched = 1024;

    private readonly List<(object Texture, Material? Material, RectF Clip)> _keys = [];
    private int[] _items = [];
    private int[] _keyIds = [];
    private int[] _layers = [];
    private RectF[] _bounds = [];
    private bool[] _bounded = [];
    private long[] _sortKeys = [];
    private Texture2D?[] _fillPages = [];
    private bool[] _fills = [];
    private int _unique;
    private bool _sorted;

    public int Count { get; private set; }

    public void Clear()
    {
        Count = 0;
        _unique = 0;
        _keys.Clear();
    }

    /// <summary>
    /// Adds a draw. <paramref name="texture"/> null: it batches with nothing. <paramref name="bounded"/>
    /// false: where it draws is unknown, so it overlaps everything.
    /// </summary>
    public void Add(int item, object? texture, Material? material, RectF clip, RectF bounds, bool bounded)
    {
        if (_items.Length == Count)
        {
            var size = Math.Max(16, Count * 2);
            Array.Resize(ref _items, size);
            Array.Resize(ref _keyIds, size);
            Array.Resize(ref _layers, size);
            Array.Resize(ref _bounds, size);
            Array.Resize(ref _bounded, size);
            Array.Resize(ref _sortKeys, size);
            Array.Resize(ref _fillPages, size);
            Array.Resize(ref _fills, size);
        }

        _items[Count] = item;
        _keyIds[Count] = texture is null ? -1 - _unique++ : KeyId(texture, material, clip);
        _bounds[Count] = bounds;
        _bounded[Count] = bounded;
        _fills[Count] = material is null && ReferenceEquals(texture, Texture2D.White);
        _fillPages[Count] = null;
        Count++;
    }

    /// <summary>The items in draw order; valid until the next <see cref="Clear"/>.</summary>
    public ReadOnlySpan<int> Order(bool batch)
    {
        var count = Count;
        _sorted = false;

        // One batch, or too many draws to compare: the given order is as good.
        if (!batch || count > MaxBatched || _keys.Count + _unique <= 1)
        {
            return _items.AsSpan(0, count);
        }

        for (var i = 0; i < count; i++)
        {
            var key = _keyIds[i];
            var layer = LayerIn(i, key);
            if (_fills[i])
            {
                // The page it reaches lowest (on a tie, a page before the white texture, the first page before later ones).
                for (var k = 0; k < _keys.Count; k++)
                {
                    var (texture, material, clip) = _keys[k];
                    if (k == key || material is not null || clip != _keys[key].Clip || texture is not Texture2D { WhiteTexel: not null } page)
                    {
                        continue;
                    }

                    var candidate = LayerIn(i, k);
                    if (candidate < layer || (candidate == layer && _fillPages[i] is null))
                    {
                        layer = candidate;
                        _keyIds[i] = k;
                        _fillPages[i] = page;
                    }
                }

                key = _keyIds[i];
            }

            _layers[i] = layer;

            // Draws that batch with nothing sort after every batch of their layer, in their order.
            var batchRank = key >= 0 ? key : _keys.Count + (-1 - key);
            _sortKeys[i] = ((long)layer << 42) | ((long)batchRank << 21) | (uint)i;
        }

        // Unique keys: the unstable sort gives one order every frame.
        Array.Sort(_sortKeys, _items, 0, count);
        _sorted = true;
        return _items.AsSpan(0, count);
    }

    /// <summary>
    /// The page whose white texel the draw at <paramref name="position"/> of the last <see cref="Order"/>
    /// fills from, or null when it draws as it was added.
    /// </summary>
    public Texture2D? FillPageAt(int position) => _fillPages[_sorted ? (int)(_sortKeys[position] & 0x1FFFFF) : position];

    /// <summary>The layer draw <paramref name="i"/> gets in the batch of key <paramref name="key"/>: one above every earlier draw it overlaps from another batch.</summary>
    private int LayerIn(int i, int key)
    {
        var layer = 0;
        for (var j = 0; j < i; j++)
        {
            if (_bounded[i] && _bounded[j] && !_bounds[j].Overlaps(_bounds[i]))
            {
                continue;
            }

            layer = Math.Max(layer, key >= 0 && _keyIds[j] == key ? _layers[j] : _layers[j] + 1);
        }

        return layer;
    }

    private int KeyId(object texture, Material? material, RectF clip)
    {
        for (var i = 0; i < _keys.Count; i++)
        {
            var (t, m, c) = _keys[i];
            if (ReferenceEquals(t, texture) && Material.DrawAlike(m, material) && c == clip)
            {
                return i;
            }
        }

        _keys.Add((texture, material, clip));
        return _keys.Count - 1;
    }
}
