/*
 * Converts between an RgbaImage and PNG bytes, entirely in memory. Encode filters the rows into
 * one buffer, compresses it through Zlib and frames the result with Chunk. Decode walks the
 * chunks, joins the image data, inflates it and then undoes the row filters, using Paeth as the
 * predictor for filter 4. The two directions differ in range: Encode writes only RGBA with filter
 * 1, while Decode also takes RGB and filters 0 to 4. No state is kept between calls.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;

namespace ShipBaker;

/// <summary>A small PNG codec for 8-bit RGBA pictures. The encoder always uses the Sub filter and the
/// runtime's zlib at its smallest size, so the same pixels give the same bytes with the same runtime;
/// the committed-fleet test notices when a runtime update changes them (bake again then).</summary>
public static class Png
{
    private static readonly byte[] Signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    public static byte[] Encode(RgbaImage image)
    {
        int stride = image.Width * 4;
        // Each row carries one extra leading byte for its filter type, so a 2 × 2 picture has a
        // stride of 8 and needs 18 bytes.
        var raw = new byte[(stride + 1) * image.Height];
        for (int y = 0; y < image.Height; y++)
        {
            int row = y * (stride + 1);
            raw[row] = 1; // Sub
            for (int i = 0; i < stride; i++)
            {
                byte current = image.Pixels[y * stride + i];
                // Four bytes back is the same channel of the pixel to the left; the first pixel of
                // a row has none and counts it as 0.
                byte left = i >= 4 ? image.Pixels[y * stride + i - 4] : (byte)0;
                // The cast must wrap modulo 256: current 10 and left 250 store 16, and decoding
                // gives 16 + 250 = 266, which wraps back to 10.
                raw[row + 1 + i] = (byte)(current - left);
            }
        }
        byte[] zipped = Zlib(raw);
        using var png = new MemoryStream();
        png.Write(Signature);
        var header = new byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(header, (uint)image.Width);
        BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(4), (uint)image.Height);
        header[8] = 8;  // bit depth
        header[9] = 6;  // RGBA
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", zipped);
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream s, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> head = stackalloc byte[8];
        BinaryPrimitives.WriteUInt32BigEndian(head, (uint)data.Length);
        for (int i = 0; i < 4; i++) { head[4 + i] = (byte)type[i]; }
        s.Write(head);
        s.Write(data);
        var crc = new Crc32();
        // The checksum covers the type and the data but not the length, so the first four bytes of
        // the head are left out.
        crc.Append(head[4..]);
        crc.Append(data);
        Span<byte> tail = stackalloc byte[4];
        // PNG wants the checksum big-endian, so it is taken as a number and written explicitly.
        BinaryPrimitives.WriteUInt32BigEndian(tail, crc.GetCurrentHashAsUInt32());
        s.Write(tail);
    }

    /// <summary>Decodes 8-bit RGB or RGBA pictures without interlacing, every filter type.</summary>
    public static RgbaImage Decode(byte[] png, string name)
    {
        if (png.Length < 8 || !png.AsSpan(0, 8).SequenceEqual(Signature))
        {
            throw new InvalidDataException(name + ": not a PNG file");
        }
        int width = 0, height = 0, channels = 0;
        using var idat = new MemoryStream();
        int at = 8;
        while (at + 8 <= png.Length)
        {
            int length = (int)BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at));
            string type = System.Text.Encoding.ASCII.GetString(png, at + 4, 4);
            // A length above int.MaxValue has turned negative in the cast and is refused here; the
            // 12 counts the length, type and checksum fields around the data.
            if (length < 0 || at + 12 + length > png.Length)
            {
                throw new InvalidDataException(name + ": truncated PNG chunk " + type);
            }
            ReadOnlySpan<byte> data = png.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = (int)BinaryPrimitives.ReadUInt32BigEndian(data);
                height = (int)BinaryPrimitives.ReadUInt32BigEndian(data[4..]);
                if (data[8] != 8 || data[12] != 0 || (data[9] != 6 && data[9] != 2))
                {
                    throw new InvalidDataException(name + ": only 8-bit RGB or RGBA PNG without interlacing is read");
                }
                channels = data[9] == 6 ? 4 : 3;
            }
            else if (type == "IDAT")
            {
                // The compressed stream may be split over several IDAT chunks at arbitrary points,
                // so the pieces are joined before inflating.
                idat.Write(data);
            }
            else if (type == "IEND")
            {
                break;
            }
            at += 12 + length;
        }
        // Both sizes are still 0 if no IHDR chunk was met.
        if (width <= 0 || height <= 0)
        {
            throw new InvalidDataException(name + ": PNG without a header");
        }
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        int stride = width * channels;
        var raw = new byte[(stride + 1) * height];
        int read = 0;
        // A decompressing stream may return fewer bytes than asked for, so reading repeats until
        // the buffer is full; 0 means the data ended early.
        while (read < raw.Length)
        {
            int n = z.Read(raw, read, raw.Length - read);
            if (n == 0) { throw new InvalidDataException(name + ": PNG pixel data is short"); }
            read += n;
        }
        var pixels = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            byte filter = raw[y * (stride + 1)];
            for (int i = 0; i < stride; i++)
            {
                int x = raw[y * (stride + 1) + 1 + i];
                // The neighbours left, above and above-left come from pixels already rebuilt,
                // which is why rows run top down and bytes left to right. Outside the picture they
                // count as 0.
                int a = i >= channels ? pixels[y * stride + i - channels] : 0;
                int b = y > 0 ? pixels[(y - 1) * stride + i] : 0;
                int c = i >= channels && y > 0 ? pixels[(y - 1) * stride + i - channels] : 0;
                int value = filter switch
                {
                    0 => x,
                    1 => x + a,
                    2 => x + b,
                    3 => x + ((a + b) >> 1),
                    4 => x + Paeth(a, b, c),
                    _ => throw new InvalidDataException(name + ": unknown PNG filter " + filter),
                };
                pixels[y * stride + i] = (byte)value;
            }
        }
        var image = new RgbaImage(width, height);
        for (int p = 0; p < width * height; p++)
        {
            image.Pixels[p * 4] = pixels[p * channels];
            image.Pixels[p * 4 + 1] = pixels[p * channels + 1];
            image.Pixels[p * 4 + 2] = pixels[p * channels + 2];
            image.Pixels[p * 4 + 3] = channels == 4 ? pixels[p * channels + 3] : (byte)255;
        }
        return image;
    }

    private static int Paeth(int a, int b, int c)
    {
        // With a = 10, b = 20, c = 12 the estimate is 18, the distances are 8, 2 and 6, and b
        // wins. Ties must go to a, then b, or the pixels would differ from what the encoder meant.
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static byte[] Zlib(byte[] data)
    {
        using var zipped = new MemoryStream(data.Length / 2 + 64);
        // The inner block disposes the compressor before the bytes are taken, because only then is
        // the end of the zlib stream written.
        using (var zlib = new ZLibStream(zipped, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            zlib.Write(data);
        }
        return zipped.ToArray();
    }
}
