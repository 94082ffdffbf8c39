using System.Numerics;
using Kelp.Engine.Core;
using Kelp.Engine.Rendering;

namespace Kelp.Engine.UI;

/// <summary>
/// Something a canvas draws in its rectangle. Graphics draw depth-first in sibling order, so later
/// siblings cover earlier ones; the raycaster hits them in the reverse order.
/// </summary>
public abstract class Graphic : Component, IHasColor
{
    private static readonly List<IMeshModifier> ModifierScratch = [];

    private Color _color = Color.White;

    [NonSerialized]
    private Color _tint = Color.White;

    [NonSerialized]
    private UIMesh? _mesh;

    [NonSerialized]
    private bool _verticesDirty = true;

    [NonSerialized]
    private RectF _meshRect;

    [NonSerialized]
    private bool _meshModified;

    public Color Color
    {
        get => _color;
        set => SetAndDirty(ref _color, value);
    }

    /// <summary>Whether the raycaster can hit this graphic (a tap target).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The base material; null draws with the default UI shader.</summary>
    public Material? Material { get; set; }

    /// <summary>A colour multiplier that selectables' colour transitions set, kept apart from <see cref="Color"/>.</summary>
    public Color Tint
    {
        get => _tint;
        set => _tint = value;
    }

    public RectTransform RectTransform => UIElement.RectOf(this);

    public virtual Texture2D MainTexture => Texture2D.White;

    /// <summary>The material drawing uses: <see cref="GetModifiedMaterial"/> of the base material.</summary>
    public Material? MaterialForRendering => GetModifiedMaterial(Material);

    /// <summary>The triangles as last built, rebuilt first if anything changed.</summary>
    public UIMesh Mesh
    {
        get
        {
            EnsureMesh();
            return _mesh!;
        }
    }

    /// <summary>Lets a graphic derive the material it draws with from the base one; called every draw.</summary>
    public virtual Material? GetModifiedMaterial(Material? baseMaterial) => baseMaterial;

    /// <summary>Rebuilds the triangles before the next draw.</summary>
    public void SetVerticesDirty() => _verticesDirty = true;

    /// <summary>Whether a target-pixel point falls on this graphic.</summary>
    public virtual bool IsHit(Vector2 screenPoint, float screenHeight)
    {
        var local = Transform.InverseTransformPoint(UIScreen.ScreenToWorld(screenPoint, screenHeight));
        return RectTransform.Rect.Contains(new Vector2(local.X, local.Y));
    }

    protected internal override void OnCreated() => _ = RectTransform;

    /// <summary>Writes the triangles of this graphic in its local rectangle space.</summary>
    protected virtual void PopulateMesh(UIMesh mesh) => mesh.AddRect(RectTransform.Rect, UvRect.Full, Color);

    protected void SetAndDirty<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }

        field = value;
        _verticesDirty = true;
    }

    /// <summary>Whether a component beside this graphic changes its triangles.</summary>
    protected bool HasMeshModifiers => SceneObject.GetComponent<IMeshModifier>() is not null;

    /// <summary><see cref="Color"/> times the tint, with the canvas groups' alpha.</summary>
    protected Color DrawColor(float alpha)
    {
        var c = _color * _tint;
        return c with { A = c.A * alpha };
    }

    internal virtual void Draw(UIDrawContext context, float alpha) => DrawMesh(context, alpha);

    /// <summary>What the renderer batches this graphic's draws by: its texture (a text: its font).</summary>
    internal virtual object BatchTexture => MainTexture;

    /// <summary>The local rectangle (y up) the drawing stays inside, for telling which graphics overlap.</summary>
    internal virtual RectF LocalDrawBounds
    {
        get
        {
            var rect = RectTransform.Rect;
            if (!HasMeshModifiers)
            {
                return rect;
            }

            var mesh = Mesh.Bounds;
            return RectF.FromMinMax(Vector2.Min(rect.Min, mesh.Min), Vector2.Max(rect.Max, mesh.Max));
        }
    }

    /// <summary>The target-pixel rectangle (y down) around <see cref="LocalDrawBounds"/> as the transform places it.</summary>
    internal RectF ScreenDrawBounds(float screenHeight)
    {
        var local = LocalDrawBounds;
        var matrix = Transform.LocalToWorld;
        var a = Vector2.Transform(local.Min, matrix);
        var b = Vector2.Transform(local.Max, matrix);
        var c = Vector2.Transform(new Vector2(local.X, local.YMax), matrix);
        var d = Vector2.Transform(new Vector2(local.XMax, local.Y), matrix);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return new RectF(min.X, screenHeight - max.Y, max.X - min.X, max.Y - min.Y);
    }

    internal void DrawMesh(UIDrawContext context, float alpha)
    {
        EnsureMesh();
        var mesh = _mesh!;
        if (mesh.Count == 0)
        {
            return;
        }

        var multiplier = _tint with { A = _tint.A * alpha };
        var matrix = Transform.LocalToWorld;
        var source = mesh.Vertices;
        var target = context.Scratch(source.Length);
        var height = context.ScreenHeight;
        var texture = context.TextureFor(MainTexture, out var white);

        // A fill on a page samples the page's white texel wherever the mesh's coordinates point.
        var onPage = white.X >= 0f;
        var whiteUv = onPage ? new Vector2(white.X / texture.Width, white.Y / texture.Height) : default;
        for (var i = 0; i < source.Length; i++)
        {
            ref readonly var v = ref source[i];
            var p = Vector2.Transform(v.Position, matrix);
            target[i] = new Vertex2D(new Vector2(p.X, height - p.Y), onPage ? whiteUv : v.Uv, v.Color * multiplier);
        }

        context.Renderer.DrawTriangles(texture, target, MaterialForRendering);
    }

    /// <summary>One textured quad over a local rectangle, rotated and scaled with the transform.</summary>
    internal void DrawQuad(UIDrawContext context, RectF local, Texture2D texture, RectF source, Color tint)
    {
        var matrix = Transform.LocalToWorld;
        var origin = Vector2.Transform(local.Min, matrix);
        var xEnd = Vector2.Transform(new Vector2(local.XMax, local.Y), matrix);
        var yEnd = Vector2.Transform(new Vector2(local.X, local.YMax), matrix);
        var u = xEnd - origin;
        var v = yEnd - origin;
        var width = u.Length();
        var height = v.Length();
        if (width <= 0f || height <= 0f)
        {
            return;
        }

        // A mirrored transform turns the quad's upper edge into its lower one.
        var mirrored = (u.X * v.Y) - (u.Y * v.X) < 0f;
        var topLeft = mirrored ? origin : yEnd;
        texture = context.TextureFor(texture, out var white);
        if (white.X >= 0f)
        {
            // One texel around the white square's centre: white under any filtering.
            source = new RectF(white.X - 0.5f, white.Y - 0.5f, 1f, 1f);
        }

        var command = new SpriteDrawCommand
        {
            Texture = texture,
            Source = source,
            Position = new Vector2(topLeft.X, context.ScreenHeight - topLeft.Y),
            Size = new Vector2(width, height),
            Origin = Vector2.Zero,
            Rotation = -MathF.Atan2(u.Y, u.X) * (180f / MathF.PI),
            Tint = tint,
            Material = MaterialForRendering,
            FlipY = mirrored,
        };
        context.Renderer.DrawSprite(command);
    }

    private void EnsureMesh()
    {
        _mesh ??= new UIMesh();
        var rect = RectTransform.Rect;
        var modified = HasMeshModifiers;
        if (!_verticesDirty && rect == _meshRect && modified == _meshModified)
        {
            return;
        }

        _verticesDirty = false;
        _meshRect = rect;
        _meshModified = modified;
        _mesh.Clear();
        PopulateMesh(_mesh);
        if (!modified)
        {
            return;
        }

        ModifierScratch.Clear();
        SceneObject.GetComponents(ModifierScratch);
        foreach (var modifier in ModifierScratch)
        {
            if (modifier is not Component { Enabled: false })
            {
                modifier.ModifyMesh(_mesh);
            }
        }

        ModifierScratch.Clear();
    }
}
