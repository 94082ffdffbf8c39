using System.Text;

namespace Kelp.Engine.Tweening;

/// <summary>
/// Cuts a rich text into the strings shown while it is typed: frame k holds the first k visible
/// characters. Tags are never cut: each frame carries whole tags only and closes the tags still open,
/// so every frame is well formed; the last frame is the text itself. A "&lt;" that does not start a
/// tag is an ordinary character; a tag without a later closing tag is kept whole and never closed.
/// </summary>
internal static class RichTextTyper
{
    public static string[] BuildFrames(string text)
    {
        var total = CountVisible(text);
        var frames = new string[total + 1];
        frames[0] = total == 0 ? text : string.Empty;
        var shown = 0;
        var open = new List<string>();
        var builder = new StringBuilder(text.Length + 32);
        var i = 0;
        while (i < text.Length)
        {
            if (TryReadTag(text, i, out var end, out var name, out var closing))
            {
                if (closing)
                {
                    var at = open.LastIndexOf(name);
                    if (at >= 0)
                    {
                        open.RemoveRange(at, open.Count - at);
                    }
                }
                else if (text.IndexOf("</" + name + ">", end, StringComparison.Ordinal) >= 0)
                {
                    open.Add(name);
                }

                i = end;
                continue;
            }

            i += CharLength(text, i);
            if (++shown == total)
            {
                // The last visible character: the whole text, trailing tags included.
                frames[shown] = text;
                break;
            }

            builder.Clear();
            builder.Append(text, 0, i);
            for (var k = open.Count - 1; k >= 0; k--)
            {
                builder.Append("</").Append(open[k]).Append('>');
            }

            frames[shown] = builder.ToString();
        }

        return frames;
    }

    /// <summary>Characters that show: everything outside tags, a surrogate pair counting once.</summary>
    public static int CountVisible(string text)
    {
        var count = 0;
        var i = 0;
        while (i < text.Length)
        {
            if (TryReadTag(text, i, out var end, out _, out _))
            {
                i = end;
                continue;
            }

            i += CharLength(text, i);
            count++;
        }

        return count;
    }

    private static int CharLength(string text, int i) =>
        char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]) ? 2 : 1;

    /// <summary>A tag is "&lt;name&gt;", "&lt;name=value&gt;", "&lt;name attr=…&gt;" or "&lt;/name&gt;", the name starting with a letter.</summary>
    private static bool TryReadTag(string text, int start, out int end, out string name, out bool closing)
    {
        end = start;
        name = string.Empty;
        closing = false;
        if (text[start] != '<')
        {
            return false;
        }

        var close = text.IndexOf('>', start + 1);
        if (close < 0)
        {
            return false;
        }

        var nested = text.IndexOf('<', start + 1, close - start - 1);
        if (nested >= 0)
        {
            return false;
        }

        var p = start + 1;
        if (text[p] == '/')
        {
            closing = true;
            p++;
        }

        var nameStart = p;
        while (p < close && (char.IsAsciiLetterOrDigit(text[p]) || text[p] == '-' || text[p] == '_'))
        {
            p++;
        }

        if (p == nameStart || !char.IsAsciiLetter(text[nameStart]))
        {
            return false;
        }

        if (p < close && (closing || (text[p] != '=' && text[p] != ' ')))
        {
            return false;
        }

        name = text[nameStart..p];
        end = close + 1;
        return true;
    }
}
