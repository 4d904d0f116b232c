/*
 * Parses a byte buffer into a ShipDefinition or refuses it at the first fault found. Read checks
 * the header and checksum, then CollectChunks walks the chunk list once and records where each
 * known chunk lies, without looking inside it. The payloads are parsed in dependency order: SIZE
 * gives the grid, the PALS colour count bounds the STRC indices, and the finished cells decide
 * where electrical elements and rope ends may sit. SIZE, PALS and STRC are required, while ELEC,
 * ROPE and META may be absent. Numbers are little-endian, and no state is kept between calls.
 */
using System.Buffers.Binary;
using System.IO.Hashing;
using System.Text;
using System.Text.Json;

namespace PelwickNative.Definition;

/// <summary>Reads the native ship-definition format. Every refusal is a
/// <see cref="ShipDefinitionException"/> whose message names the fault; no other exception
/// escapes, whatever the bytes.</summary>
public static class ShipDefinitionReader
{
    private const string Prefix = "Ship definition refused: ";

    /// <summary>
    /// Wraps Read for callers that prefer a result to an exception. Only ShipDefinitionException is
    /// caught; on refusal the definition is null and error holds its message.
    /// </summary>
    public static bool TryRead(ReadOnlySpan<byte> bytes, out ShipDefinition? definition, out string error)
    {
        try
        {
            definition = Read(bytes);
            error = "";
            return true;
        }
        catch (ShipDefinitionException e)
        {
            definition = null;
            error = e.Message;
            return false;
        }
    }

    /// <summary>
    /// The header is 24 bytes of magic, the CRC at byte 24 and the version at byte 28; chunks start
    /// at byte 32. The two length checks come first because the fixed slices below rely on a
    /// complete header.
    /// </summary>
    public static ShipDefinition Read(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length > ShipDefinitionLimits.MaxTotalBytes)
        {
            throw Fail($"{bytes.Length} bytes is more than the limit of {ShipDefinitionLimits.MaxTotalBytes}");
        }
        if (bytes.Length < ShipDefinitionLimits.HeaderSize)
        {
            throw Fail($"{bytes.Length} bytes is shorter than the {ShipDefinitionLimits.HeaderSize}-byte header");
        }
        if (!bytes[..ShipDefinitionLimits.MagicSize].SequenceEqual(ShipDefinitionLimits.Magic))
        {
            throw Fail("wrong magic, not a ship definition");
        }
        // The CRC covers everything from byte 28 to the end, so the version, chunk headers and
        // padding count, but not the magic or the CRC itself. A writer must therefore fill it in
        // last. Checking it before the version makes a damaged version field report as corruption,
        // not as an unknown format.
        uint storedCrc = BinaryPrimitives.ReadUInt32LittleEndian(bytes[24..]);
        uint actualCrc = Crc32.HashToUInt32(bytes[28..]);
        if (storedCrc != actualCrc)
        {
            throw Fail($"CRC mismatch (stored 0x{storedCrc:X8}, computed 0x{actualCrc:X8}); the bytes are corrupted");
        }
        ushort version = BinaryPrimitives.ReadUInt16LittleEndian(bytes[28..]);
        if (version != ShipDefinitionLimits.Version)
        {
            throw Fail($"unknown format version {version} (this reader knows {ShipDefinitionLimits.Version})");
        }

        var chunks = CollectChunks(bytes);

        ReadOnlySpan<byte> size = Required(bytes, chunks.Size, "SIZE");
        ReadOnlySpan<byte> pals = Required(bytes, chunks.Pals, "PALS");
        ReadOnlySpan<byte> strc = Required(bytes, chunks.Strc, "STRC");

        if (size.Length != 12)
        {
            throw Fail($"SIZE chunk is {size.Length} bytes, expected 12");
        }
        uint width = BinaryPrimitives.ReadUInt32LittleEndian(size);
        uint height = BinaryPrimitives.ReadUInt32LittleEndian(size[4..]);
        float cellSize = BinaryPrimitives.ReadSingleLittleEndian(size[8..]);
        if (width < 1 || width > ShipDefinitionLimits.MaxSide || height < 1 || height > ShipDefinitionLimits.MaxSide)
        {
            throw Fail($"size {width} x {height} is outside 1..{ShipDefinitionLimits.MaxSide} cells");
        }
        // Both sides can pass the check above and still be too much together: 4096 x 4096 is
        // 16,777,216 cells against a limit of 1,048,576. The later int arithmetic on width *
        // height relies on this bound.
        if ((long)width * height > ShipDefinitionLimits.MaxCells)
        {
            throw Fail($"size {width} x {height} has more than {ShipDefinitionLimits.MaxCells} cells");
        }
        // Written as a negated range so that NaN is refused too: each comparison with NaN is
        // false, so a plain "below or above" test would let it through.
        if (!(cellSize >= ShipDefinitionLimits.MinCellSize && cellSize <= ShipDefinitionLimits.MaxCellSize))
        {
            throw Fail($"cell size {cellSize.ToString(System.Globalization.CultureInfo.InvariantCulture)} m is outside {ShipDefinitionLimits.MinCellSize}..{ShipDefinitionLimits.MaxCellSize}");
        }

        uint[] palette = ReadPalette(pals);
        ushort[] cells = ReadCells(strc, (int)width, (int)height, palette.Length);

        // A length of -1 means the chunk is absent and gives an empty array. A chunk that is
        // present with length 0 still goes to its reader, which refuses it for lacking a count.
        ShipElectricalElement[] electrical = chunks.Elec.Length >= 0
            ? ReadElectrical(bytes.Slice(chunks.Elec.Offset, chunks.Elec.Length), cells, (int)width, (int)height)
            : [];
        ShipRope[] ropes = chunks.Rope.Length >= 0
            ? ReadRopes(bytes.Slice(chunks.Rope.Offset, chunks.Rope.Length), cells, (int)width, (int)height)
            : [];
        // Without a META chunk the id and name are empty strings; a META chunk that is present
        // must supply both.
        ShipDefinitionMeta meta = chunks.Meta.Length >= 0
            ? ReadMeta(bytes.Slice(chunks.Meta.Offset, chunks.Meta.Length))
            : new ShipDefinitionMeta("", "");

        return new ShipDefinition
        {
            Width = (int)width,
            Height = (int)height,
            CellSize = cellSize,
            Palette = palette,
            Cells = cells,
            Electrical = electrical,
            Ropes = ropes,
            Meta = meta,
        };
    }

    private struct ChunkSpan
    {
        public int Offset;
        public int Length; // -1 when the chunk is absent
    }

    /// <summary>
    /// Holds positions instead of slices, because a ReadOnlySpan cannot be a field of an ordinary
    /// struct. Read cuts the slices from the same buffer later.
    /// </summary>
    private struct ChunkSet
    {
        public ChunkSpan Size, Pals, Strc, Elec, Rope, Meta;
    }

    /// <summary>
    /// Each chunk is a 4-byte tag, a 4-byte payload length, the payload and padding. Chunks may
    /// come in any order, and one with an unknown tag is stepped over by its length.
    /// </summary>
    private static ChunkSet CollectChunks(ReadOnlySpan<byte> bytes)
    {
        var set = new ChunkSet();
        // A default Length of 0 would look like a chunk that is present but empty, so each slot
        // has to start at -1.
        set.Size.Length = set.Pals.Length = set.Strc.Length = set.Elec.Length = set.Rope.Length = set.Meta.Length = -1;
        int offset = ShipDefinitionLimits.HeaderSize;
        while (offset < bytes.Length)
        {
            if (bytes.Length - offset < 8)
            {
                throw Fail($"truncated chunk header at byte {offset}");
            }
            ReadOnlySpan<byte> tag = bytes.Slice(offset, 4);
            uint length = BinaryPrimitives.ReadUInt32LittleEndian(bytes[(offset + 4)..]);
            // Kept as a long so the end check cannot wrap: a first chunk claiming 0xFFFFFFFF bytes
            // ends at 40 + 4,294,967,295, which is simply past the end. Once that check passes,
            // both values fit the int casts below.
            long payloadStart = offset + 8L;
            if (payloadStart + length > bytes.Length)
            {
                throw Fail($"chunk '{TagText(tag)}' at byte {offset} claims {length} bytes and runs past the end");
            }
            var span = new ChunkSpan { Offset = (int)payloadStart, Length = (int)length };
            if (tag.SequenceEqual("SIZE"u8)) { Assign(ref set.Size, span, "SIZE"); }
            else if (tag.SequenceEqual("PALS"u8)) { Assign(ref set.Pals, span, "PALS"); }
            else if (tag.SequenceEqual("STRC"u8)) { Assign(ref set.Strc, span, "STRC"); }
            else if (tag.SequenceEqual("ELEC"u8)) { Assign(ref set.Elec, span, "ELEC"); }
            else if (tag.SequenceEqual("ROPE"u8)) { Assign(ref set.Rope, span, "ROPE"); }
            else if (tag.SequenceEqual("META"u8)) { Assign(ref set.Meta, span, "META"); }
            // Padding brings the next chunk to a multiple of 4; a last chunk may end unpadded.
            long next = payloadStart + ((length + 3L) & ~3L);
            // A 5-byte payload at byte 40 gives next = 48. If the buffer stops at 45, the clamp
            // sets offset to 45 and the loop ends instead of reporting a truncated header.
            offset = (int)Math.Min(next, bytes.Length);
        }
        return set;
    }

    /// <summary>
    /// Fills a slot once. Any length from 0 up marks it as taken, so a second chunk with the same
    /// tag is refused even when the first was empty.
    /// </summary>
    private static void Assign(ref ChunkSpan slot, ChunkSpan span, string tag)
    {
        if (slot.Length >= 0)
        {
            throw Fail($"chunk '{tag}' appears more than once");
        }
        slot = span;
    }

    private static ReadOnlySpan<byte> Required(ReadOnlySpan<byte> bytes, ChunkSpan span, string tag)
    {
        if (span.Length < 0)
        {
            throw Fail($"required chunk '{tag}' is missing");
        }
        return bytes.Slice(span.Offset, span.Length);
    }

    private static uint[] ReadPalette(ReadOnlySpan<byte> pals)
    {
        if (pals.Length < 4)
        {
            throw Fail("PALS chunk is too short to hold its count");
        }
        uint count = BinaryPrimitives.ReadUInt32LittleEndian(pals);
        if (count < 1 || count > ShipDefinitionLimits.MaxPalette)
        {
            throw Fail($"palette of {count} colours is outside 1..{ShipDefinitionLimits.MaxPalette}");
        }
        // The length must match exactly: 3 colours need 4 + 3 * 4 = 16 bytes. The range check on
        // count has to come first, as it keeps count * 4 from wrapping and bounds the array
        // allocated below.
        if (pals.Length != 4 + count * 4)
        {
            throw Fail($"PALS chunk is {pals.Length} bytes, expected {4 + count * 4} for {count} colours");
        }
        var palette = new uint[count];
        for (int i = 0; i < palette.Length; i++)
        {
            uint key = BinaryPrimitives.ReadUInt32LittleEndian(pals[(4 + i * 4)..]);
            if (key > ShipDefinitionLimits.MaxColourKey)
            {
                throw Fail($"palette colour {i} is 0x{key:X8}, not a 24-bit colour key");
            }
            palette[i] = key;
        }
        return palette;
    }

    /// <summary>
    /// Copies the indices in stored order, which is already the row-by-row order of
    /// ShipDefinition.Cells. Read has bounded width and height, so the int products here cannot
    /// overflow.
    /// </summary>
    private static ushort[] ReadCells(ReadOnlySpan<byte> strc, int width, int height, int paletteCount)
    {
        int count = width * height;
        if (strc.Length != count * 2)
        {
            throw Fail($"STRC chunk is {strc.Length} bytes, expected {count * 2} for {width} x {height} cells");
        }
        var cells = new ushort[count];
        bool any = false;
        for (int i = 0; i < count; i++)
        {
            ushort index = BinaryPrimitives.ReadUInt16LittleEndian(strc[(i * 2)..]);
            if (index != ShipDefinition.EmptyCell)
            {
                // MaxPalette is 65,534, so the highest usable index is 65,533 and a real colour
                // can never be mistaken for EmptyCell (65,535).
                if (index >= paletteCount)
                {
                    // The position is worked back from the flat index: with a width of 3, i = 7 is
                    // cell (1, 2).
                    throw Fail($"cell ({i % width}, {i / width}) uses palette index {index} past the palette of {paletteCount}");
                }
                any = true;
            }
            cells[i] = index;
        }
        if (!any)
        {
            throw Fail("the definition has no structural cell");
        }
        return cells;
    }

    /// <summary>
    /// Needs the finished cells, since each element must sit on a filled one. The colour is checked
    /// only for fitting 24 bits; it need not occur in the palette.
    /// </summary>
    private static ShipElectricalElement[] ReadElectrical(ReadOnlySpan<byte> elec, ushort[] cells, int width, int height)
    {
        uint count = CountedPayload(elec, ShipDefinitionLimits.ElementSize, "ELEC");
        // The count has already been matched against the payload length, so a false count cannot
        // cause a huge allocation.
        var elements = new ShipElectricalElement[count];
        for (int i = 0; i < elements.Length; i++)
        {
            // Records follow the 4-byte count, so element 2 starts at 4 + 2 * 12 = 28.
            ReadOnlySpan<byte> e = elec.Slice(4 + i * ShipDefinitionLimits.ElementSize, ShipDefinitionLimits.ElementSize);
            ushort x = BinaryPrimitives.ReadUInt16LittleEndian(e);
            ushort y = BinaryPrimitives.ReadUInt16LittleEndian(e[2..]);
            uint key = BinaryPrimitives.ReadUInt32LittleEndian(e[4..]);
            ushort flags = BinaryPrimitives.ReadUInt16LittleEndian(e[8..]);
            ushort group = BinaryPrimitives.ReadUInt16LittleEndian(e[10..]);
            RequireFilled(cells, width, height, x, y, $"electrical element {i}");
            if (key > ShipDefinitionLimits.MaxColourKey)
            {
                throw Fail($"electrical element {i} has colour 0x{key:X8}, not a 24-bit colour key");
            }
            elements[i] = new ShipElectricalElement(x, y, key, (ShipElectricalFlags)flags, group);
        }
        return elements;
    }

    /// <summary>
    /// Works like ReadElectrical, but both ends must lie on filled cells. A record is 16 bytes, of
    /// which the four coordinates and the colour take the first 12; the last 4 are not read.
    /// </summary>
    private static ShipRope[] ReadRopes(ReadOnlySpan<byte> rope, ushort[] cells, int width, int height)
    {
        uint count = CountedPayload(rope, ShipDefinitionLimits.RopeSize, "ROPE");
        var ropes = new ShipRope[count];
        for (int i = 0; i < ropes.Length; i++)
        {
            ReadOnlySpan<byte> r = rope.Slice(4 + i * ShipDefinitionLimits.RopeSize, ShipDefinitionLimits.RopeSize);
            ushort x0 = BinaryPrimitives.ReadUInt16LittleEndian(r);
            ushort y0 = BinaryPrimitives.ReadUInt16LittleEndian(r[2..]);
            ushort x1 = BinaryPrimitives.ReadUInt16LittleEndian(r[4..]);
            ushort y1 = BinaryPrimitives.ReadUInt16LittleEndian(r[6..]);
            uint key = BinaryPrimitives.ReadUInt32LittleEndian(r[8..]);
            RequireFilled(cells, width, height, x0, y0, $"rope {i} start");
            RequireFilled(cells, width, height, x1, y1, $"rope {i} end");
            if (key > ShipDefinitionLimits.MaxColourKey)
            {
                throw Fail($"rope {i} has colour 0x{key:X8}, not a 24-bit colour key");
            }
            ropes[i] = new ShipRope(x0, y0, x1, y1, key);
        }
        return ropes;
    }

    /// <summary>
    /// Returns the leading record count once it agrees with the payload size. With 12-byte records,
    /// 28 bytes hold exactly 2, while 30 bytes leave a remainder and are refused. A payload of just
    /// 4 bytes with count 0 is accepted.
    /// </summary>
    private static uint CountedPayload(ReadOnlySpan<byte> payload, int recordSize, string tag)
    {
        if (payload.Length < 4)
        {
            throw Fail($"{tag} chunk is too short to hold its count");
        }
        uint count = BinaryPrimitives.ReadUInt32LittleEndian(payload);
        // Divides the length instead of multiplying the count, because a large claimed count times
        // the record size could overflow and appear to match.
        if ((payload.Length - 4) % recordSize != 0 || count != (uint)((payload.Length - 4) / recordSize))
        {
            throw Fail($"{tag} chunk of {payload.Length} bytes does not hold the {count} records it claims");
        }
        return count;
    }

    /// <summary>
    /// The coordinates come from ushorts, so only the upper bounds need checking. That must precede
    /// the lookup: in a grid 4 wide, (5, 0) would otherwise read index 5, which is cell (1, 1).
    /// </summary>
    private static void RequireFilled(ushort[] cells, int width, int height, int x, int y, string what)
    {
        if (x >= width || y >= height)
        {
            throw Fail($"{what} at ({x}, {y}) is outside the {width} x {height} grid");
        }
        if (cells[y * width + x] == ShipDefinition.EmptyCell)
        {
            throw Fail($"{what} at ({x}, {y}) sits on an empty cell");
        }
    }

    private static ShipDefinitionMeta ReadMeta(ReadOnlySpan<byte> meta)
    {
        // Fail may be thrown inside this block: ShipDefinitionException derives from
        // FormatException, which none of the catch clauses below match, so its message passes
        // through unwrapped.
        try
        {
            // JSON nested deeper than 16 levels raises a JsonException, which becomes a refusal
            // below.
            var reader = new Utf8JsonReader(meta, new JsonReaderOptions { MaxDepth = 16 });
            using var doc = JsonDocument.ParseValue(ref reader);
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw Fail("META is not a JSON object");
            }
            string id = RequiredString(root, "id");
            string name = RequiredString(root, "name");
            string? author = OptionalString(root, "author");
            string? kind = OptionalString(root, "kind");
            int? year = null;
            if (root.TryGetProperty("year", out JsonElement y) && y.ValueKind != JsonValueKind.Null)
            {
                // The kind is tested first because TryGetInt32 throws on anything but a number. A
                // value such as 1.5 is a number but fails the conversion, so it is refused as
                // well.
                if (y.ValueKind != JsonValueKind.Number || !y.TryGetInt32(out int v))
                {
                    throw Fail("META 'year' is not a whole number");
                }
                year = v;
            }
            float? draught = null;
            if (root.TryGetProperty("draughtHint", out JsonElement d) && d.ValueKind != JsonValueKind.Null)
            {
                // An oversized number can convert to infinity instead of failing, hence the
                // separate finiteness test. Zero is accepted.
                if (d.ValueKind != JsonValueKind.Number || !d.TryGetSingle(out float v) || !float.IsFinite(v) || v < 0)
                {
                    throw Fail("META 'draughtHint' is not a finite, non-negative number of metres");
                }
                draught = v;
            }
            return new ShipDefinitionMeta(id, name, author, year, kind, draught);
        }
        catch (JsonException e)
        {
            throw new ShipDefinitionException(Prefix + "META is not valid UTF-8 JSON: " + e.Message, e);
        }
        catch (DecoderFallbackException e)
        {
            throw new ShipDefinitionException(Prefix + "META is not valid UTF-8 JSON: " + e.Message, e);
        }
        catch (InvalidOperationException e)
        {
            // Reached, for example, when a string holds a lone surrogate escape: it passes parsing
            // and fails only when GetString decodes it.
            throw new ShipDefinitionException(Prefix + "META is not valid UTF-8 JSON: " + e.Message, e);
        }
    }

    /// <summary>
    /// An empty string counts as present; only a missing property or another JSON kind, null
    /// included, is refused.
    /// </summary>
    private static string RequiredString(JsonElement root, string key)
    {
        if (!root.TryGetProperty(key, out JsonElement v) || v.ValueKind != JsonValueKind.String)
        {
            throw Fail($"META '{key}' is missing or not a string");
        }
        return v.GetString()!;
    }

    /// <summary>
    /// A missing property and an explicit null both give null, but a value of another kind is
    /// refused, not ignored.
    /// </summary>
    private static string? OptionalString(JsonElement root, string key)
    {
        if (!root.TryGetProperty(key, out JsonElement v) || v.ValueKind == JsonValueKind.Null)
        {
            return null;
        }
        if (v.ValueKind != JsonValueKind.String)
        {
            throw Fail($"META '{key}' is not a string");
        }
        return v.GetString();
    }

    /// <summary>
    /// Makes a tag printable for an error message by replacing bytes outside printable ASCII: 41 00
    /// 42 7F becomes "A?B?".
    /// </summary>
    private static string TagText(ReadOnlySpan<byte> tag)
    {
        var sb = new StringBuilder(4);
        foreach (byte b in tag)
        {
            sb.Append(b is >= 0x20 and < 0x7F ? (char)b : '?');
        }
        return sb.ToString();
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so that callers write "throw Fail(...)" and
    /// the compiler sees the path end there.
    /// </summary>
    private static ShipDefinitionException Fail(string what) => new(Prefix + what);
}
