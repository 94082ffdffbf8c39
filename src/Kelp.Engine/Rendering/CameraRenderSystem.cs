using Kelp.Engine.Core;

namespace Kelp.Engine.Rendering;

/// <summary>
/// Draws the world through every enabled camera, lowest <see cref="Camera.Depth"/> first: each camera
/// clears its viewport (if it clears), then draws the drawables it can see by sorting order, then
/// hierarchy order (persistent scene, then active scene, depth-first), except that sprites which
/// overlap nothing drawn before them from another batch join their texture's batch. The sorted order is kept
/// between frames and rebuilt only when the walk of the hierarchy finds a different sequence.
/// </summary>
public sealed class CameraRenderSystem : IFrameSystem
{
    private readonly HashSet<IWorldDrawable> _registered = new(ReferenceEqualityComparer.Instance);

    // Drawables that are not components have no place in the hierarchy; they draw after the rest
    // of their sorting order, in registration order.
    private readonly List<IWorldDrawable> _unowned = [];
    private readonly List<IWorldDrawable> _walk = [];
    private readonly List<int> _walkOrders = [];
    private readonly List<Camera> _cameras = [];
    private readonly BatchOrder _batch = new();
    private IWorldDrawable[] _sorted = [];
    private long[] _keys = [];
    private int _walkCount;
    private bool _walkChanged;
    private bool _warnedNoCamera;

    public FramePhase Phase => FramePhase.Draw;

    public int Order => DrawOrder.WorldCameras;

    /// <summary>Drawables registered now.</summary>
    public int Count => _registered.Count;

    /// <summary>Whether sprites that overlap nothing are gathered into batches; false draws in sorted order (to compare the two).</summary>
    public bool Batches { get; set; } = true;

    /// <summary>Draw calls made to drawables in the last frame, over all cameras.</summary>
    public int LastFrameDrawn { get; private set; }

    /// <summary>Drawables skipped in the last frame because a camera could not see them.</summary>
    public int LastFrameCulled { get; private set; }

    public void Register(IWorldDrawable drawable)
    {
        if (_registered.Add(drawable) && drawable is not Component)
        {
            _unowned.Add(drawable);
        }
    }

    public void Unregister(IWorldDrawable drawable)
    {
        if (_registered.Remove(drawable) && drawable is not Component)
        {
            _unowned.Remove(drawable);
        }
    }

    public bool IsRegistered(IWorldDrawable drawable) => _registered.Contains(drawable);

    public void Run(World world)
    {
        LastFrameDrawn = 0;
        LastFrameCulled = 0;
        CollectCameras(world);
        if (_cameras.Count == 0)
        {
            if (_registered.Count > 0 && !_warnedNoCamera)
            {
                _warnedNoCamera = true;
                Log.Warning("No camera is enabled: the world's sprites are not drawn.");
            }

            return;
        }

        RefreshOrder(world);
        var renderer = world.Renderer;
        for (var c = 0; c < _cameras.Count; c++)
        {
            var camera = _cameras[c];
            camera.BeginPass();
            try
            {
                DrawCamera(camera, renderer);
            }
            finally
            {
                camera.EndPass();
            }
        }

        _cameras.Clear();
    }

    private void DrawCamera(Camera camera, IRenderer renderer)
    {
        var view = camera.View;
        if (camera.ClearsViewport)
        {
            renderer.Clear(view.PixelRect, camera.ClearColor);
        }

        var visible = view.WorldBounds;

        // A pixel's worth of margin: sprites that only touch keep their order.
        var margin = 1f / view.PixelsPerUnit;
        _batch.Clear();
        for (var i = 0; i < _walkCount; i++)
        {
            var drawable = _sorted[i];
            var bounded = drawable.TryGetWorldBounds(out var bounds);
            if (bounded && !bounds.Overlaps(visible))
            {
                LastFrameCulled++;
                continue;
            }

            // Only sprites are known to draw one quad from one texture; anything else batches with nothing.
            var sprite = drawable as SpriteRenderer;
            if (sprite is { Sprite: null })
            {
                // Draws nothing, and without bounds it would hold every later draw after it.
                continue;
            }

            var wide = new RectF(bounds.X - margin, bounds.Y - margin, bounds.Width + (2f * margin), bounds.Height + (2f * margin));
            _batch.Add(i, sprite?.Sprite?.Texture, sprite?.Material, default, wide, bounded);
        }

        var order = _batch.Order(Batches);
        for (var i = 0; i < order.Length; i++)
        {
            var drawable = _sorted[order[i]];
            LastFrameDrawn++;
            try
            {
                drawable.Draw(camera, renderer);
            }
            catch (Exception e)
            {
                Log.Error($"Drawing {drawable} failed: {e.Message}");
            }
        }
    }

    private void CollectCameras(World world)
    {
        _cameras.Clear();
        var all = Camera.AllCameras;
        for (var i = 0; i < all.Count; i++)
        {
            var camera = all[i];
            if (camera.World != world)
            {
                continue;
            }

            // Insertion keeps cameras of equal depth in the order they were enabled.
            var at = _cameras.Count;
            while (at > 0 && _cameras[at - 1].Depth > camera.Depth)
            {
                at--;
            }

            _cameras.Insert(at, camera);
        }
    }

    /// <summary>Walks the hierarchy; sorts again only when the sequence of drawables or their orders changed.</summary>
    private void RefreshOrder(World world)
    {
        _walkCount = 0;
        _walkChanged = false;
        WalkRoots(world.Scenes.PersistentScene.RootList);
        WalkRoots(world.Scenes.ActiveScene.RootList);
        for (var i = 0; i < _unowned.Count; i++)
        {
            Visit(_unowned[i]);
        }

        if (_walk.Count > _walkCount)
        {
            _walk.RemoveRange(_walkCount, _walk.Count - _walkCount);
            _walkOrders.RemoveRange(_walkCount, _walkOrders.Count - _walkCount);
            _walkChanged = true;
        }

        if (_walkChanged)
        {
            Sort();
        }
    }

    private void WalkRoots(List<SceneObject> roots)
    {
        for (var i = 0; i < roots.Count; i++)
        {
            WalkObject(roots[i]);
        }
    }

    private void WalkObject(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component is SpriteRenderer sprite)
            {
                if (sprite.RegisteredSystem == this)
                {
                    Visit(sprite);
                }
            }
            else if (component is IWorldDrawable drawable && _registered.Contains(drawable))
            {
                Visit(drawable);
            }
        }

        var children = obj.Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            WalkObject(children[i].SceneObject);
        }
    }

    private void Visit(IWorldDrawable drawable)
    {
        var order = drawable.SortingOrder;
        var i = _walkCount++;
        if (i < _walk.Count)
        {
            if (!ReferenceEquals(_walk[i], drawable) || _walkOrders[i] != order)
            {
                _walk[i] = drawable;
                _walkOrders[i] = order;
                _walkChanged = true;
            }

            return;
        }

        _walk.Add(drawable);
        _walkOrders.Add(order);
        _walkChanged = true;
    }

    private void Sort()
    {
        var count = _walkCount;
        if (_sorted.Length < count)
        {
            var size = Math.Max(count, _sorted.Length * 2);
            _sorted = new IWorldDrawable[size];
            _keys = new long[size];
        }

        // Sorting order in the high half, hierarchy position in the low half: unique keys, so the
        // unstable array sort yields the stable order.
        for (var i = 0; i < count; i++)
        {
            _keys[i] = ((long)_walkOrders[i] << 32) | (uint)i;
            _sorted[i] = _walk[i];
        }

        Array.Sort(_keys, _sorted, 0, count);
        Array.Clear(_sorted, count, _sorted.Length - count);
    }
}
