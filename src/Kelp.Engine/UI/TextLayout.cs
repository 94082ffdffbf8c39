using System.Numerics;
using System.Text;
using Kelp.Engine.Core;
using Kelp.Engine.Rendering;

namespace Kelp.Engine.UI;

/// <summary>A piece of one line in one style, placed from the rectangle's top-left (canvas units, y down).</summary>
public readonly record struct TextRun(string Text, FontFace Font, Vector2 Offset, float Size, Color Color, bool HasColor, float Width = 0f);

/// <summary>Settings a text is laid out with.</summary>
public readonly record struct TextSettings(
    float FontSize,
    bool Bold,
    bool RichText,
    TextAnchor Alignment,
    HorizontalWrapMode HorizontalOverflow,
    VerticalWrapMode VerticalOverflow,
    float LineSpacing);

/// <summary>
/// Lays a text out in a rectangle with the engine's own glyph metrics: lines broken at spaces, between
/// CJK characters or, for a word longer than a line, inside it; lines aligned; the lines that fit kept.
/// Reused between layouts, so laying out again allocates only the run strings.
/// </summary>
public sealed class TextLayout
{
    private readonly List<StyledChar> _chars = [];
    private readonly List<Color> _colorStack = [];
    private readonly List<float> _sizeStack = [];
    private readonly List<Line> _lines = [];
    private readonly List<TextRun> _runs = [];
    private readonly StringBuilder _builder = new();

    /// <summary>The runs of the visible lines, in reading order.</summary>
    public IReadOnlyList<TextRun> Runs => _runs;

    /// <summary>Characters of the source text (tags included) on lines that fit; the whole length when all fit.</summary>
    public int VisibleCharacterCount { get; private set; }

    /// <summary>Lines the text breaks into, shown or not.</summary>
    public int LineCount => _lines.Count;

    /// <summary>Width of the widest line and height of all lines, in canvas units.</summary>
    public Vector2 PreferredSize { get; private set; }

    /// <summary>Lays <paramref name="text"/> out in a rectangle of <paramref name="size"/>.</summary>
    /// <param name="maxShown">Shown characters (tags excluded) to emit runs for; negative for all. Lines break as for the whole text.</param>
    public void Build(string text, Vector2 size, in TextSettings settings, FontLibrary fonts, FontFace? font = null, int maxShown = -1) =>
        Build(text, size, settings, fonts, font, maxShown, emitRuns: true);

    /// <summary>Characters of the text that a rectangle shows at a font size (tags included). Makes no runs.</summary>
    public int CountVisible(string text, Vector2 size, in TextSettings settings, FontLibrary fonts, FontFace? font = null)
    {
        Build(text, size, settings, fonts, font, -1, emitRuns: false);
        return VisibleCharacterCount;
    }

    private void Build(string text, Vector2 size, in TextSettings settings, FontLibrary fonts, FontFace? font, int maxShown, bool emitRuns)
    {
        _lines.Clear();
        _runs.Clear();
        RichText.Parse(text, settings.RichText, settings.FontSize, settings.Bold, _chars, _colorStack, _sizeStack);
        var cjk = FontLibrary.ContainsCjk(text);
        var regular = font ?? fonts.Pick(cjk, false);
        var bold = font ?? fonts.Pick(cjk, true);
        var regularMetrics = fonts.MetricsOf(regular);
        var boldMetrics = fonts.MetricsOf(bold);
        var wrap = settings.HorizontalOverflow == HorizontalWrapMode.Wrap;
        var spacing = settings.LineSpacing <= 0f ? 1f : settings.LineSpacing;

        BreakLines(text.Length, size.X, wrap, settings.FontSize, regularMetrics, boldMetrics);

        var total = 0f;
        var widest = 0f;
        var visibleLines = 0;
        var truncate = settings.VerticalOverflow == VerticalWrapMode.Truncate;
        for (var l = 0; l < _lines.Count; l++)
        {
            var height = _lines[l].MaxSize * spacing;
            if (truncate && visibleLines == l && total + height > size.Y + 0.01f)
            {
                VisibleCharacterCount = _lines[l].SourceStart;
                break;
            }

            total += height;
            widest = MathF.Max(widest, _lines[l].Width);
            visibleLines = l + 1;
        }

        if (visibleLines == _lines.Count)
        {
            VisibleCharacterCount = text.Length;
        }

        PreferredSize = new Vector2(Widest(), TotalHeight(spacing));
        if (!emitRuns)
        {
            return;
        }

        var (hx, vy) = AlignmentFactors(settings.Alignment);
        var shownHeight = 0f;
        for (var l = 0; l < visibleLines; l++)
        {
            shownHeight += _lines[l].MaxSize * spacing;
        }

        var y = (size.Y - shownHeight) * vy;
        for (var l = 0; l < visibleLines; l++)
        {
            var line = _lines[l];
            var x = (size.X - line.Width) * hx;
            var lineHeight = line.MaxSize * spacing;
            EmitRuns(line, x, y, maxShown < 0 ? int.MaxValue : maxShown, regular, bold, regularMetrics, boldMetrics);
            y += lineHeight;
        }
    }

    private void BreakLines(int sourceLength, float width, bool wrap, float baseSize, FontMetrics regular, FontMetrics bold)
    {
        var start = 0;
        var x = 0f;
        var maxSize = 0f;

        // The last place the line may break: the index of the first character of the next line.
        var breakAt = -1;
        for (var i = 0; i < _chars.Count; i++)
        {
            var c = _chars[i];
            if (c.Char == '\n')
            {
                AddLine(start, i + 1, maxSize > 0f ? maxSize : c.Size, regular, bold, sourceLength);
                start = i + 1;
                x = 0f;
                maxSize = 0f;
                breakAt = -1;
                continue;
            }

            var advance = (c.Bold ? bold : regular).Advance(c.Char, c.Size);
            var wide = FontMetrics.IsWide(c.Char);
            if (wrap && i > start && c.Char != ' ' && x + advance > width + 0.01f)
            {
                var next = breakAt > start ? breakAt : i;
                AddLine(start, next, 0f, regular, bold, sourceLength);
                start = next;
                breakAt = -1;
                x = 0f;
                maxSize = 0f;
                for (var k = start; k < i; k++)
                {
                    var p = _chars[k];
                    x += (p.Bold ? bold : regular).Advance(p.Char, p.Size);
                    maxSize = MathF.Max(maxSize, p.Size);
                }
            }

            x += advance;
            maxSize = MathF.Max(maxSize, c.Size);
            if (c.Char == ' ' || wide)
            {
                breakAt = i + 1;
            }
            else if (i + 1 < _chars.Count && FontMetrics.IsWide(_chars[i + 1].Char))
            {
                breakAt = i + 1;
            }
        }

        if (start < _chars.Count || _lines.Count == 0 || _chars[^1].Char == '\n')
        {
            AddLine(start, _chars.Count, maxSize > 0f ? maxSize : baseSize, regular, bold, sourceLength);
        }
    }

    private void AddLine(int start, int end, float emptySize, FontMetrics regular, FontMetrics bold, int sourceLength)
    {
        // Trailing spaces and the newline take no room when the line is aligned.
        var width = 0f;
        var maxSize = 0f;
        var last = end;
        while (last > start && (_chars[last - 1].Char == ' ' || _chars[last - 1].Char == '\n'))
        {
            last--;
        }

        for (var k = start; k < end; k++)
        {
            var c = _chars[k];
            if (k < last)
            {
                width += (c.Bold ? bold : regular).Advance(c.Char, c.Size);
            }

            if (c.Char != '\n')
            {
                maxSize = MathF.Max(maxSize, c.Size);
            }
        }

        if (maxSize <= 0f)
        {
            maxSize = emptySize;
        }

        // A line's source text begins after the previous line's: tags between lines count with the later one.
        var sourceStart = _lines.Count == 0 ? 0 : _lines[^1].SourceEnd;
        var sourceEnd = end < _chars.Count ? _chars[end].SourceIndex : sourceLength;
        _lines.Add(new Line(start, last, width, maxSize, sourceStart, sourceEnd));
    }

    private void EmitRuns(Line line, float x, float y, int limit, FontFace regular, FontFace bold, FontMetrics regularMetrics, FontMetrics boldMetrics)
    {
        var k = line.Start;
        var end = Math.Min(line.End, limit);
        while (k < end)
        {
            var first = _chars[k];
            _builder.Clear();
            var runStart = x;
            while (k < end)
            {
                var c = _chars[k];
                if (c.Size != first.Size || c.Bold != first.Bold || c.HasColor != first.HasColor || c.Color != first.Color)
                {
                    break;
                }

                _builder.Append(c.Char);
                x += (c.Bold ? boldMetrics : regularMetrics).Advance(c.Char, c.Size);
                k++;
            }

            // Smaller runs sit low in the line so their baselines roughly meet the larger ones'.
            var drop = (line.MaxSize - first.Size) * 0.8f;
            _runs.Add(new TextRun(_builder.ToString(), first.Bold ? bold : regular, new Vector2(runStart, y + MathF.Max(0f, drop)), first.Size, first.Color, first.HasColor, x - runStart));
        }
    }

    private float Widest()
    {
        var widest = 0f;
        foreach (var line in _lines)
        {
            widest = MathF.Max(widest, line.Width);
        }

        return widest;
    }

    private float TotalHeight(float spacing)
    {
        var total = 0f;
        foreach (var line in _lines)
        {
            total += line.MaxSize * spacing;
        }

        return total;
    }

    private static (float X, float Y) AlignmentFactors(TextAnchor anchor)
    {
        var index = (int)anchor;
        return ((index % 3) * 0.5f, (index / 3) * 0.5f);
    }

    private readonly record struct Line(int Start, int End, float Width, float MaxSize, int SourceStart, int SourceEnd);
}
