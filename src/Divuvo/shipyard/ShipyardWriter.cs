/*
 * Turns a ship described by a ShipyardWriterInput into one little-endian byte array.
 * WriteDefinition first has Validate reject bad input, then writes a 32-byte header followed by
 * tagged chunks in the order SIZE, PALS, STRC, ELEC, ROPE, META, leaving out ELEC and ROPE when
 * they have no entries. The header's version and checksum are patched in last, because the
 * checksum depends on the finished chunks. The writing code narrows numbers and indexes cells
 * without checks of its own, so it relies on Validate having run first.
 */
using System.Buffers.Binary;
using System.IO.Hashing;
using System.Text.Json;

namespace Divuvo.Shipyard;

/// <summary>Writes the native ship-definition bytes. It refuses input the simulation library
/// would refuse, so a written definition always loads.</summary>
public static partial class ShipyardWriter
{
    /// <summary>
    /// Marks a cell with no structure. MaxPalette keeps real indices at 65,533 or below, so none
    /// can equal this value.
    /// </summary>
    public const ushort EmptyCell = 0xFFFF;
    /// <summary>
    /// The flags are single bits that combine in an element's Flags: primary and reversed together
    /// give 1 | 4 = 5.
    /// </summary>
    public const ushort FlagPrimary = 1;
    public const ushort FlagStartsOn = 2;
    public const ushort FlagReversed = 4;
    public const ushort FlagBreaker = 8;

    private const ushort FormatVersion = 1;
    private const int MaxSide = 4096;
    /// <summary>
    /// Applies together with MaxSide: 4096 x 256 is exactly this many cells and passes, while 4096
    /// x 257 is refused though each side is allowed.
    /// </summary>
    private const int MaxCells = 1_048_576;
    private const int MaxPalette = 65_534;
    private const int MaxTotalBytes = 16 * 1024 * 1024;
    /// <summary>
    /// These are 24 bytes, 23 characters and a closing 0x1A. The fixed offsets 24 and 28 in
    /// WriteDefinition depend on that length.
    /// </summary>
    private static ReadOnlySpan<byte> Magic => "PELWICK SHIP DEFINITION\u001A"u8;

    public static byte[] WriteDefinition(ShipyardWriterInput input)
    {
        ArgumentNullException.ThrowIfNull(input);
        Validate(input);

        using var stream = new MemoryStream();
        stream.Write(Magic);
        // Bytes 24..27 hold the CRC, 28..29 the version, and 30..31 stay zero.
        stream.Write(new byte[8]); // CRC, version and reserved are filled in below

        Span<byte> size = stackalloc byte[12];
        BinaryPrimitives.WriteUInt32LittleEndian(size, (uint)input.Width);
        BinaryPrimitives.WriteUInt32LittleEndian(size[4..], (uint)input.Height);
        BinaryPrimitives.WriteSingleLittleEndian(size[8..], input.CellSize);
        WriteChunk(stream, "SIZE"u8, size);

        var pals = new byte[4 + input.Palette.Count * 4];
        BinaryPrimitives.WriteUInt32LittleEndian(pals, (uint)input.Palette.Count);
        for (int i = 0; i < input.Palette.Count; i++)
        {
            BinaryPrimitives.WriteUInt32LittleEndian(pals.AsSpan(4 + i * 4), input.Palette[i]);
        }
        WriteChunk(stream, "PALS"u8, pals);

        // Two bytes per cell in the order of input.Cells, row by row, with no count in front; the
        // length follows from the width and height in SIZE.
        var strc = new byte[input.Cells.Count * 2];
        for (int i = 0; i < input.Cells.Count; i++)
        {
            BinaryPrimitives.WriteUInt16LittleEndian(strc.AsSpan(i * 2), input.Cells[i]);
        }
        WriteChunk(stream, "STRC"u8, strc);

        if (input.Electrical.Count > 0)
        {
            var elec = new byte[4 + input.Electrical.Count * 12];
            BinaryPrimitives.WriteUInt32LittleEndian(elec, (uint)input.Electrical.Count);
            for (int i = 0; i < input.Electrical.Count; i++)
            {
                ShipyardWriterElement e = input.Electrical[i];
                Span<byte> r = elec.AsSpan(4 + i * 12, 12);
                // The casts to ushort lose nothing, since Validate has placed each position inside
                // a grid of at most 4096 a side.
                BinaryPrimitives.WriteUInt16LittleEndian(r, (ushort)e.X);
                BinaryPrimitives.WriteUInt16LittleEndian(r[2..], (ushort)e.Y);
                BinaryPrimitives.WriteUInt32LittleEndian(r[4..], e.ColourKey);
                BinaryPrimitives.WriteUInt16LittleEndian(r[8..], e.Flags);
                BinaryPrimitives.WriteUInt16LittleEndian(r[10..], e.Group);
            }
            WriteChunk(stream, "ELEC"u8, elec);
        }

        if (input.Ropes.Count > 0)
        {
            var rope = new byte[4 + input.Ropes.Count * 16];
            BinaryPrimitives.WriteUInt32LittleEndian(rope, (uint)input.Ropes.Count);
            for (int i = 0; i < input.Ropes.Count; i++)
            {
                ShipyardWriterRope p = input.Ropes[i];
                // A record is 16 bytes but only 12 are filled; the last four stay zero from the
                // array's allocation.
                Span<byte> r = rope.AsSpan(4 + i * 16, 16);
                BinaryPrimitives.WriteUInt16LittleEndian(r, (ushort)p.X0);
                BinaryPrimitives.WriteUInt16LittleEndian(r[2..], (ushort)p.Y0);
                BinaryPrimitives.WriteUInt16LittleEndian(r[4..], (ushort)p.X1);
                BinaryPrimitives.WriteUInt16LittleEndian(r[6..], (ushort)p.Y1);
                BinaryPrimitives.WriteUInt32LittleEndian(r[8..], p.ColourKey);
            }
            WriteChunk(stream, "ROPE"u8, rope);
        }

        WriteChunk(stream, "META"u8, MetaJson(input));

        byte[] bytes = stream.ToArray();
        // Measured on the finished array, so header, chunk tags, lengths and padding all count
        // towards the limit.
        if (bytes.Length > MaxTotalBytes)
        {
            throw new ArgumentException($"The ship definition would be {bytes.Length} bytes, more than {MaxTotalBytes}.", nameof(input));
        }
        // The version must go in before the CRC is taken, because the checksum runs from byte 28
        // to the end. It leaves out the magic and its own four bytes.
        BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(28), FormatVersion);
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(24), Crc32.HashToUInt32(bytes.AsSpan(28)));
        return bytes;
    }

    private static void WriteChunk(Stream stream, ReadOnlySpan<byte> tag, ReadOnlySpan<byte> payload)
    {
        stream.Write(tag);
        Span<byte> length = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32LittleEndian(length, (uint)payload.Length);
        stream.Write(length);
        stream.Write(payload);
        // Pads the payload to a multiple of four, so the next tag starts aligned. A 3 x 3 ship has
        // 18 bytes of cells and gets 2 zeros; a 20-byte payload gets none, thanks to the outer
        // mask. The length written above excludes the padding.
        int pad = (4 - (payload.Length & 3)) & 3;
        for (int i = 0; i < pad; i++)
        {
            stream.WriteByte(0);
        }
    }

    private static byte[] MetaJson(ShipyardWriterInput input)
    {
        using var buffer = new MemoryStream();
        // The inner using block disposes the JSON writer, which flushes it, before the buffer is
        // read; otherwise the text could be cut short.
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("id", input.Id);
            json.WriteString("name", input.Name);
            // Optional values that are null are left out of the object, not written as JSON null.
            if (input.Author is not null) { json.WriteString("author", input.Author); }
            if (input.Year is int year) { json.WriteNumber("year", year); }
            if (input.Kind is not null) { json.WriteString("kind", input.Kind); }
            if (input.DraughtHint is float draught) { json.WriteNumber("draughtHint", draught); }
            json.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private static void Validate(ShipyardWriterInput input)
    {
        if (input.Width < 1 || input.Width > MaxSide || input.Height < 1 || input.Height > MaxSide
            || (long)input.Width * input.Height > MaxCells)
        {
            throw new ArgumentException($"Ship size {input.Width} x {input.Height} is out of range.", nameof(input));
        }
        // Written as a negated range so that NaN, which fails both comparisons, is refused too.
        if (!(input.CellSize >= 0.05f && input.CellSize <= 4f))
        {
            throw new ArgumentException($"Cell size {input.CellSize} m is outside 0.05..4.", nameof(input));
        }
        if (input.Palette.Count < 1 || input.Palette.Count > MaxPalette)
        {
            throw new ArgumentException($"A palette of {input.Palette.Count} colours is out of range.", nameof(input));
        }
        foreach (uint key in input.Palette)
        {
            RequireColourKey(key, "palette colour");
        }
        // RequireFilled indexes Cells by position, so this count must be proved before the
        // elements and ropes are checked.
        if (input.Cells.Count != input.Width * input.Height)
        {
            throw new ArgumentException($"{input.Cells.Count} cells do not fill a {input.Width} x {input.Height} grid.", nameof(input));
        }
        bool any = false;
        foreach (ushort cell in input.Cells)
        {
            if (cell == EmptyCell) { continue; }
            if (cell >= input.Palette.Count)
            {
                throw new ArgumentException($"Palette index {cell} is past the palette of {input.Palette.Count}.", nameof(input));
            }
            any = true;
        }
        if (!any)
        {
            throw new ArgumentException("A ship needs at least one structural cell.", nameof(input));
        }
        foreach (ShipyardWriterElement e in input.Electrical)
        {
            RequireFilled(input, e.X, e.Y, "Electrical element");
            RequireColourKey(e.ColourKey, "electrical colour");
        }
        foreach (ShipyardWriterRope r in input.Ropes)
        {
            RequireFilled(input, r.X0, r.Y0, "Rope start");
            RequireFilled(input, r.X1, r.Y1, "Rope end");
            RequireColourKey(r.ColourKey, "rope colour");
        }
        ArgumentNullException.ThrowIfNull(input.Id);
        ArgumentNullException.ThrowIfNull(input.Name);
        // A missing hint is fine. NaN and infinity are stopped here because JSON has no number for
        // them.
        if (input.DraughtHint is float d && !(float.IsFinite(d) && d >= 0))
        {
            throw new ArgumentException($"Draught hint {d} is not a finite, non-negative number.", nameof(input));
        }
    }

    private static void RequireFilled(ShipyardWriterInput input, int x, int y, string what)
    {
        // Casting to uint catches negatives with the same comparison: -1 becomes 4,294,967,295,
        // past any width. The cell lookup comes last, so it runs only for positions inside the
        // grid.
        if ((uint)x >= (uint)input.Width || (uint)y >= (uint)input.Height
            || input.Cells[y * input.Width + x] == EmptyCell)
        {
            throw new ArgumentException($"{what} at ({x}, {y}) is not on a filled cell.", "input");
        }
    }

    private static void RequireColourKey(uint key, string what)
    {
        // Colour keys use the low 24 bits, so a value with anything in the top byte, such as
        // 0xFF2E3A46, is refused and not masked.
        if (key > 0xFFFFFF)
        {
            throw new ArgumentException($"The {what} 0x{key:X8} is not a 24-bit colour key.", "input");
        }
    }
}
