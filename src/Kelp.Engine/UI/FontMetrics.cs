/*
 * Measures text without a rasteriser, by expanding a font file's character map and advance widths
 * into per-character lookup tables. Load reads the whole file and hands it to Parse, which locates
 * the tables, picks a character map through FindCmapSubtable and records one advance for each
 * character that has a glyph. CreateFixed fills the same tables with constants, so Advance and
 * HasGlyph work alike for a real font and for the fallback. Nothing writes to the tables after
 * construction, and a lookup does not go back to the file.
 */
using System.Buffers.Binary;

namespace Kelp.Engine.UI;

/// <summary>
/// Horizontal glyph metrics read from a TrueType/OpenType file (hmtx through cmap), so text layout is
/// the same headless and in the window. A font size is the pixel height from the font's ascender to
/// its descender, the convention the window backend rasterises with; an advance is
/// <c>advanceWidth × size / (ascender − descender)</c>.
/// </summary>
public sealed class FontMetrics
{
    private const int BmpSize = 0x10000;

    // Units per character of the BMP, 0 where the font has no glyph; characters above come from the groups.
    private readonly ushort[] _bmpAdvance;
    /// <summary>
    /// Kept apart from the advances because a glyph can legitimately be zero units wide; an advance
    /// of 0 alone would not tell that from a missing glyph.
    /// </summary>
    private readonly bool[] _bmpMapped;
    private readonly Dictionary<int, ushort> _supplementary;
    private readonly ushort _missingAdvance;
    /// <summary>
    /// Font units that correspond to one font size, the divisor in Advance: the ascender minus the
    /// descender, not the em.
    /// </summary>
    private readonly float _height;

    private FontMetrics(string source, ushort[] bmpAdvance, bool[] bmpMapped, Dictionary<int, ushort> supplementary, ushort missing, float height, float unitsPerEm)
    {
        Source = source;
        _bmpAdvance = bmpAdvance;
        _bmpMapped = bmpMapped;
        _supplementary = supplementary;
        _missingAdvance = missing;
        _height = height;
        UnitsPerEm = unitsPerEm;
    }

    /// <summary>The file the metrics were read from, or "fixed" for the fallback.</summary>
    public string Source { get; }

    public float UnitsPerEm { get; }

    /// <summary>Fixed metrics for when no font file exists: half the size for most characters, the whole size for wide ones.</summary>
    public static FontMetrics Fixed { get; } = CreateFixed();

    /// <summary>Whether the font has a glyph for the character.</summary>
    public bool HasGlyph(int codepoint) => codepoint < BmpSize ? _bmpMapped[codepoint] : _supplementary.ContainsKey(codepoint);

    /// <summary>Advance of one character in pixels at a font size; a missing glyph advances like the font's placeholder.</summary>
    public float Advance(int codepoint, float size)
    {
        ushort units;
        if (codepoint < BmpSize)
        {
            units = _bmpMapped[codepoint] ? _bmpAdvance[codepoint] : _missingAdvance;
        }
        else if (!_supplementary.TryGetValue(codepoint, out units))
        {
            units = _missingAdvance;
        }

        // With 500 units, a size of 20 and a height of 1000 this gives 500 × 20 / 1000 = 10
        // pixels.
        return units * size / _height;
    }

    /// <summary>Reads the metrics of a .ttf, .otf or the first font of a .ttc file.</summary>
    public static FontMetrics Load(string path)
    {
        // Read outside the try, so a missing or locked file surfaces as its own I/O or access
        // exception and only malformed content becomes InvalidDataException.
        var data = File.ReadAllBytes(path);
        try
        {
            // Parse follows offsets from the file without checking them first; a read past the end
            // throws from the slice and is turned into InvalidDataException below, which
            // FontLibrary catches.
            return Parse(path, data);
        }
        catch (Exception e) when (e is IndexOutOfRangeException or ArgumentOutOfRangeException or InvalidDataException or OverflowException)
        {
            throw new InvalidDataException($"Font '{path}': {e.Message}", e);
        }
    }

    private static FontMetrics Parse(string path, byte[] data)
    {
        var span = data.AsSpan();
        var font = 0;
        if (Tag(span, 0) == "ttcf")
        {
            // A collection starts with a list of font offsets, the first of them at byte 12. Only
            // the table directory is relative to this offset; the table offsets inside it count
            // from the start of the file, so they are used as they stand.
            font = (int)U32(span, 12);
        }

        var numTables = U16(span, font + 4);
        int head = -1, hhea = -1, hmtx = -1, cmap = -1;
        for (var i = 0; i < numTables; i++)
        {
            var record = font + 12 + (i * 16);
            var offset = (int)U32(span, record + 8);
            switch (Tag(span, record))
            {
                case "head":
                    head = offset;
                    break;
                case "hhea":
                    hhea = offset;
                    break;
                case "hmtx":
                    hmtx = offset;
                    break;
                case "cmap":
                    cmap = offset;
                    break;
            }
        }

        if (head < 0 || hhea < 0 || hmtx < 0 || cmap < 0)
        {
            throw new InvalidDataException("the head, hhea, hmtx or cmap table is missing.");
        }

        var unitsPerEm = U16(span, head + 18);
        // Both values are signed, and the descender is normally negative: 800 and -200 give a
        // height of 1000. Without the cast, -200 would read as 65336.
        var ascender = (short)U16(span, hhea + 4);
        var descender = (short)U16(span, hhea + 6);
        var metricCount = U16(span, hhea + 34);
        if (metricCount == 0)
        {
            throw new InvalidDataException("hhea declares no horizontal metrics.");
        }

        // Glyphs past the last metric record share its advance: with 3 records, glyph 10 reads
        // record 2, at hmtx + 8. A record is 4 bytes, of which the first two are the advance. This
        // reads the array because a local function cannot capture a span.
        ushort GlyphAdvance(int glyph) => U16(data, hmtx + (Math.Min(glyph, metricCount - 1) * 4));

        var bmpAdvance = new ushort[BmpSize];
        var bmpMapped = new bool[BmpSize];
        var supplementary = new Dictionary<int, ushort>();
        void Map(int codepoint, int glyph)
        {
            // Glyph 0 is the font's placeholder, so the character stays unmapped: HasGlyph answers
            // false and Advance uses the missing advance.
            if (glyph == 0)
            {
                return;
            }

            var advance = GlyphAdvance(glyph);
            if (codepoint < BmpSize)
            {
                bmpAdvance[codepoint] = advance;
                bmpMapped[codepoint] = true;
            }
            else
            {
                supplementary[codepoint] = advance;
            }
        }

        var subtable = FindCmapSubtable(span, cmap, out var format);
        if (format == 12)
        {
            var groups = (int)U32(span, subtable + 12);
            for (var g = 0; g < groups; g++)
            {
                var at = subtable + 16 + (g * 12);
                var start = (int)U32(span, at);
                // The cap is the last Unicode code point, so an oversized end in the file cannot
                // stretch the loop beyond it.
                var end = Math.Min((int)U32(span, at + 4), 0x10FFFF);
                var glyph = (int)U32(span, at + 8);
                for (var c = start; c <= end; c++)
                {
                    // Glyphs run in step with the characters: a group starting at 0x4E00 with
                    // glyph 100 gives 0x4E2D glyph 145.
                    Map(c, glyph + (c - start));
                }
            }
        }
        else
        {
            // The file stores twice the segment count. Four parallel arrays of 16-bit values
            // follow, and the extra 2 bytes after the ends skip a padding field.
            var segCount = U16(span, subtable + 6) / 2;
            var ends = subtable + 14;
            var starts = ends + (segCount * 2) + 2;
            var deltas = starts + (segCount * 2);
            var rangeOffsets = deltas + (segCount * 2);
            for (var s = 0; s < segCount; s++)
            {
                int end = U16(span, ends + (s * 2));
                int start = U16(span, starts + (s * 2));
                var delta = (short)U16(span, deltas + (s * 2));
                var rangeAt = rangeOffsets + (s * 2);
                int rangeOffset = U16(span, rangeAt);
                // 0xFFFF marks the closing segment and is not mapped.
                for (var c = start; c <= end && c != 0xFFFF; c++)
                {
                    int glyph;
                    if (rangeOffset == 0)
                    {
                        // The sum wraps at 16 bits, as the format defines: 0x41 with a delta of
                        // -29 gives glyph 36.
                        glyph = (c + delta) & 0xFFFF;
                    }
                    else
                    {
                        // The range offset counts bytes from its own position in the array, hence
                        // rangeAt in the sum. A 0 found there means no glyph and must not have the
                        // delta added, or it would turn into a real one.
                        var glyphAt = rangeAt + rangeOffset + ((c - start) * 2);
                        glyph = U16(span, glyphAt);
                        if (glyph != 0)
                        {
                            glyph = (glyph + delta) & 0xFFFF;
                        }
                    }

                    Map(c, glyph);
                }
            }
        }

        var height = ascender - descender;
        // Keeps a font whose ascender does not exceed its descender from giving zero or negative
        // advances; the em size takes its place.
        if (height <= 0)
        {
            height = unitsPerEm;
        }

        return new FontMetrics(path, bmpAdvance, bmpMapped, supplementary, GlyphAdvance(0), height, unitsPerEm);
    }

    /// <summary>The best Unicode subtable: full-range format 12 first, then a BMP format 4.</summary>
    private static int FindCmapSubtable(ReadOnlySpan<byte> span, int cmap, out int format)
    {
        var count = U16(span, cmap + 2);
        var best = -1;
        var bestFormat = 0;
        var bestRank = int.MaxValue;
        for (var i = 0; i < count; i++)
        {
            var record = cmap + 4 + (i * 8);
            var platform = U16(span, record);
            var encoding = U16(span, record + 2);
            var offset = cmap + (int)U32(span, record + 4);
            var f = U16(span, offset);
            // Platform 0 is Unicode; platform 3 is Windows, where encoding 1 covers the BMP and 10
            // the full range.
            var unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode || (f != 4 && f != 12))
            {
                continue;
            }

            var rank = f == 12 ? 0 : 1;
            // Strictly less, so the first of several equally ranked subtables wins.
            if (rank < bestRank)
            {
                best = offset;
                bestFormat = f;
                bestRank = rank;
            }
        }

        if (best < 0)
        {
            throw new InvalidDataException("no Unicode character map of format 4 or 12.");
        }

        format = bestFormat;
        return best;
    }

    private static FontMetrics CreateFixed()
    {
        // Units of a 1000-high font: 500 for narrow characters, 1000 for wide ones.
        var advance = new ushort[BmpSize];
        var mapped = new bool[BmpSize];
        for (var c = 0; c < BmpSize; c++)
        {
            advance[c] = IsWide((char)c) ? (ushort)1000 : (ushort)500;
            mapped[c] = true;
        }

        // The supplementary map is empty, so characters above the BMP have no glyph here and
        // advance by 500. At size 20 a narrow character takes 10 pixels and a wide one 20.
        return new FontMetrics("fixed", advance, mapped, [], 500, 1000f, 1000f);
    }

    /// <summary>
    /// Surrogate halves lie outside these ranges, so a character written as a surrogate pair does
    /// not count as wide.
    /// </summary>
    internal static bool IsWide(char c) => c >= 0x2E80 && (c <= 0xD7FF || (c >= 0xF900 && c <= 0xFAFF) || (c >= 0xFF00 && c <= 0xFF60));

    private static string Tag(ReadOnlySpan<byte> span, int at) =>
        string.Create(4, span.Slice(at, 4).ToArray(), static (chars, bytes) =>
        {
            for (var i = 0; i < 4; i++)
            {
                chars[i] = (char)bytes[i];
            }
        });

    private static ushort U16(byte[] data, int at) => BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(at, 2));

    /// <summary>
    /// Font files are big-endian on every platform. Slicing to the exact length makes a read
    /// outside the data throw.
    /// </summary>
    private static ushort U16(ReadOnlySpan<byte> span, int at) => BinaryPrimitives.ReadUInt16BigEndian(span.Slice(at, 2));

    private static uint U32(ReadOnlySpan<byte> span, int at) => BinaryPrimitives.ReadUInt32BigEndian(span.Slice(at, 4));
}
