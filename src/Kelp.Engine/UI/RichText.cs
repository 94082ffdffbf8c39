/*
 * Turns text with inline tags into styled characters, and cuts such text short for a typing
 * effect. Parse walks the source once: TryTag splits a candidate tag into name and value, and
 * Apply either changes the open styles or returns false, which leaves the tag as plain text. Strip
 * and VisibleLength run Parse and keep just its characters or their count. TypedPrefix makes its
 * own walk with the same two helpers, so both walks agree on what a tag is. Colours and sizes are
 * stacks whose last entry wins, while bold is a depth count.
 */
using System.Globalization;
using System.Text;
using Kelp.Engine.Core;

namespace Kelp.Engine.UI;

/// <summary>One shown character of a text with the style the tags around it give.</summary>
public readonly record struct StyledChar(char Char, int SourceIndex, float Size, Color Color, bool HasColor, bool Bold);

/// <summary>
/// The rich-text tags texts understand: &lt;color=#rrggbb[aa]&gt; or a colour name, &lt;size=N&gt;,
/// &lt;b&gt; and &lt;i&gt; (italic is accepted and drawn upright), each closed by its end tag. A tag
/// that does not parse is shown as written.
/// </summary>
public static class RichText
{
    /// <summary>Splits a text into its shown characters, each with the source index of the character.</summary>
    public static void Parse(string text, bool richText, float baseSize, bool baseBold, List<StyledChar> output, List<Color> colorStack, List<float> sizeStack)
    {
        // The caller's lists are emptied first, so they can be reused between calls without old
        // styles leaking in.
        output.Clear();
        colorStack.Clear();
        sizeStack.Clear();
        var bold = 0;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (richText && c == '<' && TryTag(text, i, out var end, out var tag, out var value))
            {
                // A refused tag falls through: its '<' is added like any other character and the
                // scan goes on right after it, so a real tag further on is still found.
                if (Apply(tag, value, colorStack, sizeStack, ref bold))
                {
                    i = end;
                    continue;
                }
            }

            if (c == '\r')
            {
                continue;
            }

            var size = sizeStack.Count > 0 ? sizeStack[^1] : baseSize;
            var hasColor = colorStack.Count > 0;
            // White with HasColor false means "no colour of its own"; Text.Draw then uses the
            // graphic's colour alone instead of multiplying the two.
            output.Add(new StyledChar(c, i, size, hasColor ? colorStack[^1] : Color.White, hasColor, baseBold || bold > 0));
        }
    }

    /// <summary>The text without its tags.</summary>
    public static string Strip(string text)
    {
        if (text.IndexOf('<') < 0)
        {
            return text;
        }

        var chars = new List<StyledChar>(text.Length);
        // The size and weight passed do not matter here, since only the characters are read back.
        Parse(text, true, 1f, false, chars, [], []);
        var sb = new StringBuilder(chars.Count);
        foreach (var c in chars)
        {
            sb.Append(c.Char);
        }

        return sb.ToString();
    }

    /// <summary>How many characters show: the length of <see cref="Strip"/>.</summary>
    public static int VisibleLength(string text)
    {
        if (text.IndexOf('<') < 0)
        {
            return text.Length;
        }

        var chars = new List<StyledChar>(text.Length);
        Parse(text, true, 1f, false, chars, [], []);
        return chars.Count;
    }

    /// <summary>
    /// The text cut after its first <paramref name="visibleCount"/> shown characters with every tag kept
    /// in place and the open ones closed, so a typing effect never shows a half-written tag.
    /// </summary>
    public static string TypedPrefix(string text, int visibleCount)
    {
        var sb = new StringBuilder(text.Length + 16);
        var open = new List<string>();
        var shown = 0;
        // Apply needs the stacks and the bold depth to judge a tag, but the output depends only on
        // its result and on the open names.
        var colors = new List<Color>();
        var sizes = new List<float>();
        var bold = 0;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c == '<' && TryTag(text, i, out var end, out var tag, out var value) && Apply(tag, value, colors, sizes, ref bold))
            {
                // End tags are still copied once the count is reached, while a start tag there
                // ends the loop. Bold "Hi" cut at 2 keeps its own end tag; cut at 1 it stops
                // before "i" and the last loop adds the end tag.
                var closing = tag[0] == '/';
                if (closing)
                {
                    var name = tag[1..];
                    // The innermost open tag of that name is removed, even if others were opened
                    // after it, so wrongly nested tags do not get closed twice.
                    var at = open.LastIndexOf(name);
                    if (at >= 0)
                    {
                        open.RemoveAt(at);
                    }
                }
                else
                {
                    if (shown >= visibleCount)
                    {
                        break;
                    }

                    open.Add(tag);
                }

                sb.Append(text, i, end - i + 1);
                i = end;
                continue;
            }

            if (shown >= visibleCount)
            {
                break;
            }

            sb.Append(c);
            // Carriage returns are copied but not counted, because Parse does not show them
            // either.
            if (c != '\r')
            {
                shown++;
            }
        }

        // Closes from the innermost outwards. The list holds lower-case names without values, so a
        // colour tag is closed by its bare name.
        for (var k = open.Count - 1; k >= 0; k--)
        {
            sb.Append("</").Append(open[k]).Append('>');
        }

        return sb.ToString();
    }

    /// <summary>
    /// Finds the next '&gt;' and splits what lies between at the first '='. It checks only the
    /// form; whether the name is known is left to Apply.
    /// </summary>
    private static bool TryTag(string text, int start, out int end, out string tag, out string value)
    {
        end = text.IndexOf('>', start + 1);
        tag = string.Empty;
        value = string.Empty;
        // With no '>' within 64 characters of the '<', the '<' counts as plain text, so a lone one
        // cannot swallow a long passage.
        if (end < 0 || end - start > 64)
        {
            return false;
        }

        var inner = text.AsSpan(start + 1, end - start - 1);
        var eq = inner.IndexOf('=');
        var name = (eq < 0 ? inner : inner[..eq]).Trim();
        if (name.Length == 0)
        {
            return false;
        }

        tag = name.ToString().ToLowerInvariant();
        // Spaces and then double quotes around the value are dropped, so a quoted colour name
        // works like a bare one.
        value = eq < 0 ? string.Empty : inner[(eq + 1)..].Trim().Trim('"').ToString();
        return true;
    }

    /// <summary>
    /// Returns true when the tag is consumed and hidden. Each false return comes before any style
    /// is changed, so a refused tag has no effect on the text after it.
    /// </summary>
    private static bool Apply(string tag, string value, List<Color> colors, List<float> sizes, ref int bold)
    {
        switch (tag)
        {
            case "b":
                if (value.Length != 0)
                {
                    return false;
                }

                bold++;
                return true;
            case "/b":
                // Stops at zero, so a stray end tag does not cancel a later start tag.
                bold = Math.Max(0, bold - 1);
                return true;
            case "i":
                return value.Length == 0;
            case "/i":
                return true;
            case "color":
                if (!TryColor(value, out var color))
                {
                    return false;
                }

                colors.Add(color);
                return true;
            case "/color":
                if (colors.Count > 0)
                {
                    colors.RemoveAt(colors.Count - 1);
                }

                return true;
            case "size":
                // The invariant culture makes "1.5" parse alike on every system; zero and negative
                // sizes are refused.
                if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var size) || size <= 0f)
                {
                    return false;
                }

                sizes.Add(size);
                return true;
            case "/size":
                if (sizes.Count > 0)
                {
                    sizes.RemoveAt(sizes.Count - 1);
                }

                return true;
            default:
                return false;
        }
    }

    private static bool TryColor(string value, out Color color)
    {
        if (value.StartsWith('#'))
        {
            return Color.TryParseHex(value, out color);
        }

        Color? named = value.ToLowerInvariant() switch
        {
            "white" => Color.White,
            "black" => Color.Black,
            "red" => Color.Red,
            "green" => new Color(0f, 0.5f, 0f),
            "lime" => Color.Green,
            "blue" => Color.Blue,
            "yellow" => new Color(1f, 0.92f, 0.016f),
            "orange" => new Color(1f, 0.65f, 0f),
            "cyan" => new Color(0f, 1f, 1f),
            "magenta" => new Color(1f, 0f, 1f),
            "grey" or "gray" => Color.Gray,
            _ => null,
        };
        // White only fills the out parameter for an unknown name; the false result makes Apply
        // ignore it.
        color = named ?? Color.White;
        return named is not null;
    }
}
