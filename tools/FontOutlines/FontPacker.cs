/*
 * Turns a parsed font into strings of two-digit base-64 numbers, each holding 12 bits. Pack first
 * walks the character list and lets Id number the needed glyphs and their components, then writes
 * one record per numbered glyph, and last the kerning between numbered glyphs. The order matters:
 * records and kerning refer to glyphs by those numbers, so numbering must be finished before
 * either is written. Coordinates are rounded to even values to fit 12 bits, and values out of
 * range are clamped and counted.
 */
using System.Text;

namespace Divuvo.Tools.FontOutlines;

/// <summary>Packs the glyph outlines of the game's character list into the four texts the
/// shipyard's vector font carries: the character list, glyph indices, glyph records and kerning.</summary>
public static class FontPacker
{
    /// <summary>The 64 digit symbols; the game's font loader uses the same order.</summary>
    public const string Alphabet = "0123456789ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz-_";

    /// <summary>Composite glyphs nest a few levels at most; deeper nesting means a broken (or cyclic) font.</summary>
    public const int MaxDepth = 8;

    /// <summary>Glyph index written for a character the font lacks; the loader leaves it unmapped.</summary>
    public const int NoGlyph = 4095;

    /// <summary>
    /// Both ends are inclusive. The order here fixes the order of Chars and Index and the numbering
    /// of the glyphs, and the values must fit one UTF-16 unit because Pack casts them to char.
    /// </summary>
    public static readonly (int From, int To)[] Ranges =
    [
        (0x20, 0x7E), (0xA0, 0x17F), (0x18F, 0x18F), (0x1A0, 0x1A1), (0x1AF, 0x1B0), (0x218, 0x21B), (0x259, 0x259),
        (0x384, 0x38A), (0x38C, 0x38C), (0x38E, 0x3A1), (0x3A3, 0x3CE), (0x400, 0x45F), (0x490, 0x4FF), (0x1EA0, 0x1EF9),
        (0x2013, 0x2014), (0x2018, 0x201A), (0x201C, 0x201E), (0x2022, 0x2022), (0x2026, 0x2026), (0x2116, 0x2116),
        (0x20AC, 0x20AC), (0x2122, 0x2122),
    ];

    /// <summary>
    /// Index holds two digits per entry of Chars, in the same order. Glyphs includes the hidden
    /// glyphs made for wide outlines, and Clamped counts single values, not glyphs.
    /// </summary>
    public sealed record Packed(string Chars, string Index, string Records, string Kerning, int Glyphs, int Pairs, int Missing, int Clamped);

    public static Packed Pack(TrueTypeFile font)
    {
        if (font.UnitsPerEm != 2048)
        {
            throw new InvalidDataException("The packed font needs 2048 units per em, the font has " + font.UnitsPerEm);
        }

        var chars = new StringBuilder();
        foreach (var (from, to) in Ranges)
        {
            for (int c = from; c <= to; c++)
            {
                chars.Append((char)c);
            }
        }

        // The two collections mirror each other: order[ids[g]] is g. Characters that share a glyph
        // therefore share one number and one record.
        var order = new List<int>();
        var ids = new Dictionary<int, int>();
        var index = new StringBuilder();
        int missing = 0;
        foreach (char ch in chars.ToString())
        {
            int g = font.GlyphOf(ch);
            // Glyph 0 stands for a missing character, so it gets no number. The placeholder 4095
            // is written as "__", which keeps Index aligned with Chars.
            if (g == 0) { missing++; index.Append(N2(NoGlyph)); continue; }
            index.Append(N2(Id(g, font, ids, order, 0)));
        }

        int clamped = 0;
        var extras = new List<string>();
        var records = new StringBuilder();
        // Record adds nothing to order, so order.Count is final here and hidden glyphs can be
        // numbered from it.
        for (int k = 0; k < order.Count; k++)
        {
            if (k > 0)
            {
                records.Append('|');
            }

            records.Append(Record(font, order[k], ids, order.Count, extras, ref clamped));
        }
        // Hidden glyphs go after the numbered ones, in the order they were made, so that a
        // record's position equals its number.
        foreach (string extra in extras)
        {
            records.Append('|').Append(extra);
        }

        var kern = new StringBuilder();
        int pairs = 0;
        // Sorting by the font's own glyph indices makes the output independent of dictionary
        // order. Pairs with an unnumbered glyph, or with no adjustment, are left out.
        foreach (var ((l, r), v) in font.Kerning().OrderBy(p => p.Key.Left).ThenBy(p => p.Key.Right))
        {
            if (!ids.TryGetValue(l, out int li) || !ids.TryGetValue(r, out int ri) || v == 0)
            {
                continue;
            }

            // The value is shifted to be non-negative and halved: -100 becomes (-100 + 4096) / 2 =
            // 1998, written "VE".
            kern.Append(N2(li)).Append(N2(ri)).Append(N2(Clamp((Even(v) + 4096) / 2, ref clamped)));
            pairs++;
        }
        return new Packed(chars.ToString(), index.ToString(), records.ToString(), kern.ToString(), order.Count + extras.Count, pairs, missing, clamped);
    }

    // Composites whose components are only shifted stay composite; any scaled or point-matched
    // component makes the packer flatten the glyph, since the packed form carries offsets only.
    private static int Id(int glyph, TrueTypeFile font, Dictionary<int, int> ids, List<int> order, int depth)
    {
        if (ids.TryGetValue(glyph, out int id))
        {
            return id;
        }

        if (depth > MaxDepth)
        {
            throw new InvalidDataException("Composite glyphs nest deeper than " + MaxDepth + " at glyph " + glyph);
        }

        id = order.Count;
        if (id >= NoGlyph)
        {
            throw new InvalidDataException("Too many glyphs for the packed form");
        }

        // The number is registered before the components are visited, so a glyph that refers back
        // to itself is found by the lookup above instead of recursing. A composite thus gets a
        // lower number than components first met through it.
        ids[glyph] = id;
        order.Add(glyph);
        var o = font.Read(glyph);
        // A glyph that will be flattened carries its own contours, so its components need no
        // numbers. Record must use this same test, or its lookup in ids could fail.
        if (o.Components != null && o.Components.All(c => c.Plain))
        {
            foreach (var c in o.Components)
            {
                Id(c.Glyph, font, ids, order, depth + 1);
            }
        }

        return id;
    }

    // The packed x runs from -2048 to 2046 only. A wider glyph keeps its contours in a hidden
    // glyph shifted left by WideShift and becomes a composite that places it back.
    private const int WideShift = 1024;

    /// <summary>
    /// A record is the halved advance, followed by nothing for a blank glyph, by "@" and number, x,
    /// y triples for a composite, or by contours.
    /// </summary>
    private static string Record(TrueTypeFile font, int glyph, Dictionary<int, int> ids, int count, List<string> extras, ref int clamped)
    {
        var sb = new StringBuilder();
        sb.Append(N2(Clamp(font.Advance(glyph) / 2, ref clamped)));
        var o = font.Read(glyph);
        if (o.Components != null && o.Components.All(c => c.Plain))
        {
            sb.Append('@');
            foreach (var c in o.Components)
            {
                sb.Append(N2(ids[c.Glyph])).Append(N2(Clamp((Even(c.Dx) + 4096) / 2, ref clamped))).Append(N2(Clamp((Even(c.Dy) + 4096) / 2, ref clamped)));
            }

            return sb.ToString();
        }
        var contours = o.Components != null ? Flatten(font, o.Components, 0) : o.Contours;
        if (contours.Count == 0)
        {
            return sb.ToString();
        }

        // Takes x = 2300 as an example: the hidden glyph stores 1276, and the composite's offset
        // is written as (1024 + 4096) / 2 = 2560, which stands for 1024. The hidden glyph has
        // advance 0 because the visible one keeps the real advance.
        if (contours.Any(c => c.Any(p => p.X > 2046)))
        {
            var shifted = contours.Select(c => c.Select(p => (p.X - WideShift, p.Y, p.On)).ToList()).ToList();
            int hidden = count + extras.Count;
            if (hidden >= NoGlyph)
            {
                throw new InvalidDataException("Too many glyphs for the packed form");
            }

            extras.Add(N2(0) + Contours(shifted, ref clamped));
            sb.Append('@').Append(N2(hidden)).Append(N2((WideShift + 4096) / 2)).Append(N2(4096 / 2));
            return sb.ToString();
        }
        sb.Append(Contours(contours, ref clamped));
        return sb.ToString();
    }

    /// <summary>
    /// Each point takes four digits, two for x and two for y, and a space parts the contours. The
    /// space, "|" and "@" are not in Alphabet, so they cannot be mistaken for digits.
    /// </summary>
    private static string Contours(List<List<(int X, int Y, bool On)>> contours, ref int clamped)
    {
        var sb = new StringBuilder();
        for (int c = 0; c < contours.Count; c++)
        {
            if (c > 0)
            {
                sb.Append(' ');
            }

            foreach (var (x, y, on) in contours[c])
            {
                // An even x leaves the lowest bit free for the on-curve flag, and the limit 4094
                // keeps it free after clamping. For x = 101 on the curve: 102 + 2048 = 2150, plus
                // the flag gives 2151.
                int v = Clamp(Even(x) + 2048, ref clamped, 4094) | (on ? 1 : 0);
                // y has no flag to carry, so it is halved instead and reaches from -2048 to 6142.
                int w = Clamp((Even(y) + 2048) / 2, ref clamped);
                sb.Append(N2(v)).Append(N2(w));
            }
        }
        return sb.ToString();
    }

    /// <summary>
    /// Resolves nested components from the inside out: inner contours are already in the
    /// component's own coordinates when this level's matrix and offset are applied.
    /// </summary>
    private static List<List<(int X, int Y, bool On)>> Flatten(TrueTypeFile font, List<TrueTypeFile.Component> parts, int depth)
    {
        if (depth > MaxDepth)
        {
            throw new InvalidDataException("Composite glyphs nest deeper than " + MaxDepth);
        }

        var result = new List<List<(int, int, bool)>>();
        foreach (var c in parts)
        {
            var o = font.Read(c.Glyph);
            var inner = o.Components != null ? Flatten(font, o.Components, depth + 1) : o.Contours;
            foreach (var contour in inner)
            {
                var moved = new List<(int, int, bool)>(contour.Count);
                foreach (var (x, y, on) in contour)
                {
                    // The offset is added after scaling and is not scaled itself. With a scale of
                    // 0.5 and Dx = 100, x = 40 becomes 120.
                    moved.Add(((int)MathF.Round(c.Xx * x + c.Yx * y) + c.Dx, (int)MathF.Round(c.Xy * x + c.Yy * y) + c.Dy, on));
                }

                result.Add(moved);
            }
        }
        return result;
    }

    /// <summary>
    /// Halves round away from zero, so 101 gives 102 and -101 gives -102. A non-zero value never
    /// becomes 0.
    /// </summary>
    private static int Even(int v) => (int)Math.Round(v / 2.0, MidpointRounding.AwayFromZero) * 2;

    private static int Clamp(int v, ref int clamped, int max = 4095)
    {
        if (v >= 0 && v <= max)
        {
            return v;
        }

        clamped++;
        return Math.Clamp(v, 0, max);
    }

    /// <summary>
    /// High digit first: 2560 is 40 * 64 + 0 and gives "e0". Bits above the twelfth would be
    /// dropped silently, so callers must pass 0 to 4095.
    /// </summary>
    private static string N2(int v) => new([Alphabet[(v >> 6) & 63], Alphabet[v & 63]]);
}
