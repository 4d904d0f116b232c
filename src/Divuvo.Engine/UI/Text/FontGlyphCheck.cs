using System.Buffers.Binary;

namespace Divuvo.Engine.UI.Text;

/// <summary>
/// Walks a TrueType face the way the native rasteriser will, before it is handed the file: the same character map
/// subtable it picks, the same search through it for each character asked for, the glyph offsets it takes from the
/// location table, every byte of each outline it decodes (components and all), the metrics it reads and the bitmap
/// it will allocate. The rasteriser checks none of these against the file, so a table shifted or damaged inside
/// makes it read past the end and the process dies with no line. Here each read must lie inside its own table (an
/// outline inside its own glyph), composite glyphs may nest only so deep and hold only so many points, and each
/// bitmap and the font's scale stay within what a face of that size needs; anything else is an
/// <see cref="InvalidDataException"/> naming what is wrong.
/// </summary>
internal static class FontGlyphCheck
{
    /// <summary>How deep a composite glyph's components may nest; real faces nest one or two.</summary>
    private const int MaxComponentDepth = 6;

    /// <summary>Components visited for one character, nested ones counted; bounds a tree of references.</summary>
    private const int MaxComponentsPerGlyph = 256;

    /// <summary>Outline points one character may decode to, components included.</summary>
    private const int MaxPointsPerGlyph = 1 << 16;

    /// <summary>A bitmap side may be this many times the pixel height (a wide ligature or a tall bracket fits).</summary>
    private const int MaxBitmapSidePerPixelHeight = 6;

    /// <summary>Points may lie this far outside their glyph's box, in font units (hinting rounding in real faces).</summary>
    private const int BoxSlack = 64;

    private readonly ref struct Face
    {
        public readonly ReadOnlySpan<byte> File;
        public readonly (int Start, int End) Cmap, Head, Hhea, Hmtx, Maxp, Loca, Glyf;

        public Face(ReadOnlySpan<byte> file)
        {
            File = file;
            Cmap = Find(file, "cmap");
            Head = Find(file, "head");
            Hhea = Find(file, "hhea");
            Hmtx = Find(file, "hmtx");
            Maxp = Find(file, "maxp");
            Loca = Find(file, "loca");
            Glyf = Find(file, "glyf");
        }

        /// <summary>The first directory record with the tag, as the rasteriser takes it; (-1, -1) when none.</summary>
        private static (int, int) Find(ReadOnlySpan<byte> file, string tag)
        {
            int count = BinaryPrimitives.ReadUInt16BigEndian(file[4..]);
            for (int i = 0; i < count; i++)
            {
                ReadOnlySpan<byte> record = file.Slice(12 + i * 16, 16);
                if (record[0] == tag[0] && record[1] == tag[1] && record[2] == tag[2] && record[3] == tag[3])
                {
                    long offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
                    long length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
                    // The directory check has seen that the table lies in the file.
                    return ((int)offset, (int)(offset + length));
                }
            }
            return (-1, -1);
        }
    }

    /// <summary>Throws <see cref="InvalidDataException"/> when loading <paramref name="codepoints"/> at
    /// <paramref name="pixelHeight"/> would make the rasteriser read outside a table or build an outsized bitmap.
    /// The file's table directory must already have passed <see cref="FontFileCheck.Validate"/>.</summary>
    public static void Validate(ReadOnlySpan<byte> ttf, ReadOnlySpan<int> codepoints, int pixelHeight)
    {
        var face = new Face(ttf);
        if (face.Glyf.Start < 0 || face.Loca.Start < 0)
        {
            throw new InvalidDataException("the face has no TrueType outlines (glyf and loca)");
        }
        int locFormat = U16(face, face.Head, face.Head.Start + 50, "head");
        int numGlyphs = U16(face, face.Maxp, face.Maxp.Start + 4, "maxp");
        int ascent = S16(face, face.Hhea, face.Hhea.Start + 4, "hhea");
        int descent = S16(face, face.Hhea, face.Hhea.Start + 6, "hhea");
        S16(face, face.Hhea, face.Hhea.Start + 8, "hhea");
        int longMetrics = U16(face, face.Hhea, face.Hhea.Start + 34, "hhea");
        int unitsPerEm = U16(face, face.Head, face.Head.Start + 18, "head");
        int height = ascent - descent;
        // The scale is the pixel height over the line's height: a line far shorter than the em blows every bitmap up.
        if (height <= 0 || unitsPerEm == 0 || height * 8 < unitsPerEm)
        {
            throw new InvalidDataException("the face's line height (" + ascent + " over " + descent + ", em "
                + unitsPerEm + ") is not one a face has");
        }
        float scale = pixelHeight / (float)height;
        int indexMap = ChooseIndexMap(face);

        foreach (int codepoint in codepoints)
        {
            int glyph = GlyphIndex(face, indexMap, codepoint);
            if (glyph <= 0)
            {
                continue;
            }
            var budget = new Budget();
            Outline(face, glyph, numGlyphs, locFormat, 0, ref budget, out _);
            int advance = Advance(face, glyph, longMetrics);
            if (GlyphBox(face, glyph, numGlyphs, locFormat, out var box))
            {
                int x0 = (int)MathF.Floor(box.X0 * scale), y0 = (int)MathF.Floor(-box.Y1 * scale);
                int x1 = (int)MathF.Ceiling(box.X1 * scale), y1 = (int)MathF.Ceiling(-box.Y0 * scale);
                int limit = MaxBitmapSidePerPixelHeight * pixelHeight + 2;
                if (x1 < x0 || y1 < y0 || x1 - x0 > limit || y1 - y0 > limit)
                {
                    throw new InvalidDataException("the glyph of U+" + codepoint.ToString("X4", System.Globalization.CultureInfo.InvariantCulture)
                        + " would be a bitmap of " + (x1 - x0) + " by " + (y1 - y0) + " pixels");
                }
            }
            // The space's blank bitmap is its advance wide.
            float advancePixels = advance * scale;
            if (codepoint == ' ' && (advancePixels < 0 || advancePixels > MaxBitmapSidePerPixelHeight * pixelHeight))
            {
                throw new InvalidDataException("the space's advance (" + advance + ") is not one a face has");
            }
        }
    }

    private struct Budget
    {
        public int Components;
        public int Points;
    }

    private readonly record struct Box(int X0, int Y0, int X1, int Y1);

    /// <summary>The character map subtable the rasteriser reads: the last Unicode one (Windows basic or full
    /// repertoire, or any of the Unicode platform) in the map's record list.</summary>
    private static int ChooseIndexMap(Face face)
    {
        var cmap = face.Cmap;
        int count = U16(face, cmap, cmap.Start + 2, "cmap");
        int chosen = -1;
        for (int i = 0; i < count; i++)
        {
            int record = cmap.Start + 4 + 8 * i;
            int platform = U16(face, cmap, record, "cmap");
            int encoding = U16(face, cmap, record + 2, "cmap");
            long offset = U32(face, cmap, record + 4, "cmap");
            if (platform == 0 || (platform == 3 && encoding is 1 or 10))
            {
                if (offset >= cmap.End - cmap.Start)
                {
                    throw new InvalidDataException("a character map subtable lies outside the map");
                }
                chosen = cmap.Start + (int)offset;
            }
        }
        if (chosen < 0)
        {
            throw new InvalidDataException("the face has no Unicode character map");
        }
        int format = U16(face, cmap, chosen, "cmap");
        if (format is not (0 or 4 or 6 or 12 or 13))
        {
            throw new InvalidDataException("the character map is of format " + format + ", which is not read");
        }
        return chosen;
    }

    /// <summary>The glyph the rasteriser finds for <paramref name="codepoint"/>, every read it makes on the way
    /// checked to lie inside the character map; the search runs on the subtable's own (perhaps wrong) fields.</summary>
    private static int GlyphIndex(Face face, int map, int codepoint)
    {
        var cmap = face.Cmap;
        int format = U16(face, cmap, map, "cmap");
        switch (format)
        {
            case 0:
            {
                int bytes = U16(face, cmap, map + 2, "cmap");
                return codepoint < bytes - 6 ? Byte(face, cmap, map + 6 + codepoint, "cmap") : 0;
            }
            case 6:
            {
                int first = U16(face, cmap, map + 6, "cmap");
                int count = U16(face, cmap, map + 8, "cmap");
                return (uint)codepoint >= (uint)first && (uint)codepoint < (uint)(first + count)
                    ? U16(face, cmap, map + 10 + (codepoint - first) * 2, "cmap") : 0;
            }
            case 4:
            {
                int segments = U16(face, cmap, map + 6, "cmap") >> 1;
                int searchRange = U16(face, cmap, map + 8, "cmap") >> 1;
                int entrySelector = U16(face, cmap, map + 10, "cmap");
                int rangeShift = U16(face, cmap, map + 12, "cmap") >> 1;
                long endCount = map + 14;
                long search = endCount;
                if (codepoint > 0xFFFF)
                {
                    return 0;
                }
                if (codepoint >= U16(face, cmap, search + rangeShift * 2, "cmap"))
                {
                    search += rangeShift * 2;
                }
                search -= 2;
                while (entrySelector != 0)
                {
                    searchRange >>= 1;
                    int end = U16(face, cmap, search + searchRange * 2, "cmap");
                    if (codepoint > end)
                    {
                        search += searchRange * 2;
                    }
                    entrySelector--;
                }
                search += 2;
                int item = (ushort)((search - endCount) >> 1);
                int start = U16(face, cmap, map + 14 + segments * 2 + 2 + 2 * item, "cmap");
                int last = U16(face, cmap, endCount + 2 * item, "cmap");
                if (codepoint < start || codepoint > last)
                {
                    return 0;
                }
                int offset = U16(face, cmap, map + 14 + segments * 6 + 2 + 2 * item, "cmap");
                if (offset == 0)
                {
                    return (ushort)(codepoint + S16(face, cmap, map + 14 + segments * 4 + 2 + 2 * item, "cmap"));
                }
                return U16(face, cmap, (long)offset + (codepoint - start) * 2 + map + 14 + segments * 6 + 2 + 2 * item, "cmap");
            }
            default:
            {
                long groups = U32(face, cmap, map + 12, "cmap");
                int low = 0, high = (int)(uint)groups;
                while (low < high)
                {
                    int mid = low + ((high - low) >> 1);
                    long at = map + 16 + (long)mid * 12;
                    long startChar = U32(face, cmap, at, "cmap");
                    long endChar = U32(face, cmap, at + 4, "cmap");
                    if ((uint)codepoint < startChar)
                    {
                        high = mid;
                    }
                    else if ((uint)codepoint > endChar)
                    {
                        low = mid + 1;
                    }
                    else
                    {
                        uint startGlyph = (uint)U32(face, cmap, at + 8, "cmap");
                        return format == 12 ? (int)(startGlyph + (uint)codepoint - (uint)startChar) : (int)startGlyph;
                    }
                }
                return 0;
            }
        }
    }

    /// <summary>The outline's extent in the outline table, from the location table; false for an empty glyph or one
    /// the rasteriser skips (past the glyph count, or an unknown location format).</summary>
    private static bool GlyphRange(Face face, int glyph, int numGlyphs, int locFormat, out (int Start, int End) range)
    {
        range = default;
        if (glyph >= numGlyphs || locFormat >= 2)
        {
            return false;
        }
        long g1, g2;
        if (locFormat == 0)
        {
            g1 = face.Glyf.Start + (long)U16(face, face.Loca, face.Loca.Start + (long)glyph * 2, "loca") * 2;
            g2 = face.Glyf.Start + (long)U16(face, face.Loca, face.Loca.Start + (long)glyph * 2 + 2, "loca") * 2;
        }
        else
        {
            g1 = face.Glyf.Start + U32(face, face.Loca, face.Loca.Start + (long)glyph * 4, "loca");
            g2 = face.Glyf.Start + U32(face, face.Loca, face.Loca.Start + (long)glyph * 4 + 4, "loca");
        }
        if (g1 == g2)
        {
            return false;
        }
        if (g1 > g2 || g2 > face.Glyf.End)
        {
            throw new InvalidDataException("glyph " + glyph + " lies outside the outline table");
        }
        range = ((int)g1, (int)g2);
        return true;
    }

    private static bool GlyphBox(Face face, int glyph, int numGlyphs, int locFormat, out Box box)
    {
        box = default;
        if (!GlyphRange(face, glyph, numGlyphs, locFormat, out var range))
        {
            return false;
        }
        box = new Box(S16(face, range, range.Start + 2, "glyf"), S16(face, range, range.Start + 4, "glyf"),
            S16(face, range, range.Start + 6, "glyf"), S16(face, range, range.Start + 8, "glyf"));
        if (box.X1 < box.X0 || box.Y1 < box.Y0)
        {
            throw new InvalidDataException("glyph " + glyph + " has a box turned inside out");
        }
        return true;
    }

    /// <summary>Decodes one glyph's outline as the rasteriser does, each read inside the glyph's own extent; the
    /// extent of its points (after any component's transform) must stay near its box.</summary>
    private static void Outline(Face face, int glyph, int numGlyphs, int locFormat, int depth, ref Budget budget, out Box? extent)
    {
        extent = null;
        if (!GlyphBox(face, glyph, numGlyphs, locFormat, out var box))
        {
            return;
        }
        GlyphRange(face, glyph, numGlyphs, locFormat, out var range);
        int contours = S16(face, range, range.Start, "glyf");
        if (contours > 0)
        {
            extent = SimpleOutline(face, glyph, range, contours, ref budget);
        }
        else if (contours < 0)
        {
            extent = CompositeOutline(face, glyph, range, numGlyphs, locFormat, depth, ref budget);
        }
        if (extent is { } e && (e.X0 < box.X0 - BoxSlack || e.Y0 < box.Y0 - BoxSlack || e.X1 > box.X1 + BoxSlack || e.Y1 > box.Y1 + BoxSlack))
        {
            throw new InvalidDataException("glyph " + glyph + " has points far outside its box");
        }
    }

    private static Box? SimpleOutline(Face face, int glyph, (int Start, int End) range, int contours, ref Budget budget)
    {
        long ends = range.Start + 10L;
        int previous = -1;
        int[] contourEnds = new int[contours];
        for (int j = 0; j < contours; j++)
        {
            int end = U16(face, range, ends + j * 2, "glyf");
            // The rasteriser walks contours by these ends: out of order, it writes past the points it made room for.
            if (end <= previous)
            {
                throw new InvalidDataException("glyph " + glyph + " has its contours out of order");
            }
            contourEnds[j] = end;
            previous = end;
        }
        int points = previous + 1;
        budget.Points += points + 2 * contours;
        if (budget.Points > MaxPointsPerGlyph)
        {
            throw new InvalidDataException("glyph " + glyph + " has too many points");
        }
        int instructions = U16(face, range, ends + contours * 2, "glyf");
        long at = ends + contours * 2 + 2 + instructions;
        var flags = new byte[points];
        int repeat = 0;
        byte flag = 0;
        for (int i = 0; i < points; i++)
        {
            if (repeat == 0)
            {
                flag = Byte(face, range, at++, "glyf");
                if ((flag & 8) != 0)
                {
                    repeat = Byte(face, range, at++, "glyf");
                }
            }
            else
            {
                repeat--;
            }
            flags[i] = flag;
        }
        // A contour that starts off the curve takes its next point as well; a last contour of one such point would
        // take one past the end.
        int contourStart = 0;
        foreach (int end in contourEnds)
        {
            if ((flags[contourStart] & 1) == 0 && end == contourStart && end == points - 1)
            {
                throw new InvalidDataException("glyph " + glyph + " ends on a contour of one point off the curve");
            }
            contourStart = end + 1;
        }
        Span<int> xs = points <= 1024 ? stackalloc int[points] : new int[points];
        Span<int> ys = points <= 1024 ? stackalloc int[points] : new int[points];
        Coordinates(face, range, ref at, flags, 2, 16, xs);
        Coordinates(face, range, ref at, flags, 4, 32, ys);
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = int.MinValue, y1 = int.MinValue;
        for (int i = 0; i < points; i++)
        {
            x0 = Math.Min(x0, xs[i]);
            x1 = Math.Max(x1, xs[i]);
            y0 = Math.Min(y0, ys[i]);
            y1 = Math.Max(y1, ys[i]);
        }
        return new Box(x0, y0, x1, y1);
    }

    private static void Coordinates(Face face, (int Start, int End) range, ref long at, byte[] flags, int shortBit, int sameBit, Span<int> values)
    {
        int value = 0;
        for (int i = 0; i < flags.Length; i++)
        {
            byte flag = flags[i];
            if ((flag & shortBit) != 0)
            {
                int delta = Byte(face, range, at++, "glyf");
                value += (flag & sameBit) != 0 ? delta : -delta;
            }
            else if ((flag & sameBit) == 0)
            {
                value += S16(face, range, at, "glyf");
                at += 2;
            }
            values[i] = (short)value;
        }
    }

    private static Box? CompositeOutline(Face face, int glyph, (int Start, int End) range, int numGlyphs, int locFormat, int depth, ref Budget budget)
    {
        if (depth >= MaxComponentDepth)
        {
            throw new InvalidDataException("glyph " + glyph + " nests its components too deep");
        }
        long at = range.Start + 10L;
        Box? extent = null;
        bool more = true;
        while (more)
        {
            if (++budget.Components > MaxComponentsPerGlyph)
            {
                throw new InvalidDataException("glyph " + glyph + " has too many components");
            }
            int flags = U16(face, range, at, "glyf");
            int component = S16(face, range, at + 2, "glyf");
            at += 4;
            if ((flags & 2) == 0)
            {
                throw new InvalidDataException("glyph " + glyph + " places a component by matching points, which is not read");
            }
            if (component < 0)
            {
                throw new InvalidDataException("glyph " + glyph + " names a component of a negative number");
            }
            float dx, dy;
            if ((flags & 1) != 0)
            {
                dx = S16(face, range, at, "glyf");
                dy = S16(face, range, at + 2, "glyf");
                at += 4;
            }
            else
            {
                dx = (sbyte)Byte(face, range, at, "glyf");
                dy = (sbyte)Byte(face, range, at + 1, "glyf");
                at += 2;
            }
            float a = 1, b = 0, c = 0, d = 1;
            if ((flags & 8) != 0)
            {
                a = d = S16(face, range, at, "glyf") / 16384f;
                at += 2;
            }
            else if ((flags & 64) != 0)
            {
                a = S16(face, range, at, "glyf") / 16384f;
                d = S16(face, range, at + 2, "glyf") / 16384f;
                at += 4;
            }
            else if ((flags & 128) != 0)
            {
                a = S16(face, range, at, "glyf") / 16384f;
                b = S16(face, range, at + 2, "glyf") / 16384f;
                c = S16(face, range, at + 4, "glyf") / 16384f;
                d = S16(face, range, at + 6, "glyf") / 16384f;
                at += 8;
            }
            Outline(face, component, numGlyphs, locFormat, depth + 1, ref budget, out var part);
            if (part is { } p)
            {
                // The rasteriser scales the transformed point once more by each axis's own scale.
                float m = MathF.Sqrt(a * a + b * b), n = MathF.Sqrt(c * c + d * d);
                int px0 = int.MaxValue, py0 = int.MaxValue, px1 = int.MinValue, py1 = int.MinValue;
                foreach (var (x, y) in new[] { (p.X0, p.Y0), (p.X0, p.Y1), (p.X1, p.Y0), (p.X1, p.Y1) })
                {
                    int tx = (short)(int)(m * (a * x + c * y + dx));
                    int ty = (short)(int)(n * (b * x + d * y + dy));
                    px0 = Math.Min(px0, tx);
                    px1 = Math.Max(px1, tx);
                    py0 = Math.Min(py0, ty);
                    py1 = Math.Max(py1, ty);
                }
                extent = extent is { } e
                    ? new Box(Math.Min(e.X0, px0), Math.Min(e.Y0, py0), Math.Max(e.X1, px1), Math.Max(e.Y1, py1))
                    : new Box(px0, py0, px1, py1);
            }
            more = (flags & 32) != 0;
        }
        return extent;
    }

    /// <summary>The advance the rasteriser reads from the horizontal metrics, which it never checks against the
    /// glyph count: a glyph past the long metrics takes the last long one.</summary>
    private static int Advance(Face face, int glyph, int longMetrics)
    {
        long at = glyph < longMetrics ? face.Hmtx.Start + 4L * glyph : face.Hmtx.Start + 4L * (longMetrics - 1);
        return S16(face, face.Hmtx, at, "hmtx");
    }

    private static byte Byte(Face face, (int Start, int End) table, long at, string tag)
    {
        Within(table, at, 1, tag);
        return face.File[(int)at];
    }

    private static int U16(Face face, (int Start, int End) table, long at, string tag)
    {
        Within(table, at, 2, tag);
        return BinaryPrimitives.ReadUInt16BigEndian(face.File[(int)at..]);
    }

    private static int S16(Face face, (int Start, int End) table, long at, string tag)
    {
        Within(table, at, 2, tag);
        return BinaryPrimitives.ReadInt16BigEndian(face.File[(int)at..]);
    }

    private static long U32(Face face, (int Start, int End) table, long at, string tag)
    {
        Within(table, at, 4, tag);
        return BinaryPrimitives.ReadUInt32BigEndian(face.File[(int)at..]);
    }

    private static void Within((int Start, int End) table, long at, int bytes, string tag)
    {
        if (table.Start < 0)
        {
            throw new InvalidDataException("table '" + tag + "' is missing");
        }
        if (at < table.Start || at + bytes > table.End)
        {
            throw new InvalidDataException("a read of table '" + tag + "' falls outside it");
        }
    }
}
