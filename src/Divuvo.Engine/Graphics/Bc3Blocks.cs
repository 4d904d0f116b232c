using System.Buffers.Binary;

namespace Divuvo.Engine.Graphics;

/// <summary>
/// BC3 (DXT5) block compression: each 4 × 4 block of RGBA pixels becomes 16 bytes, a quarter of its RGBA size, that
/// the graphics card samples as it is. The alpha half keeps the block's lowest and highest alpha and eight steps
/// between them; the colour half keeps two 5:6:5 end colours on the block's main colour axis and four steps between.
/// Large effect atlases lose little by it (soft shapes, noisy colour) and take a quarter of the memory.
/// </summary>
public static class Bc3Blocks
{
    public const int BlockBytes = 16;

    /// <summary>Bytes of a picture of that size (both sides multiples of 4).</summary>
    public static int EncodedLength(int width, int height) => width / 4 * (height / 4) * BlockBytes;

    /// <summary>Whether a picture of that size can be kept in blocks.</summary>
    public static bool Fits(int width, int height) => width > 0 && height > 0 && width % 4 == 0 && height % 4 == 0;

    /// <summary>Encodes RGBA8 rows (in the order the texture keeps them) into blocks, rows of blocks in parallel.</summary>
    public static unsafe byte[] Encode(ReadOnlySpan<byte> rgba, int width, int height)
    {
        Check(rgba.Length, width, height);
        byte[] output = new byte[EncodedLength(width, height)];
        fixed (byte* source = rgba)
        fixed (byte* target = output)
        {
            EncodeInto(source, width, height, target);
        }

        return output;
    }

    /// <summary>Encodes <paramref name="width"/> × <paramref name="height"/> RGBA8 pixels at <paramref name="rgba"/>
    /// into <see cref="EncodedLength"/> bytes at <paramref name="blocks"/>, rows of blocks on pool threads.</summary>
    public static unsafe void EncodeInto(byte* rgba, int width, int height, byte* blocks)
    {
        Check(int.MaxValue, width, height);
        nint source = (nint)rgba, target = (nint)blocks;
        Parallel.For(0, height / 4, row => EncodeRow((byte*)source, width, row, (byte*)target));
    }

    private static void Check(int length, int width, int height)
    {
        if (!Fits(width, height))
        {
            throw new ArgumentException($"A {width}x{height} picture does not divide into 4x4 blocks.", nameof(width));
        }

        if (length < (long)width * height * 4)
        {
            throw new ArgumentException($"{length} bytes given, {width * height * 4} needed for {width}x{height} RGBA.", nameof(length));
        }
    }

    private static unsafe void EncodeRow(byte* rgba, int width, int blockRow, byte* output)
    {
        Span<byte> block = stackalloc byte[64];
        int blocksAcross = width / 4;
        for (int bx = 0; bx < blocksAcross; bx++)
        {
            for (int y = 0; y < 4; y++)
            {
                new ReadOnlySpan<byte>(rgba + ((long)(blockRow * 4 + y) * width + bx * 4) * 4, 16).CopyTo(block[(y * 16)..]);
            }

            EncodeBlock(block, new Span<byte>(output + (long)(blockRow * blocksAcross + bx) * BlockBytes, BlockBytes));
        }
    }

    /// <summary>One block: 16 RGBA pixels, rows top to bottom of the block as stored.</summary>
    public static void EncodeBlock(ReadOnlySpan<byte> pixels, Span<byte> output)
    {
        EncodeAlpha(pixels, output[..8]);
        EncodeColour(pixels, output[8..16]);
    }

    private static void EncodeAlpha(ReadOnlySpan<byte> px, Span<byte> output)
    {
        int lo = 255, hi = 0;
        for (int i = 0; i < 16; i++)
        {
            int a = px[i * 4 + 3];
            lo = Math.Min(lo, a);
            hi = Math.Max(hi, a);
        }

        output[0] = (byte)hi;
        output[1] = (byte)lo;
        ulong bits = 0;
        if (hi > lo)
        {
            // Eight levels from lo (step 0) to hi (step 7); code 0 is hi, 1 is lo, 2..7 the steps 6..1.
            for (int i = 0; i < 16; i++)
            {
                int a = px[i * 4 + 3];
                int step = ((a - lo) * 7 + (hi - lo) / 2) / (hi - lo);
                int code = step == 7 ? 0 : step == 0 ? 1 : 8 - step;
                bits |= (ulong)code << (3 * i);
            }
        }

        for (int b = 0; b < 6; b++)
        {
            output[2 + b] = (byte)(bits >> (8 * b));
        }
    }

    private static void EncodeColour(ReadOnlySpan<byte> px, Span<byte> output)
    {
        // Mean and covariance of the block's colours; the main axis by a few power steps.
        float mr = 0, mg = 0, mb = 0;
        for (int i = 0; i < 16; i++)
        {
            mr += px[i * 4];
            mg += px[i * 4 + 1];
            mb += px[i * 4 + 2];
        }

        mr /= 16f;
        mg /= 16f;
        mb /= 16f;
        float crr = 0, crg = 0, crb = 0, cgg = 0, cgb = 0, cbb = 0;
        for (int i = 0; i < 16; i++)
        {
            float r = px[i * 4] - mr, g = px[i * 4 + 1] - mg, b = px[i * 4 + 2] - mb;
            crr += r * r;
            crg += r * g;
            crb += r * b;
            cgg += g * g;
            cgb += g * b;
            cbb += b * b;
        }

        // Start from the covariance row of the channel that varies most: a start across the axis (grey against
        // a red and blue block) would give nothing.
        float ar = crr, ag = crg, ab = crb;
        if (cgg > crr && cgg >= cbb)
        {
            (ar, ag, ab) = (crg, cgg, cgb);
        }
        else if (cbb > crr && cbb > cgg)
        {
            (ar, ag, ab) = (crb, cgb, cbb);
        }

        for (int k = 0; k < 6; k++)
        {
            float nr = crr * ar + crg * ag + crb * ab;
            float ng = crg * ar + cgg * ag + cgb * ab;
            float nb = crb * ar + cgb * ag + cbb * ab;
            float len = MathF.Max(MathF.Abs(nr), MathF.Max(MathF.Abs(ng), MathF.Abs(nb)));
            if (len < 1e-6f)
            {
                break;
            }

            ar = nr / len;
            ag = ng / len;
            ab = nb / len;
        }

        // The extreme pixels along the axis are the end colours.
        float lo = float.MaxValue, hi = float.MinValue;
        int loAt = 0, hiAt = 0;
        for (int i = 0; i < 16; i++)
        {
            float t = px[i * 4] * ar + px[i * 4 + 1] * ag + px[i * 4 + 2] * ab;
            if (t < lo)
            {
                lo = t;
                loAt = i;
            }

            if (t > hi)
            {
                hi = t;
                hiAt = i;
            }
        }

        ushort c0 = To565(px[hiAt * 4], px[hiAt * 4 + 1], px[hiAt * 4 + 2]);
        ushort c1 = To565(px[loAt * 4], px[loAt * 4 + 1], px[loAt * 4 + 2]);
        uint codes = 0;
        if (c0 < c1)
        {
            (c0, c1) = (c1, c0);
        }

        if (c0 != c1)
        {
            // The palette as the card rebuilds it; each pixel takes the nearest of the four.
            Span<int> pal = stackalloc int[12];
            Palette(c0, c1, pal);

            for (int i = 0; i < 16; i++)
            {
                int best = 0, bestDistance = int.MaxValue;
                for (int p = 0; p < 4; p++)
                {
                    int dr = px[i * 4] - pal[p * 3], dg = px[i * 4 + 1] - pal[p * 3 + 1], db = px[i * 4 + 2] - pal[p * 3 + 2];
                    int d = dr * dr + dg * dg + db * db;
                    if (d < bestDistance)
                    {
                        bestDistance = d;
                        best = p;
                    }
                }

                codes |= (uint)best << (2 * i);
            }
        }

        BinaryPrimitives.WriteUInt16LittleEndian(output, c0);
        BinaryPrimitives.WriteUInt16LittleEndian(output[2..], c1);
        BinaryPrimitives.WriteUInt32LittleEndian(output[4..], codes);
    }

    /// <summary>A colour block's four colours as the card rebuilds them from its two ends, three ints each.</summary>
    private static void Palette(ushort c0, ushort c1, Span<int> pal)
    {
        From565(c0, out pal[0], out pal[1], out pal[2]);
        From565(c1, out pal[3], out pal[4], out pal[5]);
        for (int c = 0; c < 3; c++)
        {
            pal[6 + c] = (2 * pal[c] + pal[3 + c]) / 3;
            pal[9 + c] = (pal[c] + 2 * pal[3 + c]) / 3;
        }
    }

    /// <summary>Decodes blocks back to RGBA8 as the card samples them (for checks and measurements).</summary>
    public static byte[] Decode(ReadOnlySpan<byte> blocks, int width, int height)
    {
        byte[] rgba = new byte[width * height * 4];
        Span<int> pal = stackalloc int[12];
        Span<int> alpha = stackalloc int[8];
        int across = width / 4;
        for (int by = 0; by < height / 4; by++)
        {
            for (int bx = 0; bx < across; bx++)
            {
                ReadOnlySpan<byte> b = blocks.Slice((by * across + bx) * BlockBytes, BlockBytes);
                int a0 = b[0], a1 = b[1];
                alpha[0] = a0;
                alpha[1] = a1;
                for (int k = 1; k <= 6; k++)
                {
                    alpha[1 + k] = a0 > a1 ? ((7 - k) * a0 + k * a1) / 7 : k <= 4 ? ((5 - k) * a0 + k * a1) / 5 : k == 5 ? 0 : 255;
                }

                ulong abits = 0;
                for (int k = 0; k < 6; k++)
                {
                    abits |= (ulong)b[2 + k] << (8 * k);
                }

                ushort c0 = BinaryPrimitives.ReadUInt16LittleEndian(b[8..]);
                ushort c1 = BinaryPrimitives.ReadUInt16LittleEndian(b[10..]);
                uint codes = BinaryPrimitives.ReadUInt32LittleEndian(b[12..]);
                Palette(c0, c1, pal);

                for (int i = 0; i < 16; i++)
                {
                    int o = ((by * 4 + i / 4) * width + bx * 4 + i % 4) * 4;
                    int p = (int)((codes >> (2 * i)) & 3);
                    rgba[o] = (byte)pal[p * 3];
                    rgba[o + 1] = (byte)pal[p * 3 + 1];
                    rgba[o + 2] = (byte)pal[p * 3 + 2];
                    rgba[o + 3] = (byte)alpha[(int)((abits >> (3 * i)) & 7)];
                }
            }
        }

        return rgba;
    }

    private static ushort To565(int r, int g, int b) =>
        (ushort)((((r * 31 + 127) / 255) << 11) | (((g * 63 + 127) / 255) << 5) | ((b * 31 + 127) / 255));

    private static void From565(ushort c, out int r, out int g, out int b)
    {
        int r5 = c >> 11, g6 = (c >> 5) & 63, b5 = c & 31;
        r = (r5 << 3) | (r5 >> 2);
        g = (g6 << 2) | (g6 >> 4);
        b = (b5 << 3) | (b5 >> 2);
    }
}
