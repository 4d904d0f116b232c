/*
 * Collects the code points a font can draw, for tests that ask whether a text's characters have
 * glyphs. Read finds the cmap table through the font's table directory, then merges each Unicode
 * subtable of a known format into one set; after that the object only answers queries. Numbers are
 * big-endian, and a read past the end of the data throws from Slice.
 */
using System.Buffers.Binary;

namespace Divuvo.Tests.Localisation;

/// <summary>
/// Reads the character map of a TrueType font: which code points have a glyph. Understands the
/// two subtable formats that carry Unicode, 4 (the Basic Multilingual Plane in segments) and 12
/// (all planes in groups).
/// </summary>
internal sealed class TrueTypeCmap
{
    /// <summary>
    /// A set, because several subtables of one font can map the same code point, which Count must
    /// count once.
    /// </summary>
    private readonly HashSet<int> _codePoints = new();

    private TrueTypeCmap()
    {
    }

    public int Count => _codePoints.Count;

    public bool Contains(int codePoint) => _codePoints.Contains(codePoint);

    public static TrueTypeCmap Read(ReadOnlySpan<byte> font)
    {
        int tables = U16(font, 4);
        int cmap = -1;
        for (int i = 0; i < tables; i++)
        {
            // The directory follows a 12-byte header in 16-byte records, so record 2 starts at 44;
            // the table's offset is 8 bytes into its record.
            int record = 12 + i * 16;
            if (font.Slice(record, 4).SequenceEqual("cmap"u8))
            {
                cmap = (int)U32(font, record + 8);
                break;
            }
        }

        if (cmap < 0)
        {
            throw new InvalidDataException("font has no cmap table");
        }

        var map = new TrueTypeCmap();
        int subtables = U16(font, cmap + 2);
        bool found = false;
        for (int i = 0; i < subtables; i++)
        {
            int platform = U16(font, cmap + 4 + i * 8);
            int encoding = U16(font, cmap + 6 + i * 8);
            // Subtable offsets count from the start of the cmap table, not of the font.
            int offset = cmap + (int)U32(font, cmap + 8 + i * 8);
            // Platform 0 is Unicode; platform 3 is Windows, where encoding 1 covers the basic
            // plane and 10 the full range. Other subtables are keyed by other character codes.
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode)
            {
                continue;
            }

            int format = U16(font, offset);
            if (format == 4)
            {
                map.ReadFormat4(font, offset);
                found = true;
            }
            else if (format == 12)
            {
                map.ReadFormat12(font, offset);
                found = true;
            }
        }

        if (!found)
        {
            throw new InvalidDataException("font has no Unicode cmap subtable of format 4 or 12");
        }

        return map;
    }

    private void ReadFormat4(ReadOnlySpan<byte> font, int table)
    {
        // The font stores twice the segment count.
        int segments = U16(font, table + 6) / 2;
        int ends = table + 14;
        // The extra 2 skips a padding word after the end codes: with 3 segments the ends begin at
        // 14, the starts at 22, the deltas at 28.
        int starts = ends + segments * 2 + 2;
        int deltas = starts + segments * 2;
        int rangeOffsets = deltas + segments * 2;
        for (int s = 0; s < segments; s++)
        {
            int end = U16(font, ends + s * 2);
            int start = U16(font, starts + s * 2);
            int delta = (short)U16(font, deltas + s * 2);
            int rangeOffsetAt = rangeOffsets + s * 2;
            int rangeOffset = U16(font, rangeOffsetAt);
            // 0xFFFF closes the segment list and is no character, so it is never added.
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (rangeOffset == 0)
                {
                    // Glyph numbers wrap at 65536: code 65 with delta -36 gives glyph 29.
                    glyph = (c + delta) & 0xFFFF;
                }
                else
                {
                    // The range offset counts bytes from its own slot, not from the table's start,
                    // so the slot's position is part of the sum.
                    int glyphAt = rangeOffsetAt + rangeOffset + (c - start) * 2;
                    glyph = U16(font, glyphAt);
                    // Glyph 0 means missing; adding the delta to it would make it look like a real
                    // glyph.
                    if (glyph != 0)
                    {
                        glyph = (glyph + delta) & 0xFFFF;
                    }
                }

                if (glyph != 0)
                {
                    _codePoints.Add(c);
                }
            }
        }
    }

    private void ReadFormat12(ReadOnlySpan<byte> font, int table)
    {
        uint groups = U32(font, table + 12);
        for (uint g = 0; g < groups; g++)
        {
            int group = table + 16 + (int)g * 12;
            uint start = U32(font, group);
            uint end = U32(font, group + 4);
            uint glyph = U32(font, group + 8);
            for (uint c = start; c <= end; c++)
            {
                // Glyphs run on consecutively within a group, so one starting at glyph 0 loses its
                // first code point and keeps the others.
                if (glyph + (c - start) != 0)
                {
                    _codePoints.Add((int)c);
                }
            }
        }
    }

    private static int U16(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt16BigEndian(b.Slice(at, 2));

    private static uint U32(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt32BigEndian(b.Slice(at, 4));
}
