using System.Buffers.Binary;

namespace Divuvo.Engine.UI.Text;

/// <summary>
/// Whether a TrueType file is whole enough to hand to the rasteriser: its table directory and every table it names
/// lie inside the file, and the tables a face needs are there. A cut download or a failing disk otherwise surfaces as
/// an index out of range deep in the glyph reader, naming nothing.
/// </summary>
internal static class FontFileCheck
{
    private static readonly string[] s_required = ["cmap", "head", "hhea", "hmtx", "maxp"];

    /// <summary>Throws <see cref="InvalidDataException"/> with the reason when <paramref name="ttf"/> is damaged.</summary>
    public static void Validate(ReadOnlySpan<byte> ttf)
    {
        if (ttf.Length < 12)
        {
            throw new InvalidDataException("the file is too short for a font (" + ttf.Length + " bytes)");
        }
        uint version = BinaryPrimitives.ReadUInt32BigEndian(ttf);
        if (version is not (0x00010000u or 0x74727565u or 0x4F54544Fu))
        {
            throw new InvalidDataException("the file does not begin as a TrueType font");
        }
        int count = BinaryPrimitives.ReadUInt16BigEndian(ttf[4..]);
        if (count == 0 || 12 + count * 16 > ttf.Length)
        {
            throw new InvalidDataException("the table directory runs past the end of the file");
        }
        Span<bool> found = stackalloc bool[s_required.Length];
        bool glyf = false, loca = false, cff = false;
        for (int i = 0; i < count; i++)
        {
            ReadOnlySpan<byte> record = ttf.Slice(12 + i * 16, 16);
            string tag = System.Text.Encoding.ASCII.GetString(record[..4]);
            long offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            long length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if (offset + length > ttf.Length)
            {
                throw new InvalidDataException("table '" + tag + "' runs past the end of the file");
            }
            int required = Array.IndexOf(s_required, tag);
            if (required >= 0)
            {
                found[required] = true;
            }
            glyf |= tag == "glyf";
            loca |= tag == "loca";
            cff |= tag == "CFF ";
        }
        for (int i = 0; i < s_required.Length; i++)
        {
            if (!found[i])
            {
                throw new InvalidDataException("table '" + s_required[i] + "' is missing");
            }
        }
        if (!cff && !(glyf && loca))
        {
            throw new InvalidDataException("the glyph outlines are missing");
        }
    }
}
