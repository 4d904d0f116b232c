/*
 * Filters a list of code points down to those a font's bytes give a nonzero glyph. Filter wraps
 * FilterWithin, which finds the cmap table, picks one subtable and then runs Lookup once per
 * candidate against it. Nothing is cached between calls. Positions are passed along as absolute
 * offsets into the same span, and the span's own bounds checks stop a bad one.
 */
using System.Buffers.Binary;

namespace Divuvo.Engine.UI.Text;

/// <summary>
/// Which characters a TrueType font really has, read from its character map (formats 4 and 12),
/// so a missing character falls back visibly instead of drawing the font's empty box.
/// </summary>
internal static class FontCharacterMap
{
    /// <summary>The code points of <paramref name="candidates"/> that the font maps to a glyph.</summary>
    /// <remarks>The file check sees that each table lies in the file, not what a table holds: a map whose own
    /// offsets or counts point past the end is refused here, as a damaged file.</remarks>
    public static int[] Filter(ReadOnlySpan<byte> ttf, IReadOnlyList<int> candidates)
    {
        try
        {
            return FilterWithin(ttf, candidates);
        }
        catch (ArgumentOutOfRangeException)
        {
            throw new InvalidDataException("the character map points past the end of the file");
        }
    }

    private static int[] FilterWithin(ReadOnlySpan<byte> ttf, IReadOnlyList<int> candidates)
    {
        var table = FindTable(ttf, "cmap");
        if (table < 0)
        {
            throw new InvalidDataException("Font file has no character map.");
        }
        // Chosen once for the whole list, so a character absent from this subtable counts as
        // missing even if another subtable has it.
        var subtable = ChooseSubtable(ttf, table);
        if (subtable < 0)
        {
            throw new InvalidDataException("Font file has no Unicode character map.");
        }
        var result = new List<int>(candidates.Count);
        foreach (var cp in candidates)
        {
            // Glyph 0 is the font's missing-glyph box. Kept candidates stay in their given order,
            // duplicates included.
            if (Lookup(ttf, subtable, cp) != 0)
            {
                result.Add(cp);
            }
        }
        return result.ToArray();
    }

    /// <summary>
    /// Returns the table's offset from the start of the file, from the first record whose tag
    /// matches, or -1 when none does. The tag must have at least four characters.
    /// </summary>
    internal static int FindTable(ReadOnlySpan<byte> ttf, string tag)
    {
        var count = BinaryPrimitives.ReadUInt16BigEndian(ttf[4..]);
        for (var i = 0; i < count; i++)
        {
            var record = ttf.Slice(12 + i * 16, 16);
            if (record[0] == tag[0] && record[1] == tag[1] && record[2] == tag[2] && record[3] == tag[3])
            {
                return (int)BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            }
        }
        return -1;
    }

    /// <summary>Offset of the best Unicode subtable: full repertoire (format 12) first, then the basic plane (format 4).</summary>
    private static int ChooseSubtable(ReadOnlySpan<byte> ttf, int table)
    {
        var count = BinaryPrimitives.ReadUInt16BigEndian(ttf[(table + 2)..]);
        var best = -1;
        var bestFormat = 0;
        for (var i = 0; i < count; i++)
        {
            var entry = ttf[(table + 4 + i * 8)..];
            var platform = BinaryPrimitives.ReadUInt16BigEndian(entry);
            var encoding = BinaryPrimitives.ReadUInt16BigEndian(entry[2..]);
            // Subtable offsets are stored relative to the cmap table, so its start is added.
            var offset = table + (int)BinaryPrimitives.ReadUInt32BigEndian(entry[4..]);
            var unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode)
            {
                continue;
            }
            var format = BinaryPrimitives.ReadUInt16BigEndian(ttf[offset..]);
            // The first format 12 replaces an earlier format 4 and is never replaced; a format 4
            // counts only while nothing is chosen. Other formats are passed over, which can leave
            // -1.
            if ((format == 12 && bestFormat != 12) || (format == 4 && bestFormat == 0))
            {
                best = offset;
                bestFormat = format;
            }
        }
        return best;
    }

    private static int Lookup(ReadOnlySpan<byte> ttf, int subtable, int cp)
    {
        var format = BinaryPrimitives.ReadUInt16BigEndian(ttf[subtable..]);
        if (format == 12)
        {
            var groups = (int)BinaryPrimitives.ReadUInt32BigEndian(ttf[(subtable + 12)..]);
            for (var g = 0; g < groups; g++)
            {
                var group = ttf[(subtable + 16 + g * 12)..];
                var start = BinaryPrimitives.ReadUInt32BigEndian(group);
                var end = BinaryPrimitives.ReadUInt32BigEndian(group[4..]);
                if (cp >= start && cp <= end)
                {
                    // Glyphs run in step with the characters: a group starting at 100 with glyph
                    // 500 gives 502 for 102.
                    return (int)(BinaryPrimitives.ReadUInt32BigEndian(group[8..]) + (cp - start));
                }
            }
            return 0;
        }
        if (format != 4 || cp > 0xFFFF)
        {
            return 0;
        }
        // The field holds twice the segment count, and each array below has one two-byte entry per
        // segment.
        var segCount = BinaryPrimitives.ReadUInt16BigEndian(ttf[(subtable + 6)..]) / 2;
        var endCodes = subtable + 14;
        // The extra 2 skips a padding word after the end codes. With 3 segments, the arrays start
        // at 14, 22, 28 and 34 from the subtable.
        var startCodes = endCodes + segCount * 2 + 2;
        var deltas = startCodes + segCount * 2;
        var rangeOffsets = deltas + segCount * 2;
        for (var s = 0; s < segCount; s++)
        {
            var end = BinaryPrimitives.ReadUInt16BigEndian(ttf[(endCodes + s * 2)..]);
            if (cp > end)
            {
                continue;
            }
            var start = BinaryPrimitives.ReadUInt16BigEndian(ttf[(startCodes + s * 2)..]);
            // Segments are sorted by end code, so the first one ending at or after cp is the only
            // one that can hold it. With 32-126 and 160-255, 140 skips the first and falls short
            // of the second.
            if (cp < start)
            {
                return 0;
            }
            var delta = BinaryPrimitives.ReadInt16BigEndian(ttf[(deltas + s * 2)..]);
            var rangeOffset = BinaryPrimitives.ReadUInt16BigEndian(ttf[(rangeOffsets + s * 2)..]);
            if (rangeOffset == 0)
            {
                // The sum wraps at 16 bits: 65 with delta -36 gives 29, while 5 with delta -10
                // gives 65531.
                return (cp + delta) & 0xFFFF;
            }
            // The range offset counts bytes from its own entry, not from the subtable. For segment
            // 1 starting at 65, offset 6 and cp 67, the glyph is at rangeOffsets + 2 + 6 + 4.
            var glyphAt = rangeOffsets + s * 2 + rangeOffset + (cp - start) * 2;
            var glyph = BinaryPrimitives.ReadUInt16BigEndian(ttf[glyphAt..]);
            // A stored 0 means missing and must skip the delta, which would turn it into a real
            // glyph number.
            return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
        }
        return 0;
    }
}
