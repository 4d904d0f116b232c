/*
 * Damages single fields of a real font file in memory and expects the glyph check to refuse each
 * one with a message naming the problem. Damage finds the tables, looks up the glyph of 'A'
 * through GlyphOf, and overwrites a few bytes at that glyph or in the tables around it. The
 * damaged file must still pass FontFileCheck first, so the later refusal comes from the glyph walk
 * alone. A second test runs the undamaged faces through the same check at several sizes.
 */
using System.Buffers.Binary;
using Divuvo.Engine.UI.Text;

namespace Divuvo.Engine.Tests.UI.Text;

/// <summary>The walk of a face ahead of the native loader: each damage that would make the loader read outside a
/// table, recurse without end or build an outsized bitmap is refused, while the game's own faces pass whole.</summary>
public sealed class FontGlyphCheckTests
{
    /// <summary>
    /// The capitals and the space. 'A' has to stay in this set, because the glyph damages are
    /// written at its outline and would go unseen if it were not walked.
    /// </summary>
    private static readonly int[] s_letters = [.. Enumerable.Range('A', 26), ' '];

    [Theory]
    [InlineData("DejaVuSans.ttf")]
    [InlineData("DejaVuSans-Bold.ttf")]
    public void TheGamesFacesPassWithEveryCharacterItLoads(string file)
    {
        byte[] ttf = File.ReadAllBytes(FontAsset.FindResource("Fonts/" + file));
        int[] mapped = FontCharacterMap.Filter(ttf, FontAsset.DefaultCodepoints);
        foreach (int size in new[] { 12, 48, 96 })
        {
            FontGlyphCheck.Validate(ttf, mapped, size);
        }
    }

    // Each row damages the face where the loader's reads go for the letter 'A'.
    [Theory]
    [InlineData("a line one unit high", "blown up")]
    [InlineData("no long metrics", "hmtx")]
    [InlineData("a location past the outline table", "outside the outline table")]
    [InlineData("contours out of order", "out of order")]
    [InlineData("a composite naming itself", "too deep")]
    [InlineData("a component of a negative number", "negative")]
    [InlineData("a component placed by matching points", "matching points")]
    [InlineData("a box inside out", "inside out")]
    [InlineData("points far outside the box", "far outside")]
    [InlineData("flags running past the glyph", "glyf")]
    [InlineData("a map search that runs off the map", "cmap")]
    [InlineData("a character map of a format not read", "format")]
    public void ADamageTheLoaderWouldFollowIsRefused(string damage, string named)
    {
        byte[] ttf = File.ReadAllBytes(FontAsset.FindResource("Fonts/DejaVuSans.ttf"));
        Damage(ttf, damage);
        // Throws if the damage already breaks what the file check covers, which would fail the row
        // before the glyph check is reached.
        FontFileCheck.Validate(ttf);

        var error = Assert.Throws<InvalidDataException>(() => FontGlyphCheck.Validate(ttf, s_letters, 48));
        // The row for the one-unit line accepts either of two wordings; the others must contain
        // their own phrase.
        Assert.True(error.Message.Contains(named, StringComparison.Ordinal) || (named == "blown up" && error.Message.Contains("line height", StringComparison.Ordinal)),
            damage + ": " + error.Message);
    }

    /// <summary>
    /// Edits the array in place. The names must match the rows of the theory exactly, since an
    /// unknown name falls into the default case and damages the map format instead.
    /// </summary>
    private static void Damage(byte[] ttf, string damage)
    {
        int head = FontCharacterMap.FindTable(ttf, "head"), hhea = FontCharacterMap.FindTable(ttf, "hhea");
        int loca = FontCharacterMap.FindTable(ttf, "loca"), glyf = FontCharacterMap.FindTable(ttf, "glyf");
        int cmap = FontCharacterMap.FindTable(ttf, "cmap");
        // The field at offset 50 of head tells the width of the loca entries: 1 means 32-bit byte
        // offsets, otherwise 16-bit values holding half the offset.
        bool longLoca = BinaryPrimitives.ReadUInt16BigEndian(ttf.AsSpan(head + 50)) == 1;
        int glyph = GlyphOf(ttf, cmap, 'A');
        // Start of the outline of 'A' in the file. A short entry of 100 stands for byte 200 of
        // glyf, hence the doubling.
        int at = glyf + (longLoca ? (int)BinaryPrimitives.ReadUInt32BigEndian(ttf.AsSpan(loca + glyph * 4)) : BinaryPrimitives.ReadUInt16BigEndian(ttf.AsSpan(loca + glyph * 2)) * 2);
        // Offsets into g follow the glyph header: contour count at 0, then xMin, yMin, xMax and
        // yMax at 2, 4, 6 and 8. From 10 on come the contour ends, or the component records of a
        // composite.
        Span<byte> g = ttf.AsSpan(at);
        static void Composite(Span<byte> g, int flags, int component)
        {
            // A negative contour count marks a composite. Its first record then holds flags,
            // component glyph and, with flag 0x0001 clear, two one-byte arguments, zeroed here.
            BinaryPrimitives.WriteInt16BigEndian(g, -1);
            BinaryPrimitives.WriteUInt16BigEndian(g[10..], (ushort)flags);
            BinaryPrimitives.WriteUInt16BigEndian(g[12..], (ushort)component);
            g[14] = 0;
            g[15] = 0;
        }
        switch (damage)
        {
            case "a line one unit high":
                // Ascent 1 and descent 0 leave a line height of one font unit, so scaling to any
                // pixel size gives a huge factor.
                BinaryPrimitives.WriteInt16BigEndian(ttf.AsSpan(hhea + 4), 1);
                BinaryPrimitives.WriteInt16BigEndian(ttf.AsSpan(hhea + 6), 0);
                break;
            case "no long metrics":
                // The count of long metrics, which tells how hmtx is laid out.
                BinaryPrimitives.WriteUInt16BigEndian(ttf.AsSpan(hhea + 34), 0);
                break;
            case "a location past the outline table":
                if (longLoca)
                {
                    // Overwrites the entry after the glyph's own, which is where 'A' ends; its
                    // start stays valid.
                    BinaryPrimitives.WriteUInt32BigEndian(ttf.AsSpan(loca + glyph * 4 + 4), 0x7FFF_0000);
                }
                else
                {
                    BinaryPrimitives.WriteUInt16BigEndian(ttf.AsSpan(loca + glyph * 2 + 2), 0xFFFF);
                }
                break;
            case "contours out of order":
                // 'A' has two contours: the first now ends after the second.
                BinaryPrimitives.WriteUInt16BigEndian(g[10..], (ushort)(BinaryPrimitives.ReadUInt16BigEndian(g[12..]) + 1));
                break;
            case "a composite naming itself":
                // Flag 0x0002 makes the arguments plain offsets, so the only fault left is the
                // glyph containing itself.
                Composite(g, 0x0002, glyph);
                break;
            case "a component of a negative number":
                // 0xFFF0 is -16 when read as a signed 16-bit number.
                Composite(g, 0x0002, 0xFFF0);
                break;
            case "a component placed by matching points":
                // With flag 0x0002 clear the arguments are point numbers. Naming the next glyph
                // avoids the self-reference of the case above.
                Composite(g, 0x0000, glyph + 1);
                break;
            case "a box inside out":
                // Lifts xMin to 3000, which must exceed the glyph's xMax for the box to be
                // inverted.
                BinaryPrimitives.WriteInt16BigEndian(g[2..], 3000);
                break;
            case "points far outside the box":
                // Copies the minimum corner over the maximum, shrinking the box to a point while
                // the outline keeps its size.
                BinaryPrimitives.WriteInt16BigEndian(g[6..], BinaryPrimitives.ReadInt16BigEndian(g[2..]));
                BinaryPrimitives.WriteInt16BigEndian(g[8..], BinaryPrimitives.ReadInt16BigEndian(g[4..]));
                break;
            case "flags running past the glyph":
                // The last contour's end made so large that its flags and coordinates run on past the glyph.
                BinaryPrimitives.WriteUInt16BigEndian(g[12..], 0xFFF0);
                break;
            case "a map search that runs off the map":
                // The search trusts the map's own fields: a range shift or a group count far past its end.
                foreach (int map in Subtables(ttf, cmap))
                {
                    // Offset 12 holds a different field per format: the range shift in format 4,
                    // the group count in format 12. The subtable's length field is left as it was.
                    switch (BinaryPrimitives.ReadUInt16BigEndian(ttf.AsSpan(map)))
                    {
                        case 4:
                            BinaryPrimitives.WriteUInt16BigEndian(ttf.AsSpan(map + 12), 0xFFFE);
                            break;
                        case 12:
                            BinaryPrimitives.WriteUInt32BigEndian(ttf.AsSpan(map + 12), 0x00FF_FFFF);
                            break;
                    }
                }
                break;
            default:
                foreach (int map in Subtables(ttf, cmap))
                {
                    BinaryPrimitives.WriteUInt16BigEndian(ttf.AsSpan(map), 2);
                }
                break;
        }
    }

    private static IEnumerable<int> Subtables(byte[] ttf, int cmap)
    {
        int count = BinaryPrimitives.ReadUInt16BigEndian(ttf.AsSpan(cmap + 2));
        for (int i = 0; i < count; i++)
        {
            // Encoding records are 8 bytes, with the subtable offset in their last four, counted
            // from the start of cmap and not of the file.
            yield return cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(ttf.AsSpan(cmap + 4 + i * 8 + 4));
        }
    }

    /// <summary>
    /// Last throws when the font has no format 4 subtable, so a changed font asset fails here and
    /// not with a wrong glyph.
    /// </summary>
    private static int Format4(byte[] ttf, int cmap) =>
        Subtables(ttf, cmap).Last(map => BinaryPrimitives.ReadUInt16BigEndian(ttf.AsSpan(map)) == 4);

    /// <summary>The glyph of a character of the basic plane, by a plain walk of the format 4 map.</summary>
    private static int GlyphOf(byte[] ttf, int cmap, int c)
    {
        int map = Format4(ttf, cmap);
        // The field stores twice the segment count.
        int segments = BinaryPrimitives.ReadUInt16BigEndian(ttf.AsSpan(map + 6)) / 2;
        for (int s = 0; s < segments; s++)
        {
            int end = BinaryPrimitives.ReadUInt16BigEndian(ttf.AsSpan(map + 14 + s * 2));
            // The end codes start at 14 and are followed by two padding bytes, so the start codes
            // begin at 16 plus two bytes per segment; the deltas and range offsets follow in
            // arrays of the same size.
            int start = BinaryPrimitives.ReadUInt16BigEndian(ttf.AsSpan(map + 16 + segments * 2 + s * 2));
            if (c < start || c > end)
            {
                continue;
            }
            int delta = BinaryPrimitives.ReadInt16BigEndian(ttf.AsSpan(map + 16 + segments * 4 + s * 2));
            int rangeAt = map + 16 + segments * 6 + s * 2;
            int range = BinaryPrimitives.ReadUInt16BigEndian(ttf.AsSpan(rangeAt));
            // Without a range offset the delta is added modulo 65536: 'A' is 65, so a delta of -29
            // gives glyph 36. Otherwise the offset counts from its own position in the file: range
            // 20 with c five past start reads at rangeAt + 30.
            return range == 0 ? (c + delta) & 0xFFFF : BinaryPrimitives.ReadUInt16BigEndian(ttf.AsSpan(rangeAt + range + (c - start) * 2));
        }
        throw new InvalidOperationException("no glyph for " + c);
    }
}
