/*
 * Builds a tiny TrueType font in memory, byte by byte, and feeds it to TrueTypeFile and
 * FontPacker. Its glyph for 'A' is a composite whose only component is itself, so a packer that
 * follows components without a limit would never end. The tests change only two things, whether
 * the component carries a scale and how many units the em has, and check what is refused and what
 * is packed. The tables depend on each other's counts and formats, so they must be changed
 * together.
 */
using System.Buffers.Binary;
using Divuvo.Tools.FontOutlines;

namespace Divuvo.Tests.Shipyard;

/// <summary>The font converter on small synthetic fonts whose composite glyphs refer to themselves.</summary>
public class FontOutlinesTests
{
    /// <summary>A font of two glyphs: .notdef and a composite for 'A' whose one component is itself.</summary>
    private static byte[] SelfReferencingFont(bool scaled, int unitsPerEm = 2048)
    {
        var glyf = new List<byte>();
        // TrueType numbers are big-endian, so the high byte goes first; bits above the low 16 are
        // dropped, which lets 0xFFFF stand for -1.
        void U16(List<byte> l, int v) { l.Add((byte)(v >> 8)); l.Add((byte)v); }
        U16(glyf, 0xFFFF); // numberOfContours -1: composite
        // These four words are the glyph's bounding box, which must be present even though it is
        // all zero.
        for (int i = 0; i < 4; i++)
        {
            U16(glyf, 0);
        }

        U16(glyf, 1 | 2 | (scaled ? 8 : 0)); // words, xy values, maybe a scale
        U16(glyf, 1);                        // component: glyph 1, itself
        U16(glyf, 10);
        U16(glyf, 0);
        if (scaled)
        {
            // The scale is a 2.14 fixed-point number in which 0x4000 is 1, and it may follow only
            // when flag 8 was set above.
            U16(glyf, 0x2000);       // scale 0.5
        }

        // The table directory has to list its tags in ascending byte order, hence the ordinal
        // sorting.
        var tables = new SortedDictionary<string, byte[]>(StringComparer.Ordinal)
        {
            ["head"] = Head(unitsPerEm),
            ["maxp"] = [0, 0, 0x50, 0, 0, 2],
            ["hhea"] = Hhea(),
            ["hmtx"] = [0x02, 0x00, 0, 0, 0x04, 0x00, 0, 0],
            ["cmap"] = Cmap(),
            ["loca"] = Loca(glyf.Count),
            ["glyf"] = [.. glyf],
        };
        var file = new List<byte>();
        U16(file, 0); U16(file, 1); U16(file, tables.Count); U16(file, 0); U16(file, 0); U16(file, 0);
        // The header takes 12 bytes and each directory record 16, so with seven tables the first
        // table starts at 12 + 112 = 124.
        int offset = 12 + 16 * tables.Count;
        var body = new List<byte>();
        foreach (var (tag, data) in tables)
        {
            file.AddRange(System.Text.Encoding.ASCII.GetBytes(tag));
            U16(file, 0); U16(file, 0);
            U16(file, (offset + body.Count) >> 16); U16(file, offset + body.Count);
            U16(file, 0); U16(file, data.Length);
            body.AddRange(data);
            // Tables start on multiples of four, while the directory keeps the unpadded length:
            // the 54 bytes of head are followed by two zeros.
            while (body.Count % 4 != 0)
            {
                body.Add(0);
            }
        }
        file.AddRange(body);
        return [.. file];

        static byte[] Head(int em)
        {
            var h = new byte[54];
            BinaryPrimitives.WriteUInt16BigEndian(h.AsSpan(18), (ushort)em);
            // A 1 here selects 32-bit glyph offsets, the form in which Loca writes them.
            BinaryPrimitives.WriteInt16BigEndian(h.AsSpan(50), 1);
            return h;
        }
        static byte[] Hhea()
        {
            var h = new byte[36];
            BinaryPrimitives.WriteUInt16BigEndian(h.AsSpan(34), 2);
            return h;
        }
        static byte[] Cmap()
        {
            var sub = new List<byte>();
            void W(int v) { sub.Add((byte)(v >> 8)); sub.Add((byte)v); }
            // A format 4 subtable of 16 words with two segments: 'A' alone and the closing 0xFFFF.
            // The delta is added modulo 65536, so 0x41 + (1 - 0x41) gives glyph 1 and 0xFFFF + 1
            // gives glyph 0.
            W(4); W(32); W(0); W(4); W(4); W(1); W(0);
            W(0x41); W(0xFFFF); W(0); W(0x41); W(0xFFFF); W((1 - 0x41) & 0xFFFF); W(1); W(0); W(0);
            var c = new List<byte> { 0, 0, 0, 1, 0, 3, 0, 1, 0, 0, 0, 12 };
            c.AddRange(sub);
            return [.. c];
        }
        static byte[] Loca(int glyphLength)
        {
            // Three offsets bound two glyphs: glyph 0 runs from 0 to 0 and is empty, glyph 1 takes
            // the whole glyf table.
            var l = new byte[12];
            BinaryPrimitives.WriteUInt32BigEndian(l.AsSpan(4), 0);
            BinaryPrimitives.WriteUInt32BigEndian(l.AsSpan(8), (uint)glyphLength);
            return l;
        }
    }

    [Fact]
    public void AScaledCompositeThatNamesItselfIsRefusedAtTheDepthLimit()
    {
        var font = new TrueTypeFile(SelfReferencingFont(scaled: true));
        Assert.Equal(1, font.GlyphOf('A'));
        var ex = Assert.Throws<InvalidDataException>(() => FontPacker.Pack(font));
        Assert.Contains("nest deeper than 8", ex.Message);
    }

    [Fact]
    public void AShiftedCompositeThatNamesItselfPacksOnceAndIsLeftToTheLoadersLimit()
    {
        // Without a scale the component stays a reference, seen as '@' in the records, so packing
        // ends although the glyph names itself.
        var packed = FontPacker.Pack(new TrueTypeFile(SelfReferencingFont(scaled: false)));
        Assert.Equal(1, packed.Glyphs);
        Assert.Contains('@', packed.Records);
        Assert.Equal(packed.Chars.Length - 1, packed.Missing);
    }

    [Fact]
    public void AFontOfAnotherEmSizeIsRefused()
    {
        var ex = Assert.Throws<InvalidDataException>(() => FontPacker.Pack(new TrueTypeFile(SelfReferencingFont(false, 1000))));
        Assert.Contains("2048 units per em", ex.Message);
    }
}
