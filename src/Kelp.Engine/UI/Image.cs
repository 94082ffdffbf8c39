/*
 * Turns a sprite, a colour and a UI rectangle into geometry by one of two routes. Draw sends a
 * simple image without mesh modifiers out as a single quad and passes everything else to DrawMesh,
 * while PopulateMesh builds the triangles for sliced, partly filled and modified images. Both
 * routes start from DrawRect, so the aspect ratio is kept the same way in each. Property setters
 * store through SetAndDirty, so a new setting that affects the geometry should do the same.
 */
using System.Numerics;
using Kelp.Engine.Core;
using Kelp.Engine.Rendering;

namespace Kelp.Engine.UI;

/// <summary>A sprite (or a plain colour when it has none) drawn in a UI rectangle.</summary>
public class Image : Graphic
{
    private Sprite? _sprite;
    private ImageType _type;
    private FillMethod _fillMethod;
    private float _fillAmount = 1f;
    /// <summary>
    /// Only the value 1 selects the right or top edge; any other number acts as 0, and radial fills
    /// ignore it.
    /// </summary>
    private int _fillOrigin;
    private bool _fillClockwise = true;
    private bool _preserveAspect;
    private Vector4 _border;

    public Sprite? Sprite
    {
        get => _sprite;
        set => SetAndDirty(ref _sprite, value);
    }

    public ImageType Type
    {
        get => _type;
        set => SetAndDirty(ref _type, value);
    }

    public FillMethod FillMethod
    {
        get => _fillMethod;
        set => SetAndDirty(ref _fillMethod, value);
    }

    /// <summary>0…1: how much of a filled image shows.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => SetAndDirty(ref _fillAmount, Math.Clamp(value, 0f, 1f));
    }

    /// <summary>0 fills from the left or bottom, 1 from the right or top.</summary>
    public int FillOrigin
    {
        get => _fillOrigin;
        set => SetAndDirty(ref _fillOrigin, value);
    }

    public bool FillClockwise
    {
        get => _fillClockwise;
        set => SetAndDirty(ref _fillClockwise, value);
    }

    /// <summary>Draws the sprite at its own aspect ratio, centred in the rectangle.</summary>
    public bool PreserveAspect
    {
        get => _preserveAspect;
        set => SetAndDirty(ref _preserveAspect, value);
    }

    /// <summary>Edges of a sliced image in sprite pixels: left, bottom, right, top.</summary>
    public Vector4 Border
    {
        get => _border;
        set => SetAndDirty(ref _border, value);
    }

    public override Texture2D MainTexture => _sprite?.Texture ?? Texture2D.White;

    /// <summary>Sizes the rectangle to the sprite's pixels (scaled by the canvas's reference pixels per unit).</summary>
    public void SetNativeSize()
    {
        if (_sprite is null)
        {
            return;
        }

        // Without a root canvas or a scaler on it, the default pixels per unit stands in. With a
        // reference of 100, a 64-pixel sprite at 50 pixels per unit becomes 128 units wide.
        var scaler = UIElement.RootCanvasOf(Transform)?.SceneObject.GetComponent<CanvasScaler>();
        var referencePpu = scaler?.ReferencePixelsPerUnit ?? Sprite.DefaultPixelsPerUnit;
        var size = _sprite.PixelSize * (referencePpu / MathF.Max(0.0001f, _sprite.PixelsPerUnit));
        var rect = RectTransform;
        // SizeDelta equals the real size only when the anchors coincide, because the distance
        // between them adds a share of the parent's size. The anchored position is kept, so a
        // rectangle that was stretched may also move.
        rect.AnchorMax = rect.AnchorMin;
        rect.SizeDelta = size;
        SetVerticesDirty();
    }

    internal override void Draw(UIDrawContext context, float alpha)
    {
        // A whole sprite is one quad: it joins the renderer's sprite batches.
        if (_type == ImageType.Simple && !HasMeshModifiers)
        {
            var texture = MainTexture;
            var source = _sprite?.Region ?? new RectF(0f, 0f, texture.Width, texture.Height);
            DrawQuad(context, DrawRect(), texture, source, DrawColor(alpha));
            return;
        }

        DrawMesh(context, alpha);
    }

    protected override void PopulateMesh(UIMesh mesh)
    {
        var rect = DrawRect();
        var uv = _sprite is null ? UvRect.Full : UvRect.Of(_sprite);
        var color = Color;
        // Tested before the fill amount, which therefore has no effect on a sliced image.
        if (_type == ImageType.Sliced)
        {
            AddSliced(mesh, rect, uv, color);
            return;
        }

        // Simple images arrive here when a mesh modifier needs triangles to work on. A full fill
        // is also one plain rectangle, whatever the fill method.
        if (_type == ImageType.Simple || _fillAmount >= 1f)
        {
            mesh.AddRect(rect, uv, color);
            return;
        }

        if (_fillAmount <= 0f)
        {
            return;
        }

        switch (_fillMethod)
        {
            case FillMethod.Horizontal:
                {
                    // The same two fractions cut both the rectangle and the texture coordinates,
                    // so the sprite is uncovered rather than squeezed. An amount of 0.25 from
                    // origin 1 gives 0.75 to 1, the rightmost quarter.
                    var (a, b) = _fillOrigin == 1 ? (1f - _fillAmount, 1f) : (0f, _fillAmount);
                    var part = new RectF(rect.X + (rect.Width * a), rect.Y, rect.Width * (b - a), rect.Height);
                    mesh.AddRect(part, uv.Sub(a, 0f, b, 1f), color);
                    break;
                }

            case FillMethod.Vertical:
                {
                    var (a, b) = _fillOrigin == 1 ? (1f - _fillAmount, 1f) : (0f, _fillAmount);
                    var part = new RectF(rect.X, rect.Y + (rect.Height * a), rect.Width, rect.Height * (b - a));
                    mesh.AddRect(part, uv.Sub(0f, a, 1f, b), color);
                    break;
                }

            default:
                AddRadial(mesh, rect, uv, color);
                break;
        }
    }

    private void AddSliced(UIMesh mesh, RectF rect, UvRect uv, Color color)
    {
        var pixels = _sprite?.PixelSize ?? Vector2.One;
        if (_border == Vector4.Zero || pixels.X <= 0f || pixels.Y <= 0f)
        {
            mesh.AddRect(rect, uv, color);
            return;
        }

        // Border pixels become canvas units at the canvas's reference pixels per unit; they shrink
        // together when the rectangle is smaller than both borders.
        var scaler = UIElement.RootCanvasOf(Transform)?.SceneObject.GetComponent<CanvasScaler>();
        var unitsPerPixel = (scaler?.ReferencePixelsPerUnit ?? Sprite.DefaultPixelsPerUnit) / MathF.Max(0.0001f, _sprite?.PixelsPerUnit ?? Sprite.DefaultPixelsPerUnit);
        var left = _border.X * unitsPerPixel;
        var bottom = _border.Y * unitsPerPixel;
        var right = _border.Z * unitsPerPixel;
        var top = _border.W * unitsPerPixel;
        // Borders of 30 and 10 in a width of 20 are scaled by 0.5 to 15 and 5, leaving a middle of
        // no width instead of overlapping pieces. The test for a positive sum keeps the division
        // away from zero.
        var fitX = left + right > rect.Width && left + right > 0f ? rect.Width / (left + right) : 1f;
        var fitY = bottom + top > rect.Height && bottom + top > 0f ? rect.Height / (bottom + top) : 1f;
        left *= fitX;
        right *= fitX;
        bottom *= fitY;
        top *= fitY;

        Span<float> xs = [rect.X, rect.X + left, rect.XMax - right, rect.XMax];
        Span<float> ys = [rect.Y, rect.Y + bottom, rect.YMax - top, rect.YMax];
        // Texture cuts use the border in sprite pixels, not the shrunken canvas sizes, so a
        // squeezed corner still shows its whole part of the sprite. A left border of 16 on a
        // 64-pixel sprite cuts at 0.25.
        Span<float> us = [0f, _border.X / pixels.X, 1f - (_border.Z / pixels.X), 1f];
        Span<float> vs = [0f, _border.Y / pixels.Y, 1f - (_border.W / pixels.Y), 1f];
        for (var j = 0; j < 3; j++)
        {
            for (var i = 0; i < 3; i++)
            {
                var part = RectF.FromMinMax(new Vector2(xs[i], ys[j]), new Vector2(xs[i + 1], ys[j + 1]));
                mesh.AddRect(part, uv.Sub(us[i], vs[j], us[i + 1], vs[j + 1]), color);
            }
        }
    }

    /// <summary>A fan from the centre along the rectangle's edge, from straight up through the swept angle.</summary>
    private void AddRadial(UIMesh mesh, RectF rect, UvRect uv, Color color)
    {
        var half = rect.Size * 0.5f;
        // Angle from straight up to the upper-right corner; the other three follow by symmetry. A
        // 200 by 100 rectangle gives about 63.4, 116.6, 243.4 and 296.6 degrees. The fan needs a
        // vertex at each corner it passes, or a straight chord would cut that corner off.
        var corner = MathF.Atan2(half.X, half.Y);
        var end = _fillAmount * MathF.Tau;
        var center = Vertex(rect, uv, color, rect.Center);
        var previous = EdgePoint(rect, 0f);
        ReadOnlySpan<float> corners = [corner, MathF.PI - corner, MathF.PI + corner, MathF.Tau - corner];
        foreach (var angle in corners)
        {
            // A corner exactly at the end is left to the closing triangle, which avoids one of no
            // area. On a square, an amount of 0.25 ends at 90 degrees: the corner at 45 is passed,
            // the one at 135 stops the loop, and two triangles result.
            if (angle >= end)
            {
                break;
            }

            var next = EdgePoint(rect, angle);
            mesh.AddTriangle(center, Vertex(rect, uv, color, previous), Vertex(rect, uv, color, next));
            previous = next;
        }

        mesh.AddTriangle(center, Vertex(rect, uv, color, previous), Vertex(rect, uv, color, EdgePoint(rect, end)));
    }

    /// <summary>Where a ray from the centre at this angle (from up, clockwise unless filling the other way) meets the edge.</summary>
    private Vector2 EdgePoint(RectF rect, float angle)
    {
        var half = rect.Size * 0.5f;
        // Filling the other way mirrors only x. The rectangle is symmetric about its centre, so
        // the same corner angles still land on corners.
        var direction = new Vector2(MathF.Sin(angle) * (_fillClockwise ? 1f : -1f), MathF.Cos(angle));
        // Distances along the ray to the vertical and horizontal edges; the nearer one is where it
        // leaves the rectangle. A nearly zero component would blow up the division, so it counts
        // as infinitely far and the other axis decides.
        var tx = MathF.Abs(direction.X) < 1e-6f ? float.MaxValue : half.X / MathF.Abs(direction.X);
        var ty = MathF.Abs(direction.Y) < 1e-6f ? float.MaxValue : half.Y / MathF.Abs(direction.Y);
        return rect.Center + (direction * MathF.Min(tx, ty));
    }

    private static Vertex2D Vertex(RectF rect, UvRect uv, Color color, Vector2 p)
    {
        // The point's place in the rectangle as a fraction picks its texture coordinate; a side of
        // no length yields 0 instead of dividing by zero.
        var fx = rect.Width > 0f ? (p.X - rect.X) / rect.Width : 0f;
        var fy = rect.Height > 0f ? (p.Y - rect.Y) / rect.Height : 0f;
        return new Vertex2D(p, uv.At(fx, fy), color);
    }

    private RectF DrawRect()
    {
        var rect = RectTransform.Rect;
        // Both heights are divisors below, so a flat sprite or rectangle is returned unadjusted.
        if (!_preserveAspect || _sprite is null || _sprite.PixelSize.Y <= 0f || rect.Height <= 0f)
        {
            return rect;
        }

        var spriteAspect = _sprite.PixelSize.X / _sprite.PixelSize.Y;
        // A rectangle wider than the sprite keeps its height and loses width, otherwise the
        // reverse. A square sprite in 200 by 100 is drawn 100 by 100, with 50 units free on each
        // side.
        if (rect.Width / rect.Height > spriteAspect)
        {
            var width = rect.Height * spriteAspect;
            return new RectF(rect.Center.X - (width * 0.5f), rect.Y, width, rect.Height);
        }

        var height = rect.Width / spriteAspect;
        return new RectF(rect.X, rect.Center.Y - (height * 0.5f), rect.Width, height);
    }
}
