using System.Numerics;
using Kelp.Engine.Core;
using Kelp.Engine.Rendering;

namespace Kelp.Engine.UI;

/// <summary>
/// A text in a UI rectangle, in a system font (a CJK-capable one when the text holds CJK characters).
/// The layout is kept until the text, a setting or the rectangle's size changes.
/// </summary>
public class Text : Graphic
{
    [NonSerialized]
    private readonly TextLayout _layout = new();

    [NonSerialized]
    private readonly TextLayout _probe = new();

    private string _value = string.Empty;
    private int _fontSize = 14;
    private bool _bold;
    private bool _richText = true;
    private TextAnchor _alignment = TextAnchor.UpperLeft;
    private HorizontalWrapMode _horizontalOverflow = HorizontalWrapMode.Wrap;
    private VerticalWrapMode _verticalOverflow = VerticalWrapMode.Truncate;
    private float _lineSpacing = 1f;
    private FontFace? _font;
    private int _maxVisibleCharacters = -1;

    [NonSerialized]
    private bool _layoutDirty = true;

    [NonSerialized]
    private Vector2 _layoutSize;

    [NonSerialized]
    private FontLibrary? _layoutFonts;

    /// <summary>The text shown, rich-text tags included.</summary>
    public virtual string Value
    {
        get => _value;
        set => SetLayout(ref _value, value ?? string.Empty);
    }

    /// <summary>Pixel height from ascender to descender at a canvas scale of 1.</summary>
    public int FontSize
    {
        get => _fontSize;
        set => SetLayout(ref _fontSize, Math.Max(1, value));
    }

    public bool Bold
    {
        get => _bold;
        set => SetLayout(ref _bold, value);
    }

    /// <summary>Whether tags in <see cref="Value"/> style the text (otherwise they are shown as written).</summary>
    public bool RichText
    {
        get => _richText;
        set => SetLayout(ref _richText, value);
    }

    public TextAnchor Alignment
    {
        get => _alignment;
        set => SetLayout(ref _alignment, value);
    }

    public HorizontalWrapMode HorizontalOverflow
    {
        get => _horizontalOverflow;
        set => SetLayout(ref _horizontalOverflow, value);
    }

    public VerticalWrapMode VerticalOverflow
    {
        get => _verticalOverflow;
        set => SetLayout(ref _verticalOverflow, value);
    }

    /// <summary>Line height as a multiple of the line's largest font size.</summary>
    public float LineSpacing
    {
        get => _lineSpacing;
        set => SetLayout(ref _lineSpacing, value);
    }

    /// <summary>A font of choice; null picks the system sans-serif (bold or CJK as the text needs).</summary>
    public FontFace? Font
    {
        get => _font;
        set => SetLayout(ref _font, value);
    }

    /// <summary>
    /// Shows only the first this many characters (tags not counted), laid out where the whole text puts
    /// them, so typing a text does not make its lines jump; −1 shows all.
    /// </summary>
    public int MaxVisibleCharacters
    {
        get => _maxVisibleCharacters;
        set => SetLayout(ref _maxVisibleCharacters, value < 0 ? -1 : value);
    }

    /// <summary>The fonts this text measures and draws with; <see cref="FontLibrary.Default"/> unless set.</summary>
    public FontLibrary? Fonts { get; set; }

    /// <summary>The layout for the current rectangle.</summary>
    public TextLayout Layout
    {
        get
        {
            EnsureLayout();
            return _layout;
        }
    }

    /// <summary>Characters of <see cref="Value"/> (tags included) that the rectangle shows; its length when all fit.</summary>
    public int VisibleCharacterCount => Layout.VisibleCharacterCount;

    /// <summary>Width and height the text needs with these settings, for the current rectangle's width.</summary>
    public Vector2 PreferredSize => Layout.PreferredSize;

    /// <summary>Characters the rectangle would show at another font size, with every other setting as now.</summary>
    public int GetVisibleCharacterCount(int fontSize)
    {
        var settings = Settings() with { FontSize = Math.Max(1, fontSize) };
        return _probe.CountVisible(_value, RectTransform.Rect.Size, settings, FontsInUse, _font);
    }

    /// <summary>The face a run of this text draws with (the CJK one when needed).</summary>
    public FontFace FontInUse => _font ?? FontsInUse.Pick(FontLibrary.ContainsCjk(_value), _bold);

    private FontLibrary FontsInUse => Fonts ?? FontLibrary.Default;

    internal override void Draw(UIDrawContext context, float alpha)
    {
        EnsureLayout();
        var runs = _layout.Runs;
        if (runs.Count == 0)
        {
            return;
        }

        var rect = RectTransform.Rect;
        var matrix = Transform.LocalToWorld;
        var scale = MathF.Abs(Transform.LossyScale.Y);
        var baseColor = DrawColor(alpha);
        var material = MaterialForRendering;
        for (var i = 0; i < runs.Count; i++)
        {
            var run = runs[i];
            if (run.Text.Length == 0)
            {
                continue;
            }

            var local = new Vector2(rect.X + run.Offset.X, rect.YMax - run.Offset.Y);
            var world = Vector2.Transform(local, matrix);
            var color = run.HasColor ? run.Color * baseColor : baseColor;
            var command = new TextDrawCommand
            {
                Font = run.Font,
                Text = run.Text,
                Position = new Vector2(world.X, context.ScreenHeight - world.Y),
                Size = run.Size * scale,
                Spacing = 0f,
                Color = color,
                Material = material,
            };
            context.Renderer.DrawText(command);
        }
    }

    internal override object BatchTexture
    {
        get
        {
            EnsureLayout();
            return _layout.Runs.Count > 0 ? _layout.Runs[0].Font : FontInUse;
        }
    }

    /// <summary>Around the laid-out runs, grown by a quarter of their size for glyphs that reach past their advance.</summary>
    internal override RectF LocalDrawBounds
    {
        get
        {
            var rect = RectTransform.Rect;
            var runs = Layout.Runs;
            if (runs.Count == 0)
            {
                return rect;
            }

            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            var largest = 0f;
            for (var i = 0; i < runs.Count; i++)
            {
                var run = runs[i];
                var top = rect.YMax - run.Offset.Y;
                var left = rect.X + run.Offset.X;
                min = Vector2.Min(min, new Vector2(left, top - run.Size));
                max = Vector2.Max(max, new Vector2(left + run.Width, top));
                largest = MathF.Max(largest, run.Size);
            }

            var margin = new Vector2(largest * 0.25f);
            return RectF.FromMinMax(min - margin, max + margin);
        }
    }

    /// <summary>Texts draw runs, not triangles.</summary>
    protected override void PopulateMesh(UIMesh mesh)
    {
    }

    protected void SetLayout<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }

        field = value;
        _layoutDirty = true;
    }

    private TextSettings Settings() => new(_fontSize, _bold, _richText, _alignment, _horizontalOverflow, _verticalOverflow, _lineSpacing);

    private void EnsureLayout()
    {
        var size = RectTransform.Rect.Size;
        var fonts = FontsInUse;
        if (!_layoutDirty && size == _layoutSize && fonts == _layoutFonts)
        {
            return;
        }

        _layoutDirty = false;
        _layoutSize = size;
        _layoutFonts = fonts;
        _layout.Build(_value, size, Settings(), fonts, _font, _maxVisibleCharacters);
    }
}
