/*
 * Builds a small font file in memory and writes it to disk, so that text tests can rely on known
 * advances. Write chooses the characters and their advances; Build turns them into the four
 * tables, then adds the table directory and padding. Glyph numbers tie the tables together: hmtx
 * and cmap both walk the same sorted dictionary and count from 1, so their order must stay the
 * same.
 */
using System.Buffers.Binary;

namespace Kelp.Engine.Tests.UI;

/// <summary>
/// Writes a minimal TrueType file (head, hhea, hmtx and a format 4 cmap) with chosen advances, so
/// layout expectations can be worked out by hand. Ascender 800, descender −200: a font size of S
/// gives an advance of units × S / 1000.
/// </summary>
internal static class TestFont
{
    /// <summary>Lower-case letters 500 units, 'W' 1000, space 250, and optionally "中" and "あ" 1000; missing glyphs 600.</summary>
    public static string Write(string directory, string name, bool withCjk)
    {
        // Sorted because a format 4 cmap needs its segments in rising order of character code.
        var advances = new SortedDictionary<char, ushort> { [' '] = 250, ['W'] = 1000 };
        for (var c = 'a'; c <= 'z'; c++)
        {
            advances[c] = 500;
        }

        if (withCjk)
        {
            advances['中'] = 1000;
            advances['あ'] = 1000;
        }

        var path = Path.Combine(directory, name);
        File.WriteAllBytes(path, Build(advances, missingAdvance: 600));
        return path;
    }

    private static byte[] Build(SortedDictionary<char, ushort> advances, ushort missingAdvance)
    {
        // Glyph 0 is the one shown for missing characters, hence one more than the characters.
        var glyphCount = advances.Count + 1;
        var head = new byte[54];
        BinaryPrimitives.WriteUInt16BigEndian(head.AsSpan(18), 1000);

        var hhea = new byte[36];
        BinaryPrimitives.WriteInt16BigEndian(hhea.AsSpan(4), 800);
        BinaryPrimitives.WriteInt16BigEndian(hhea.AsSpan(6), -200);
        BinaryPrimitives.WriteUInt16BigEndian(hhea.AsSpan(34), (ushort)glyphCount);

        // Four bytes per glyph: the advance, then a left side bearing that stays zero.
        var hmtx = new byte[glyphCount * 4];
        BinaryPrimitives.WriteUInt16BigEndian(hmtx.AsSpan(0), missingAdvance);
        var glyph = 1;
        foreach (var (_, advance) in advances)
        {
            BinaryPrimitives.WriteUInt16BigEndian(hmtx.AsSpan(glyph * 4), advance);
            glyph++;
        }

        // One segment per character plus the closing 0xFFFF segment.
        var segments = advances.Count + 1;
        // 14 bytes of header fields, 2 of padding after the end codes, and four 2-byte arrays with
        // one entry per segment. The last array, the range offsets, stays zero, so glyphs come
        // from the deltas alone.
        var sub = new byte[16 + (segments * 8)];
        BinaryPrimitives.WriteUInt16BigEndian(sub.AsSpan(0), 4);
        BinaryPrimitives.WriteUInt16BigEndian(sub.AsSpan(2), (ushort)sub.Length);
        BinaryPrimitives.WriteUInt16BigEndian(sub.AsSpan(6), (ushort)(segments * 2));
        var ends = 14;
        var starts = ends + (segments * 2) + 2;
        var deltas = starts + (segments * 2);
        var s = 0;
        glyph = 1;
        foreach (var (c, _) in advances)
        {
            BinaryPrimitives.WriteUInt16BigEndian(sub.AsSpan(ends + (s * 2)), c);
            BinaryPrimitives.WriteUInt16BigEndian(sub.AsSpan(starts + (s * 2)), c);
            // A reader adds the delta to the character code, modulo 65536, to get the glyph. Space
            // is 32 and glyph 1, so its delta is −31; 'W' is 87 and glyph 2, so −85.
            BinaryPrimitives.WriteInt16BigEndian(sub.AsSpan(deltas + (s * 2)), (short)(glyph - c));
            s++;
            glyph++;
        }

        BinaryPrimitives.WriteUInt16BigEndian(sub.AsSpan(ends + (s * 2)), 0xFFFF);
        BinaryPrimitives.WriteUInt16BigEndian(sub.AsSpan(starts + (s * 2)), 0xFFFF);
        // 0xFFFF + 1 wraps to 0, the missing glyph.
        BinaryPrimitives.WriteInt16BigEndian(sub.AsSpan(deltas + (s * 2)), 1);

        var cmap = new byte[12 + sub.Length];
        BinaryPrimitives.WriteUInt16BigEndian(cmap.AsSpan(2), 1);
        BinaryPrimitives.WriteUInt16BigEndian(cmap.AsSpan(4), 3);
        BinaryPrimitives.WriteUInt16BigEndian(cmap.AsSpan(6), 1);
        // The subtable starts after the 4-byte cmap header and its one 8-byte encoding record.
        BinaryPrimitives.WriteUInt32BigEndian(cmap.AsSpan(8), 12);
        sub.CopyTo(cmap, 12);

        // The directory lists its tables in rising order of tag, so a new table has to go in its
        // sorted place.
        var tables = new (string Tag, byte[] Data)[] { ("cmap", cmap), ("head", head), ("hhea", hhea), ("hmtx", hmtx) };
        var output = new MemoryStream();
        var header = new byte[12 + (tables.Length * 16)];
        BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(0), 0x00010000);
        BinaryPrimitives.WriteUInt16BigEndian(header.AsSpan(4), (ushort)tables.Length);
        var offset = header.Length;
        for (var i = 0; i < tables.Length; i++)
        {
            var record = 12 + (i * 16);
            for (var k = 0; k < 4; k++)
            {
                header[record + k] = (byte)tables[i].Tag[k];
            }

            BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(record + 8), (uint)offset);
            BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(record + 12), (uint)tables[i].Data.Length);
            // Rounds up to a multiple of 4, so 54 bytes of head take 56. The padding written below
            // uses the same sum; if the two differed, later offsets would point to the wrong
            // bytes.
            offset += (tables[i].Data.Length + 3) & ~3;
        }

        output.Write(header);
        foreach (var (_, data) in tables)
        {
            output.Write(data);
            output.Write(new byte[((data.Length + 3) & ~3) - data.Length]);
        }

        return output.ToArray();
    }
}
