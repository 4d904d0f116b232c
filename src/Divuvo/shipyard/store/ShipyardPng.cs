/*
 * Turns a top-down RGBA buffer into a complete PNG held in memory. Encode checks the buffer's
 * length, compresses the rows into one zlib stream, then has Chunk frame the header, the pixels
 * and the end mark in the order PNG demands. Nothing is kept between calls.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;

namespace Divuvo.Shipyard.Store;

/// <summary>The yard's pictures as PNG: 8-bit RGBA, one filter-less scanline after another.</summary>
public static class ShipyardPng
{
    private static ReadOnlySpan<byte> Signature => [137, 80, 78, 71, 13, 10, 26, 10];

    public static byte[] Encode(byte[] rgba, int w, int h)
    {
        if (w < 1 || h < 1 || rgba.Length != w * h * 4)
        {
            throw new ArgumentException("A " + w + " x " + h + " picture needs " + (w * h * 4) + " bytes", nameof(rgba));
        }

        using var raw = new MemoryStream();
        // Disposing the compressor writes its last block and checksum, so raw is read only after
        // this block; leaveOpen keeps raw usable.
        using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
        {
            for (int y = 0; y < h; y++)
            {
                // Each row starts with its filter type, 0 for none: a 2 x 2 picture compresses 2 *
                // (1 + 8) = 18 bytes.
                z.WriteByte(0);
                z.Write(rgba, y * w * 4, w * 4);
            }
        }

        using var png = new MemoryStream();
        png.Write(Signature);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        ihdr[8] = 8;
        ihdr[9] = 6;
        Chunk(png, "IHDR"u8, ihdr);
        Chunk(png, "IDAT"u8, raw.ToArray());
        Chunk(png, "IEND"u8, []);
        return png.ToArray();
    }

    private static void Chunk(Stream s, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> len = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        // The checksum covers type and data but not the length.
        var crc = new Crc32();
        crc.Append(type);
        crc.Append(data);
        s.Write(type);
        s.Write(data);
        Span<byte> sum = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(sum, crc.GetCurrentHashAsUInt32());
        s.Write(sum);
    }
}
