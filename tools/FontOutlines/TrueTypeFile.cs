/*
 * Parses a TrueType font held in memory and answers queries about glyph indices, advances,
 * outlines and kerning. The constructor reads the table directory first, since later steps find
 * their data through it, then caches glyph offsets, advances and the character map. Outlines and
 * kerning are decoded from the bytes on each call, so Read returns a new object every time.
 * Missing required tables raise InvalidDataException, while an absent kern table just yields no
 * pairs.
 */
using System.Buffers.Binary;

namespace Divuvo.Tools.FontOutlines;

/// <summary>The few tables of a TrueType file that the outline packer needs: head, maxp, hhea,
/// hmtx, cmap, loca, glyf and kern. Reads big-endian data straight from the file bytes.</summary>
public sealed class TrueTypeFile
{
    private readonly byte[] _data;
    /// <summary>
    /// Offsets count from the start of the file. A tag that occurs twice keeps its last entry.
    /// </summary>
    private readonly Dictionary<string, (int Offset, int Length)> _tables = new(StringComparer.Ordinal);
    /// <summary>
    /// Byte offsets into the glyf table, one more than there are glyphs, so that glyph i spans
    /// _loca[i] to _loca[i + 1].
    /// </summary>
    private readonly int[] _loca;
    private readonly int[] _advance;
    private readonly Dictionary<int, int> _cmap = [];

    public int UnitsPerEm { get; }
    public int GlyphCount { get; }

    public TrueTypeFile(byte[] data)
    {
        _data = data;
        if (data.Length < 12)
        {
            throw new InvalidDataException("Font file too short");
        }

        int numTables = U16(4);
        for (int i = 0; i < numTables; i++)
        {
            int rec = 12 + 16 * i;
            string tag = System.Text.Encoding.ASCII.GetString(data, rec, 4);
            int off = (int)U32(rec + 8), len = (int)U32(rec + 12);
            // An offset or length above int.MaxValue turns negative in the cast and is rejected
            // here. The sum is taken as long so that it cannot overflow.
            if (off < 0 || len < 0 || (long)off + len > data.Length)
            {
                throw new InvalidDataException("Font table " + tag + " lies outside the file");
            }

            _tables[tag] = (off, len);
        }
        int head = Table("head").Offset;
        UnitsPerEm = U16(head + 18);
        int locFormat = S16(head + 50);
        GlyphCount = U16(Table("maxp").Offset + 4);
        int metrics = U16(Table("hhea").Offset + 34);

        _loca = new int[GlyphCount + 1];
        int loca = Table("loca").Offset;
        for (int i = 0; i <= GlyphCount; i++)
        {
            // The short format stores offsets divided by two: a stored 150 means byte 300. The
            // long format stores them as they are.
            _loca[i] = locFormat == 0 ? U16(loca + 2 * i) * 2 : (int)U32(loca + 4 * i);
        }

        _advance = new int[GlyphCount];
        int hmtx = Table("hmtx").Offset;
        for (int i = 0; i < GlyphCount; i++)
        {
            // hmtx may hold fewer full entries than there are glyphs, and the last advance then
            // serves the rest. With 3 entries, glyph 5 uses entry 2.
            _advance[i] = U16(hmtx + 4 * Math.Min(i, metrics - 1));
        }

        ReadCmap();
    }

    private (int Offset, int Length) Table(string tag) =>
        _tables.TryGetValue(tag, out var t) ? t : throw new InvalidDataException("Font has no " + tag + " table");

    /// <summary>
    /// Unlike Read, this throws for an index outside the font.
    /// </summary>
    public int Advance(int glyph) => _advance[glyph];

    /// <summary>Glyph index of a code point, 0 when the font has none.</summary>
    public int GlyphOf(int codePoint) => _cmap.TryGetValue(codePoint, out int g) ? g : 0;

    /// <summary>
    /// Fills _cmap from one Windows Unicode subtable. Format 12 is preferred because it also covers
    /// code points above 0xFFFF, which format 4 cannot.
    /// </summary>
    private void ReadCmap()
    {
        int cmap = Table("cmap").Offset;
        int n = U16(cmap + 2);
        int best = -1;
        for (int i = 0; i < n; i++)
        {
            int rec = cmap + 4 + 8 * i;
            int platform = U16(rec), encoding = U16(rec + 2);
            int sub = cmap + (int)U32(rec + 4);
            int format = U16(sub);
            if (platform == 3 && (encoding == 1 || encoding == 10) && (format == 4 || format == 12))
            {
                // A format 4 table is taken only while nothing has been chosen, whereas format 12
                // replaces any earlier choice.
                if (best < 0 || format == 12)
                {
                    best = sub;
                }
            }
        }
        if (best < 0)
        {
            throw new InvalidDataException("Font has no Unicode character map");
        }

        if (U16(best) == 12)
        {
            int groups = (int)U32(best + 12);
            for (int g = 0; g < groups; g++)
            {
                int rec = best + 16 + 12 * g;
                uint start = U32(rec), end = U32(rec + 4), gid = U32(rec + 8);
                // The upper bound also ends the loop when end is 0xFFFFFFFF, where c <= end alone
                // would stay true as c wraps to 0.
                for (uint c = start; c <= end && c <= 0x10FFFF; c++)
                {
                    _cmap[(int)c] = (int)(gid + c - start);
                }
            }
            return;
        }
        int segX2 = U16(best + 6);
        // Four parallel arrays follow the 14-byte header, with a 2-byte pad after the first. For
        // segX2 = 8 they start at 14, 24, 32 and 40 from the subtable.
        int ends = best + 14, starts = ends + segX2 + 2, deltas = starts + segX2, ranges = deltas + segX2;
        for (int s = 0; s < segX2 / 2; s++)
        {
            int end = U16(ends + 2 * s), start = U16(starts + 2 * s), delta = S16(deltas + 2 * s);
            int rangeAt = ranges + 2 * s, range = U16(rangeAt);
            // 0xFFFF belongs to the closing segment that ends the table and is not a real
            // character.
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int gid;
                if (range == 0)
                {
                    // The sum wraps at 16 bits: character 65 with delta -29 gives glyph 36.
                    gid = (c + delta) & 0xFFFF;
                }
                else
                {
                    // The range offset counts from the position of its own word, not from the
                    // start of the table, hence rangeAt in the sum.
                    int at = rangeAt + range + 2 * (c - start);
                    gid = U16(at);
                    // A zero entry means no glyph, so the delta must not be added to it.
                    if (gid != 0)
                    {
                        gid = (gid + delta) & 0xFFFF;
                    }
                }
                if (gid != 0)
                {
                    _cmap[c] = gid;
                }
            }
        }
    }

    /// <summary>One component of a composite glyph with its placement.</summary>
    public readonly record struct Component(int Glyph, int Dx, int Dy, bool Plain, float Xx, float Xy, float Yx, float Yy);

    /// <summary>The outline of a glyph: contours of (x, y, on-curve) points, or components.</summary>
    public sealed class Outline
    {
        /// <summary>
        /// Stays empty for a composite. Components is null for a simple or blank glyph, which is
        /// how callers tell the kinds apart.
        /// </summary>
        public List<List<(int X, int Y, bool On)>> Contours = [];
        public List<Component>? Components;
    }

    /// <summary>
    /// Gives an empty outline for an index outside the font and for a glyph without data, such as a
    /// space, whose two offsets are equal.
    /// </summary>
    public Outline Read(int glyph)
    {
        var o = new Outline();
        if (glyph < 0 || glyph >= GlyphCount)
        {
            return o;
        }

        int start = _loca[glyph], end = _loca[glyph + 1];
        if (end <= start)
        {
            return o;
        }

        int g = Table("glyf").Offset + start;
        int contours = S16(g);
        // A negative contour count marks a composite. Both kinds have a 10-byte header of count
        // and bounding box, skipped by g + 10.
        if (contours < 0)
        {
            o.Components = ReadComponents(g + 10);
            return o;
        }
        int p = g + 10;
        var ends = new int[contours];
        for (int i = 0; i < contours; i++)
        {
            ends[i] = U16(p + 2 * i);
        }

        p += 2 * contours;
        // Each entry is the index of a contour's last point, so the final one plus 1 is the number
        // of points.
        int points = contours == 0 ? 0 : ends[^1] + 1;
        // Skips the hinting instructions: the 2-byte length and as many bytes as it states.
        p += 2 + U16(p);
        var flags = new byte[points];
        for (int i = 0; i < points;)
        {
            byte f = _data[p++];
            flags[i++] = f;
            // Bit 8 says the next byte counts further copies of this flag: a count of 3 covers
            // four points in all. The check against points keeps a long run inside the array.
            if ((f & 8) != 0)
            {
                int rep = _data[p++];
                while (rep-- > 0 && i < points)
                {
                    flags[i++] = f;
                }
            }
        }
        var xs = new int[points];
        var ys = new int[points];
        int v = 0;
        for (int i = 0; i < points; i++)
        {
            byte f = flags[i];
            // Coordinates are stored as differences from the previous point. Bit 2 means a
            // one-byte difference with bit 16 as its plus sign; without bit 2, bit 16 means
            // unchanged and its absence a signed word.
            if ((f & 2) != 0) { int d = _data[p++]; v += (f & 16) != 0 ? d : -d; }
            else if ((f & 16) == 0) { v += S16(p); p += 2; }
            xs[i] = v;
        }
        // The y values follow after the last x, so p carries on while the running sum restarts.
        // Their flag bits are 4 and 32.
        v = 0;
        for (int i = 0; i < points; i++)
        {
            byte f = flags[i];
            if ((f & 4) != 0) { int d = _data[p++]; v += (f & 32) != 0 ? d : -d; }
            else if ((f & 32) == 0) { v += S16(p); p += 2; }
            ys[i] = v;
        }
        int first = 0;
        for (int c = 0; c < contours; c++)
        {
            var list = new List<(int, int, bool)>();
            // With ends 3 and 7 the contours take points 0 to 3 and 4 to 7.
            for (int i = first; i <= ends[c]; i++)
            {
                list.Add((xs[i], ys[i], (flags[i] & 1) != 0));
            }

            o.Contours.Add(list);
            first = ends[c] + 1;
        }
        return o;
    }

    /// <summary>
    /// Entries vary in length with their flags, so p must move past each optional part in file
    /// order: arguments, then scale.
    /// </summary>
    private List<Component> ReadComponents(int p)
    {
        var list = new List<Component>();
        while (true)
        {
            int flags = U16(p), glyph = U16(p + 2);
            p += 4;
            int a1, a2;
            if ((flags & 1) != 0) { a1 = S16(p); a2 = S16(p + 2); p += 4; }
            else { a1 = (sbyte)_data[p]; a2 = (sbyte)_data[p + 1]; p += 2; }
            float xx = 1, xy = 0, yx = 0, yy = 1;
            bool scaled = false;
            // At most one scale form is present: one factor for both axes, one per axis, or a full
            // 2 by 2 matrix.
            if ((flags & 8) != 0) { xx = yy = F2Dot14(p); p += 2; scaled = true; }
            else if ((flags & 0x40) != 0) { xx = F2Dot14(p); yy = F2Dot14(p + 2); p += 4; scaled = true; }
            else if ((flags & 0x80) != 0) { xx = F2Dot14(p); xy = F2Dot14(p + 2); yx = F2Dot14(p + 4); yy = F2Dot14(p + 6); p += 8; scaled = true; }
            bool xyValues = (flags & 2) != 0;
            // A stored scale of exactly 1 still counts as plain. Without bit 2 the arguments are
            // point numbers rather than distances, so the component cannot be plain.
            bool plain = xyValues && (!scaled || (xx == 1 && xy == 0 && yx == 0 && yy == 1));
            list.Add(new Component(glyph, xyValues ? a1 : 0, xyValues ? a2 : 0, plain, xx, xy, yx, yy));
            if ((flags & 0x20) == 0)
            {
                break;
            }
        }
        return list;
    }

    /// <summary>Kerning pairs of the first horizontal format-0 subtable of the kern table, if any.</summary>
    public Dictionary<(int Left, int Right), int> Kerning()
    {
        var pairs = new Dictionary<(int, int), int>();
        if (!_tables.TryGetValue("kern", out var t))
        {
            return pairs;
        }

        int p = t.Offset;
        int count = U16(p + 2);
        p += 4;
        for (int s = 0; s < count; s++)
        {
            int length = U16(p + 2), coverage = U16(p + 4);
            // The high byte of coverage is the format and bit 1 marks horizontal kerning. All
            // matching subtables feed the same dictionary, so a later one replaces the value of a
            // repeated pair.
            if ((coverage >> 8) == 0 && (coverage & 1) != 0)
            {
                int n = U16(p + 6);
                for (int i = 0; i < n; i++)
                {
                    // Pairs start after 14 bytes of headers and take 6 bytes each: left glyph,
                    // right glyph, signed value.
                    int rec = p + 14 + 6 * i;
                    pairs[(U16(rec), U16(rec + 2))] = S16(rec + 4);
                }
            }
            p += length;
        }
        return pairs;
    }

    /// <summary>
    /// AsSpan throws when the two bytes do not lie inside the file, so a bad offset ends in an
    /// exception.
    /// </summary>
    private int U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(_data.AsSpan(at, 2));
    private int S16(int at) => BinaryPrimitives.ReadInt16BigEndian(_data.AsSpan(at, 2));
    private uint U32(int at) => BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan(at, 4));
    /// <summary>
    /// Signed fixed point with 14 fraction bits: 16384 is 1 and 8192 is 0.5. The division is exact,
    /// which lets ReadComponents compare with 1 and 0 directly.
    /// </summary>
    private float F2Dot14(int at) => S16(at) / 16384f;
}
