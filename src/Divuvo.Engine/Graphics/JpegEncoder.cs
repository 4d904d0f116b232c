/*
 * Turns RGBA pixels into a complete JPEG file in one call to Encode. It scales the quantising
 * tables, builds the Huffman codes, writes the headers, then cuts the picture into 8 by 8 blocks
 * and passes each block's Y, Cb and Cr samples to Block. Block transforms, quantises and codes
 * them into a BitWriter over the same stream the headers went to. The headers must describe the
 * same tables and component order that Block is given, or a decoder misreads the data.
 */
namespace Divuvo.Engine.Graphics;

/// <summary>
/// A baseline JPEG writer (JFIF, 8-bit, no chroma subsampling, the standard Huffman tables and the standard quantising
/// tables scaled by the usual 1-100 quality) for RGBA pixels stored top row first. Raylib writes only PNG to memory, and
/// a photograph of the sea is several times smaller as a JPEG. It allocates its output and a few small tables, so it
/// belongs on a worker thread.
/// </summary>
public static class JpegEncoder
{
    /// <summary>
    /// Maps a position in the coded order to its row-major index in a block: entry 2 is 8, the
    /// first coefficient of the second row. WriteQuant and Block both read through it, so steps and
    /// coefficients keep the same order.
    /// </summary>
    private static readonly byte[] ZigZag =
    {
        0, 1, 8, 16, 9, 2, 3, 10, 17, 24, 32, 25, 18, 11, 4, 5, 12, 19, 26, 33, 40, 48, 41, 34, 27, 20, 13, 6, 7, 14, 21, 28,
        35, 42, 49, 56, 57, 50, 43, 36, 29, 22, 15, 23, 30, 37, 44, 51, 58, 59, 52, 45, 38, 31, 39, 46, 53, 60, 61, 54, 47, 55, 62, 63,
    };

    private static readonly byte[] LumaQuant =
    {
        16, 11, 10, 16, 24, 40, 51, 61, 12, 12, 14, 19, 26, 58, 60, 55, 14, 13, 16, 24, 40, 57, 69, 56, 14, 17, 22, 29, 51, 87, 80, 62,
        18, 22, 37, 56, 68, 109, 103, 77, 24, 35, 55, 64, 81, 104, 113, 92, 49, 64, 78, 87, 103, 121, 120, 101, 72, 92, 95, 98, 112, 100, 103, 99,
    };

    private static readonly byte[] ChromaQuant =
    {
        17, 18, 24, 47, 99, 99, 99, 99, 18, 21, 26, 66, 99, 99, 99, 99, 24, 26, 56, 99, 99, 99, 99, 99, 47, 66, 99, 99, 99, 99, 99, 99,
        99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99,
    };

    /// <summary>
    /// Entry n - 1 is how many codes have n bits. The counts must add up to the length of the
    /// matching values array, which sets the segment length in WriteHuffman.
    /// </summary>
    private static readonly byte[] DcLumaCounts = { 0, 1, 5, 1, 1, 1, 1, 1, 1, 0, 0, 0, 0, 0, 0, 0 };
    private static readonly byte[] DcChromaCounts = { 0, 3, 1, 1, 1, 1, 1, 1, 1, 1, 1, 0, 0, 0, 0, 0 };
    private static readonly byte[] DcValues = { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11 };
    private static readonly byte[] AcLumaCounts = { 0, 2, 1, 3, 3, 2, 4, 3, 5, 5, 4, 4, 0, 0, 1, 0x7d };

    private static readonly byte[] AcLumaValues =
    {
        0x01, 0x02, 0x03, 0x00, 0x04, 0x11, 0x05, 0x12, 0x21, 0x31, 0x41, 0x06, 0x13, 0x51, 0x61, 0x07, 0x22, 0x71, 0x14, 0x32, 0x81, 0x91, 0xa1, 0x08,
        0x23, 0x42, 0xb1, 0xc1, 0x15, 0x52, 0xd1, 0xf0, 0x24, 0x33, 0x62, 0x72, 0x82, 0x09, 0x0a, 0x16, 0x17, 0x18, 0x19, 0x1a, 0x25, 0x26, 0x27, 0x28,
        0x29, 0x2a, 0x34, 0x35, 0x36, 0x37, 0x38, 0x39, 0x3a, 0x43, 0x44, 0x45, 0x46, 0x47, 0x48, 0x49, 0x4a, 0x53, 0x54, 0x55, 0x56, 0x57, 0x58, 0x59,
        0x5a, 0x63, 0x64, 0x65, 0x66, 0x67, 0x68, 0x69, 0x6a, 0x73, 0x74, 0x75, 0x76, 0x77, 0x78, 0x79, 0x7a, 0x83, 0x84, 0x85, 0x86, 0x87, 0x88, 0x89,
        0x8a, 0x92, 0x93, 0x94, 0x95, 0x96, 0x97, 0x98, 0x99, 0x9a, 0xa2, 0xa3, 0xa4, 0xa5, 0xa6, 0xa7, 0xa8, 0xa9, 0xaa, 0xb2, 0xb3, 0xb4, 0xb5, 0xb6,
        0xb7, 0xb8, 0xb9, 0xba, 0xc2, 0xc3, 0xc4, 0xc5, 0xc6, 0xc7, 0xc8, 0xc9, 0xca, 0xd2, 0xd3, 0xd4, 0xd5, 0xd6, 0xd7, 0xd8, 0xd9, 0xda, 0xe1, 0xe2,
        0xe3, 0xe4, 0xe5, 0xe6, 0xe7, 0xe8, 0xe9, 0xea, 0xf1, 0xf2, 0xf3, 0xf4, 0xf5, 0xf6, 0xf7, 0xf8, 0xf9, 0xfa,
    };

    private static readonly byte[] AcChromaCounts = { 0, 2, 1, 2, 4, 4, 3, 4, 7, 5, 4, 4, 0, 1, 2, 0x77 };

    private static readonly byte[] AcChromaValues =
    {
        0x00, 0x01, 0x02, 0x03, 0x11, 0x04, 0x05, 0x21, 0x31, 0x06, 0x12, 0x41, 0x51, 0x07, 0x61, 0x71, 0x13, 0x22, 0x32, 0x81, 0x08, 0x14, 0x42, 0x91,
        0xa1, 0xb1, 0xc1, 0x09, 0x23, 0x33, 0x52, 0xf0, 0x15, 0x62, 0x72, 0xd1, 0x0a, 0x16, 0x24, 0x34, 0xe1, 0x25, 0xf1, 0x17, 0x18, 0x19, 0x1a, 0x26,
        0x27, 0x28, 0x29, 0x2a, 0x35, 0x36, 0x37, 0x38, 0x39, 0x3a, 0x43, 0x44, 0x45, 0x46, 0x47, 0x48, 0x49, 0x4a, 0x53, 0x54, 0x55, 0x56, 0x57, 0x58,
        0x59, 0x5a, 0x63, 0x64, 0x65, 0x66, 0x67, 0x68, 0x69, 0x6a, 0x73, 0x74, 0x75, 0x76, 0x77, 0x78, 0x79, 0x7a, 0x82, 0x83, 0x84, 0x85, 0x86, 0x87,
        0x88, 0x89, 0x8a, 0x92, 0x93, 0x94, 0x95, 0x96, 0x97, 0x98, 0x99, 0x9a, 0xa2, 0xa3, 0xa4, 0xa5, 0xa6, 0xa7, 0xa8, 0xa9, 0xaa, 0xb2, 0xb3, 0xb4,
        0xb5, 0xb6, 0xb7, 0xb8, 0xb9, 0xba, 0xc2, 0xc3, 0xc4, 0xc5, 0xc6, 0xc7, 0xc8, 0xc9, 0xca, 0xd2, 0xd3, 0xd4, 0xd5, 0xd6, 0xd7, 0xd8, 0xd9, 0xda,
        0xe2, 0xe3, 0xe4, 0xe5, 0xe6, 0xe7, 0xe8, 0xe9, 0xea, 0xf2, 0xf3, 0xf4, 0xf5, 0xf6, 0xf7, 0xf8, 0xf9, 0xfa,
    };

    private static readonly float[] Cosines = BuildCosines();

    /// <summary>The pixels (RGBA, <paramref name="width"/> × <paramref name="height"/>, top row first) as a JPEG file of
    /// <paramref name="quality"/> (1 to 100).</summary>
    public static byte[] Encode(ReadOnlySpan<byte> rgba, int width, int height, int quality)
    {
        if (width < 1 || height < 1 || width > 65535 || height > 65535)
        {
            throw new ArgumentOutOfRangeException(nameof(width), "A JPEG is 1 to 65535 pixels on each side.");
        }

        // Multiplied as long so that large sides cannot wrap. A span's length is an int, so
        // passing this check also means the byte offsets computed below fit in an int.
        if (rgba.Length < (long)width * height * 4)
        {
            throw new ArgumentException("Fewer pixels than the picture's size.", nameof(rgba));
        }

        // Out-of-range qualities are pulled in rather than refused; a 0 reaching Scaled would
        // divide by zero.
        quality = Math.Clamp(quality, 1, 100);
        byte[] luma = Scaled(LumaQuant, quality), chroma = Scaled(ChromaQuant, quality);
        var dcLuma = new Huffman(DcLumaCounts, DcValues);
        var dcChroma = new Huffman(DcChromaCounts, DcValues);
        var acLuma = new Huffman(AcLumaCounts, AcLumaValues);
        var acChroma = new Huffman(AcChromaCounts, AcChromaValues);
        var output = new MemoryStream((width * height / 4) + 1024);
        WriteHeaders(output, width, height, luma, chroma);
        var bits = new BitWriter(output);
        Span<float> y = stackalloc float[64], cb = stackalloc float[64], cr = stackalloc float[64];
        Span<float> scratch = stackalloc float[64];
        Span<int> coefficients = stackalloc int[64];
        float[] lumaDivisors = Divisors(luma), chromaDivisors = Divisors(chroma);
        // The last quantised DC value of each component. A block codes only its difference from
        // this, so the three stay separate and start at 0, as a decoder's do.
        int dcY = 0, dcCb = 0, dcCr = 0;
        for (int by = 0; by < height; by += 8)
        {
            for (int bx = 0; bx < width; bx += 8)
            {
                // The picture's edge pixels stand in for the part of a block past its edge.
                for (int j = 0; j < 8; j++)
                {
                    int row = Math.Min(by + j, height - 1) * width;
                    for (int i = 0; i < 8; i++)
                    {
                        int p = (row + Math.Min(bx + i, width - 1)) * 4;
                        float r = rgba[p], g = rgba[p + 1], b = rgba[p + 2];
                        int k = (j * 8) + i;
                        // Samples are centred on zero for the transform: white gives 255 - 128 =
                        // 127, black -128. The weights of cb and of cr each sum to 0, so greys
                        // come out at about 0 without a shift.
                        y[k] = (0.299f * r) + (0.587f * g) + (0.114f * b) - 128f;
                        cb[k] = (-0.168736f * r) - (0.331264f * g) + (0.5f * b);
                        cr[k] = (0.5f * r) - (0.418688f * g) - (0.081312f * b);
                    }
                }

                dcY = Block(bits, y, scratch, coefficients, lumaDivisors, dcY, dcLuma, acLuma);
                dcCb = Block(bits, cb, scratch, coefficients, chromaDivisors, dcCb, dcChroma, acChroma);
                dcCr = Block(bits, cr, scratch, coefficients, chromaDivisors, dcCr, dcChroma, acChroma);
            }
        }

        // Pending bits must reach the stream before the end marker, which bypasses the bit writer
        // and so gets no stuffed zero after its 0xFF.
        bits.Flush();
        output.WriteByte(0xFF);
        output.WriteByte(0xD9);
        return output.ToArray();
    }

    /// <summary>The IJG scaling of a base table: 50 keeps it, 100 makes every step 1.</summary>
    private static byte[] Scaled(byte[] table, int quality)
    {
        // A percentage: quality 75 gives 50 and quality 10 gives 500, so a base step of 16 becomes
        // 8 or 80.
        int scale = quality < 50 ? 5000 / quality : 200 - (2 * quality);
        var scaled = new byte[64];
        for (int i = 0; i < 64; i++)
        {
            // Adding 50 rounds to the nearest step. The clamp keeps it above 0 and within a byte:
            // at quality 100 the sum is 50 / 100 = 0, which Divisors would turn into infinity, and
            // at quality 1 a step of 16 becomes 800 and is cut to 255.
            scaled[i] = (byte)Math.Clamp(((table[i] * scale) + 50) / 100, 1, 255);
        }

        return scaled;
    }

    private static float[] Divisors(byte[] table)
    {
        var divisors = new float[64];
        for (int i = 0; i < 64; i++)
        {
            divisors[i] = 1f / table[i];
        }

        return divisors;
    }

    private static float[] BuildCosines()
    {
        // c[u * 8 + x] = C(u) / 2 * cos((2x + 1) u pi / 16): one pass of the separable DCT.
        var c = new float[64];
        for (int u = 0; u < 8; u++)
        {
            float cu = u == 0 ? 1f / MathF.Sqrt(2f) : 1f;
            for (int x = 0; x < 8; x++)
            {
                c[(u * 8) + x] = cu / 2f * MathF.Cos(((2 * x) + 1) * u * MathF.PI / 16f);
            }
        }

        return c;
    }

    /// <summary>
    /// Codes one component's block and returns its quantised DC value, which the caller passes back
    /// as previousDc for that component's next block. A flat block of 100 gives a DC term of 800;
    /// with a step of 16 that is 50, the other coefficients round to 0, and only a DC code, its
    /// extra bits and one end-of-block code are written.
    /// </summary>
    private static int Block(BitWriter bits, Span<float> samples, Span<float> scratch, Span<int> coefficients, float[] divisors, int previousDc,
        Huffman dc, Huffman ac)
    {
        float[] c = Cosines;
        // Rows, then columns.
        for (int j = 0; j < 8; j++)
        {
            for (int u = 0; u < 8; u++)
            {
                float sum = 0f;
                for (int x = 0; x < 8; x++)
                {
                    sum += samples[(j * 8) + x] * c[(u * 8) + x];
                }

                scratch[(j * 8) + u] = sum;
            }
        }

        for (int u = 0; u < 8; u++)
        {
            for (int v = 0; v < 8; v++)
            {
                float sum = 0f;
                for (int yy = 0; yy < 8; yy++)
                {
                    sum += scratch[(yy * 8) + u] * c[(v * 8) + yy];
                }

                int natural = (v * 8) + u;
                coefficients[natural] = (int)MathF.Round(sum * divisors[natural]);
            }
        }

        int dcValue = coefficients[0];
        int diff = dcValue - previousDc;
        int size = Magnitude(diff);
        bits.Write(dc.Codes[size], dc.Lengths[size]);
        bits.WriteValue(diff, size);
        int run = 0;
        for (int k = 1; k < 64; k++)
        {
            int value = coefficients[ZigZag[k]];
            if (value == 0)
            {
                run++;
                continue;
            }

            // A symbol's high four bits hold a run of at most 15, so longer runs are cut by 0xF0,
            // which stands for 16 zeros. Eighteen zeros before a 5 write 0xF0 once, leave run at
            // 2, then give symbol 0x23 (run 2, size 3). Waiting for a non-zero value keeps
            // trailing zeros out of this.
            while (run > 15)
            {
                bits.Write(ac.Codes[0xF0], ac.Lengths[0xF0]);
                run -= 16;
            }

            int s = Magnitude(value);
            int symbol = (run << 4) | s;
            bits.Write(ac.Codes[symbol], ac.Lengths[symbol]);
            bits.WriteValue(value, s);
            run = 0;
        }

        // Symbol 0 ends the block in place of its trailing zeros. When coefficient 63 is non-zero,
        // run is 0 and nothing is written, because the decoder has already counted 64.
        if (run > 0)
        {
            bits.Write(ac.Codes[0], ac.Lengths[0]);
        }

        return dcValue;
    }

    /// <summary>
    /// Bits needed for the absolute value: 0 gives 0, 1 gives 1, 5 gives 3, 50 gives 6.
    /// </summary>
    private static int Magnitude(int value)
    {
        int v = Math.Abs(value), size = 0;
        while (v > 0)
        {
            size++;
            v >>= 1;
        }

        return size;
    }

    private static void WriteHeaders(Stream s, int width, int height, byte[] luma, byte[] chroma)
    {
        s.Write([0xFF, 0xD8]);
        // JFIF 1.1, no density, no thumbnail.
        s.Write([0xFF, 0xE0, 0, 16, (byte)'J', (byte)'F', (byte)'I', (byte)'F', 0, 1, 1, 0, 0, 1, 0, 1, 0, 0]);
        WriteQuant(s, 0, luma);
        WriteQuant(s, 1, chroma);
        // Height comes before width, high byte first. Component 1 uses quantising table 0,
        // components 2 and 3 table 1, the ids written just above.
        s.Write([0xFF, 0xC0, 0, 17, 8, (byte)(height >> 8), (byte)height, (byte)(width >> 8), (byte)width, 3, 1, 0x11, 0, 2, 0x11, 1, 3, 0x11, 1]);
        WriteHuffman(s, 0x00, DcLumaCounts, DcValues);
        WriteHuffman(s, 0x10, AcLumaCounts, AcLumaValues);
        WriteHuffman(s, 0x01, DcChromaCounts, DcValues);
        WriteHuffman(s, 0x11, AcChromaCounts, AcChromaValues);
        s.Write([0xFF, 0xDA, 0, 12, 3, 1, 0x00, 2, 0x11, 3, 0x11, 0, 63, 0]);
    }

    private static void WriteQuant(Stream s, byte id, byte[] table)
    {
        s.Write([0xFF, 0xDB, 0, 67, id]);
        for (int k = 0; k < 64; k++)
        {
            s.WriteByte(table[ZigZag[k]]);
        }
    }

    /// <summary>
    /// The high half of classAndId is 0 for DC and 1 for AC; the low half is the table id the scan
    /// header refers to. Twelve DC symbols give a length of 31.
    /// </summary>
    private static void WriteHuffman(Stream s, byte classAndId, byte[] counts, byte[] values)
    {
        int length = 2 + 1 + 16 + values.Length;
        s.Write([0xFF, 0xC4, (byte)(length >> 8), (byte)length, classAndId]);
        s.Write(counts);
        s.Write(values);
    }

    /// <summary>The canonical codes of a table given by its code counts per length and its symbols.</summary>
    private sealed class Huffman
    {
        public readonly int[] Codes = new int[256];
        public readonly int[] Lengths = new int[256];

        /// <summary>
        /// Codes of one length are consecutive, and moving to the next length appends a zero bit.
        /// With DcLumaCounts, symbol 0 gets 00; code goes to 1 and shifts to 010, so symbols 1 to 5
        /// get 010 to 110; then 7 shifts to 1110 for symbol 6. A decoder rebuilds the codes from
        /// the counts and values in the header, so this order must not change.
        /// </summary>
        public Huffman(byte[] counts, byte[] values)
        {
            int code = 0, k = 0;
            for (int length = 1; length <= 16; length++)
            {
                for (int i = 0; i < counts[length - 1]; i++)
                {
                    Codes[values[k]] = code;
                    Lengths[values[k]] = length;
                    code++;
                    k++;
                }

                code <<= 1;
            }
        }
    }

    /// <summary>Writes bits most significant first, stuffing a zero after every 0xFF byte of the entropy-coded data.</summary>
    private sealed class BitWriter(Stream output)
    {
        /// <summary>
        /// Holds the _count bits, 0 to 7 between calls, that do not yet fill a byte.
        /// </summary>
        private int _buffer;
        private int _count;

        public void Write(int code, int length)
        {
            for (int i = length - 1; i >= 0; i--)
            {
                _buffer = (_buffer << 1) | ((code >> i) & 1);
                if (++_count == 8)
                {
                    Emit();
                }
            }
        }

        /// <summary>A coefficient's extra bits: the value itself when positive, its ones' complement when negative.</summary>
        public void WriteValue(int value, int size)
        {
            if (size > 0)
            {
                // With size 6, 50 is written as 110010 and -50 as -50 + 64 - 1 = 13, or 001101;
                // the leading bit tells the decoder the sign.
                Write(value < 0 ? value + (1 << size) - 1 : value, size);
            }
        }

        public void Flush()
        {
            // Fill the last byte with ones, as the format asks.
            while (_count != 0)
            {
                Write(1, 1);
            }
        }

        /// <summary>
        /// Reached with exactly eight bits gathered. The stuffed zero stops a decoder from taking a
        /// data byte of 0xFF for the start of a marker.
        /// </summary>
        private void Emit()
        {
            byte b = (byte)_buffer;
            output.WriteByte(b);
            if (b == 0xFF)
            {
                output.WriteByte(0);
            }

            _buffer = 0;
            _count = 0;
        }
    }
}
