/*
 * Tests the ship definition reader against bytes made by the shipyard writer: one small valid boat
 * is written, then read back unchanged, spoiled in a chosen way, or mutated at random. The
 * spoiling helpers at the end return the array they edit or a new one, so edits can be nested, and
 * Resealed goes outermost to make the checksum match again. Without that last step the reader
 * would stop at the CRC and the intended check would not be reached.
 */
using System.Buffers.Binary;
using System.IO.Hashing;
using Divuvo.Shipyard;
using PelwickNative.Definition;

namespace PelwickNative.Tests.Definition;

/// <summary>
/// The helpers rely on this layout: a 32-byte header with the CRC at 24 and the format version at
/// 28, then chunks made of a four-letter tag, a 32-bit little-endian length and a payload padded to
/// a multiple of four. The CRC covers everything from byte 28 on.
/// </summary>
public class ShipDefinitionReaderTests
{
    // A 4 x 3 boat: a keel row, a hull row with a hold, and a small deckhouse.
    private static ShipyardWriterInput SmallShip(Action<List<ShipyardWriterElement>>? electrical = null) => new()
    {
        Width = 4,
        Height = 3,
        CellSize = 0.5f,
        Palette = [0x2E3A46, 0x1E2A36, 0xA8D8EA],
        Cells =
        [
            0, 0, 0, 0,
            0, 1, 1, 0,
            0xFFFF, 2, 0, 0xFFFF,
        ],
        Electrical = Elements(electrical),
        Ropes = [new ShipyardWriterRope(0, 1, 2, 2, 0x8A7350)],
        Id = "test-boat-0123456789",
        Name = "Test boat",
        Author = "Tests",
        Year = 1912,
        Kind = "launch",
        DraughtHint = 0.75f,
    };

    /// <summary>
    /// Starting elements, each on a filled cell of the small boat. Their order matters: the refusal
    /// cases patch the first record and expect the message to name element 0. The optional edit
    /// runs last, so it can change or remove these.
    /// </summary>
    private static List<ShipyardWriterElement> Elements(Action<List<ShipyardWriterElement>>? edit)
    {
        var list = new List<ShipyardWriterElement>
        {
            new(1, 1, 0xFF2010),
            new(2, 2, 0x2060FF, ShipyardWriter.FlagPrimary, 1),
            new(3, 0, 0xA040C0, ShipyardWriter.FlagReversed, 1),
        };
        edit?.Invoke(list);
        return list;
    }

    [Fact]
    public void WrittenDefinitionReadsBackUnchanged()
    {
        ShipyardWriterInput input = SmallShip();
        ShipDefinition d = ShipDefinitionReader.Read(ShipyardWriter.WriteDefinition(input));

        Assert.Equal((4, 3, 0.5f), (d.Width, d.Height, d.CellSize));
        Assert.Equal(input.Palette, d.Palette);
        Assert.Equal(input.Cells, d.Cells);
        // Writer and reader have their own element types, so the input is converted to the
        // reader's before comparing; order counts too.
        Assert.Equal(
            input.Electrical.Select(e => new ShipElectricalElement((ushort)e.X, (ushort)e.Y, e.ColourKey, (ShipElectricalFlags)e.Flags, e.Group)),
            d.Electrical);
        Assert.Equal([new ShipRope(0, 1, 2, 2, 0x8A7350)], d.Ropes);
        Assert.Equal(new ShipDefinitionMeta("test-boat-0123456789", "Test boat", "Tests", 1912, "launch", 0.75f), d.Meta);
        // Cells are stored row by row: (1, 2) is index 2 * 4 + 1 = 9, which holds palette index 2,
        // while (0, 2) is index 8, which holds 0xFFFF, the empty mark.
        Assert.True(d.IsFilled(1, 2));
        Assert.False(d.IsFilled(0, 2));
    }

    [Fact]
    public void WriterIsDeterministicAndPadsChunks()
    {
        byte[] a = ShipyardWriter.WriteDefinition(SmallShip());
        byte[] b = ShipyardWriter.WriteDefinition(SmallShip());
        Assert.Equal(a, b);
        Assert.Equal(0, a.Length % 4);
    }

    /// <summary>
    /// Each case is a name, an edit and a part of the expected message. The magic byte lies outside
    /// the checksummed range, so that case needs no resealing. Offsets count from the payload: ELEC
    /// and ROPE open with a 4-byte count, so 4 and 6 are the first element's x and y, and 8 is the
    /// x of the first rope's far end. The area case keeps both sides within 4096, yet 4096 * 300 =
    /// 1228800 cells is over the limit. The STRC case turns 12 * 2 = 24 bytes into 22.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> Refusals => new()
    {
        { "short", b => b[..31], "shorter than the 32-byte header" },
        { "magic", b => Patch(b, 0, (byte)'Q'), "wrong magic" },
        { "crc", b => { b[40] ^= 0x55; return b; }, "CRC mismatch" },
        { "version", b => Resealed(Patch16(b, 28, 2)), "unknown format version 2" },
        { "truncated", b => Resealed(b[..^3]), "runs past the end" },
        { "header tail", b => Resealed([.. b, 1, 2, 3]), "truncated chunk header" },
        { "no size", b => Resealed(Retag(b, "SIZE", "XXXX")), "required chunk 'SIZE' is missing" },
        { "two palettes", b => Resealed(DuplicateChunk(b, "PALS")), "chunk 'PALS' appears more than once" },
        { "width", b => Resealed(PatchChunk32(b, "SIZE", 0, 5000)), "outside 1..4096" },
        { "area", b => Resealed(PatchChunk32(PatchChunk32(b, "SIZE", 0, 4096), "SIZE", 4, 300)), "more than 1048576 cells" },
        { "cell size", b => Resealed(PatchChunkF(b, "SIZE", 8, 9f)), "cell size 9 m" },
        { "palette index", b => Resealed(PatchChunk16(b, "STRC", 0, 7)), "palette index 7" },
        { "strc length", b => Resealed(PatchLength(b, "STRC", -2)), "STRC chunk is 22 bytes" },
        { "element off grid", b => Resealed(PatchChunk16(b, "ELEC", 4, 40)), "outside the 4 x 3 grid" },
        { "element on empty", b => Resealed(PatchChunk16(PatchChunk16(b, "ELEC", 4, 0), "ELEC", 6, 2)), "electrical element 0 at (0, 2) sits on an empty cell" },
        { "rope on empty", b => Resealed(PatchChunk16(b, "ROPE", 8, 0)), "rope 0 end at (0, 2) sits on an empty cell" },
        { "element count", b => Resealed(PatchChunk32(b, "ELEC", 0, 9)), "does not hold the 9 records" },
        { "meta json", b => Resealed(PatchChunk16(b, "META", 0, 0x2020)), "META is not valid UTF-8 JSON" },
        { "empty grid", b => Resealed(FillChunk16(b, "STRC", 0xFFFF)), "no structural cell" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void ReaderRefusesBadBytesWithAMessage(string name, Func<byte[], byte[]> spoil, string expected)
    {
        // Written anew for each case because most edits change the array in place.
        byte[] bytes = spoil(ShipyardWriter.WriteDefinition(SmallShip()));
        var e = Assert.Throws<ShipDefinitionException>(() => ShipDefinitionReader.Read(bytes));
        Assert.True(e.Message.Contains(expected, StringComparison.Ordinal), $"{name}: {e.Message}");
        // TryRead must refuse the same bytes with exactly the message that Read throws.
        Assert.False(ShipDefinitionReader.TryRead(bytes, out _, out string error));
        Assert.Equal(e.Message, error);
    }

    [Fact]
    public void ReaderRefusesMoreThanSixteenMegabytes()
    {
        // One byte over the limit. The content is all zeros, so the size has to be reported ahead
        // of anything wrong inside.
        var bytes = new byte[16 * 1024 * 1024 + 1];
        var e = Assert.Throws<ShipDefinitionException>(() => ShipDefinitionReader.Read(bytes));
        Assert.Contains("more than the limit", e.Message);
    }

    [Fact]
    public void UnknownChunksAreSkipped()
    {
        byte[] b = ShipyardWriter.WriteDefinition(SmallShip());
        // A tag, the length 5, five payload bytes and three of padding: 16 bytes, which keeps the
        // file aligned to four.
        byte[] extra = [.. "ZZZZ"u8, 5, 0, 0, 0, 1, 2, 3, 4, 5, 0, 0, 0];
        ShipDefinition d = ShipDefinitionReader.Read(Resealed([.. b, .. extra]));
        Assert.Equal(12, d.Cells.Length);
    }

    [Fact]
    public void MutatedBytesAreRefusedOrReadButNeverCrash()
    {
        byte[] original = ShipyardWriter.WriteDefinition(SmallShip());
        // The fixed seed repeats the same mutations on each run, so a failure can be reproduced.
        var random = new Random(20261225);
        int refused = 0;
        for (int round = 0; round < 4000; round++)
        {
            byte[] b = (byte[])original.Clone();
            int flips = 1 + random.Next(4);
            for (int i = 0; i < flips; i++)
            {
                // Starts at 28 to leave the magic and the stored CRC alone. The new byte may equal
                // the old one, so a round can leave the data unchanged.
                int at = 28 + random.Next(b.Length - 28);
                b[at] = (byte)random.Next(256);
            }
            if (random.Next(4) == 0)
            {
                // About a quarter of the rounds also cut the tail, but never below 28 bytes, so
                // Resealed still has room for the CRC.
                b = b[..(28 + random.Next(b.Length - 28))];
            }
            // Reseal most rounds so the mutation reaches the chunk parser instead of the CRC check.
            if (round % 8 != 0)
            {
                b = Resealed(b);
            }
            try
            {
                // Either outcome is fine, but any exception other than ShipDefinitionException
                // escapes the catch and fails the test.
                ShipDefinition d = ShipDefinitionReader.Read(b);
                Assert.Equal(d.Width * d.Height, d.Cells.Length);
            }
            catch (ShipDefinitionException)
            {
                refused++;
            }
        }
        // Guards against a run in which the mutations never reached a check.
        Assert.True(refused > 0);
    }

    // ---- byte surgery helpers ----

    private static byte[] Resealed(byte[] b)
    {
        // Shorter arrays have no complete CRC field and are returned untouched.
        if (b.Length >= 28)
        {
            BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(24), Crc32.HashToUInt32(b.AsSpan(28)));
        }
        return b;
    }

    private static byte[] Patch(byte[] b, int at, byte value) { b[at] = value; return b; }

    private static byte[] Patch16(byte[] b, int at, ushort value)
    {
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(at), value);
        return b;
    }

    /// <summary>
    /// Finds the first chunk with the tag and returns the offset of the tag itself; the payload
    /// starts 8 bytes later. Lengths before that chunk must still be intact, or the walk lands in
    /// the wrong place.
    /// </summary>
    private static int ChunkOffset(byte[] b, string tag)
    {
        int at = 32;
        while (at + 8 <= b.Length)
        {
            int length = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(at + 4));
            if (System.Text.Encoding.ASCII.GetString(b, at, 4) == tag) { return at; }
            // Rounds the payload up to a multiple of four: a length of 5 advances by 8 + 8 = 16, a
            // length of 24 by 8 + 24 = 32.
            at += 8 + ((length + 3) & ~3);
        }
        throw new InvalidOperationException("no chunk " + tag);
    }

    /// <summary>
    /// The new tag must also be four ASCII characters, or it would leave part of the old tag or run
    /// into the length field.
    /// </summary>
    private static byte[] Retag(byte[] b, string tag, string with)
    {
        System.Text.Encoding.ASCII.GetBytes(with).CopyTo(b, ChunkOffset(b, tag));
        return b;
    }

    private static byte[] DuplicateChunk(byte[] b, string tag)
    {
        int at = ChunkOffset(b, tag);
        int length = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(at + 4));
        // Takes header and padding along, so the copy at the end of the file is a complete chunk.
        byte[] chunk = b[at..(at + 8 + ((length + 3) & ~3))];
        return [.. b, .. chunk];
    }

    private static byte[] PatchLength(byte[] b, string tag, int delta)
    {
        int at = ChunkOffset(b, tag);
        int length = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(at + 4));
        // Shorten the payload without moving later chunks: the freed bytes become padding.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(at + 4), length + delta);
        return b;
    }

    private static byte[] PatchChunk16(byte[] b, string tag, int offset, ushort value) =>
        Patch16(b, ChunkOffset(b, tag) + 8 + offset, value);

    private static byte[] PatchChunk32(byte[] b, string tag, int offset, uint value)
    {
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(ChunkOffset(b, tag) + 8 + offset), value);
        return b;
    }

    private static byte[] PatchChunkF(byte[] b, string tag, int offset, float value)
    {
        BinaryPrimitives.WriteSingleLittleEndian(b.AsSpan(ChunkOffset(b, tag) + 8 + offset), value);
        return b;
    }

    private static byte[] FillChunk16(byte[] b, string tag, ushort value)
    {
        int at = ChunkOffset(b, tag);
        int length = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(at + 4));
        // Filling STRC with 0xFFFF turns all 12 cells empty while the chunk's length stays right.
        for (int i = 0; i < length; i += 2) { Patch16(b, at + 8 + i, value); }
        return b;
    }
}
