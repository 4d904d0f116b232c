/*
 * Compresses bytes into a zlib stream that depends on the input alone. Zlib walks the data once,
 * takes the longest match its hash chains offer at each position, and sends literals and matches
 * through Symbol to the BitWriter, which packs them into bytes. Header, block bits, symbols, end
 * mark, flush and checksum must follow in that order. Empty input still gives a valid stream of 8
 * bytes.
 */
namespace ShipBaker;

/// <summary>A small zlib encoder (LZ77 with hash chains, one block of fixed Huffman codes).
/// The baked pictures are compared byte for byte, so the encoder is our own: the runtime's zlib
/// may choose other matches on another machine.</summary>
public static class Deflate
{
    private const int Window = 32768, MinMatch = 3, MaxMatch = 258, ChainLimit = 48, HashBits = 15;

    /// <summary>
    /// Base and extra tables are read with the same index: a code stands for its base plus the
    /// value of its extra bits.
    /// </summary>
    private static readonly int[] LengthBase = [3, 4, 5, 6, 7, 8, 9, 10, 11, 13, 15, 17, 19, 23, 27, 31, 35, 43, 51, 59, 67, 83, 99, 115, 131, 163, 195, 227, 258];
    private static readonly int[] LengthExtra = [0, 0, 0, 0, 0, 0, 0, 0, 1, 1, 1, 1, 2, 2, 2, 2, 3, 3, 3, 3, 4, 4, 4, 4, 5, 5, 5, 5, 0];
    private static readonly int[] DistBase = [1, 2, 3, 4, 5, 7, 9, 13, 17, 25, 33, 49, 65, 97, 129, 193, 257, 385, 513, 769, 1025, 1537, 2049, 3073, 4097, 6145, 8193, 12289, 16385, 24577];
    private static readonly int[] DistExtra = [0, 0, 0, 0, 1, 1, 2, 2, 3, 3, 4, 4, 5, 5, 6, 6, 7, 7, 8, 8, 9, 9, 10, 10, 11, 11, 12, 12, 13, 13];

    public static byte[] Zlib(ReadOnlySpan<byte> data)
    {
        var w = new BitWriter(data.Length / 2 + 64);
        // The first byte announces deflate with a 32768-byte window, matching Window; the second
        // makes the pair a multiple of 31, as zlib requires.
        w.Bits(0x78, 8);
        w.Bits(0x01, 8);
        w.Bits(1, 1);  // final block
        w.Bits(1, 2);  // fixed Huffman codes
        // head holds the latest position for each hash, or -1; prev, indexed by position modulo
        // Window, links to the one before it.
        var head = new int[1 << HashBits];
        var prev = new int[Window];
        Array.Fill(head, -1);
        int i = 0;
        while (i < data.Length)
        {
            int bestLength = 0, bestDistance = 0;
            if (i + MinMatch <= data.Length)
            {
                int h = Hash(data, i);
                int candidate = head[h];
                int chain = 0;
                // Runs from the newest candidate to older ones. The distance test also ends the
                // walk before it reaches a link whose slot has been reused.
                while (candidate >= 0 && i - candidate <= Window && chain++ < ChainLimit)
                {
                    int max = Math.Min(MaxMatch, data.Length - i);
                    int length = 0;
                    // Comparing real bytes rules out hash collisions. The source may overlap the
                    // position itself, so a run of one byte matches at distance 1.
                    while (length < max && data[candidate + length] == data[i + length]) { length++; }
                    if (length > bestLength)
                    {
                        bestLength = length;
                        bestDistance = i - candidate;
                        if (length == max) { break; }
                    }
                    candidate = prev[candidate % Window];
                }
            }
            int advance = bestLength >= MinMatch ? bestLength : 1;
            if (bestLength >= MinMatch) { Match(w, bestLength, bestDistance); }
            else { Literal(w, data[i]); }
            // Positions inside a match are entered too, so later data can match them; the last two
            // bytes are left out because Hash reads three.
            for (int k = 0; k < advance; k++, i++)
            {
                if (i + MinMatch <= data.Length)
                {
                    int h = Hash(data, i);
                    prev[i % Window] = head[h];
                    head[h] = i;
                }
            }
        }
        Symbol(w, 256);
        // Byte bypasses the pending bits, so the partial byte has to go out before the checksum.
        w.Flush();
        uint adler = Adler32(data);
        w.Byte((byte)(adler >> 24));
        w.Byte((byte)(adler >> 16));
        w.Byte((byte)(adler >> 8));
        w.Byte((byte)adler);
        return w.ToArray();
    }

    private static int Hash(ReadOnlySpan<byte> d, int i) =>
        ((d[i] << 10) ^ (d[i + 1] << 5) ^ d[i + 2]) & ((1 << HashBits) - 1);

    private static void Literal(BitWriter w, byte b) => Symbol(w, b);

    private static void Symbol(BitWriter w, int s)
    {
        if (s < 144) { w.Huffman(0x30 + s, 8); }
        else if (s < 256) { w.Huffman(0x190 + s - 144, 9); }
        else if (s < 280) { w.Huffman(s - 256, 7); }
        else { w.Huffman(0xC0 + s - 280, 8); }
    }

    /// <summary>
    /// Length 20 at distance 10 picks base 19, symbol 269 with extra value 1, then base 9, code 6
    /// with extra value 1. Searching from the top gives length 258 its own code without extra bits.
    /// </summary>
    private static void Match(BitWriter w, int length, int distance)
    {
        int lc = LengthBase.Length - 1;
        while (LengthBase[lc] > length) { lc--; }
        Symbol(w, 257 + lc);
        w.Bits(length - LengthBase[lc], LengthExtra[lc]);
        int dc = DistBase.Length - 1;
        while (DistBase[dc] > distance) { dc--; }
        w.Huffman(dc, 5);
        w.Bits(distance - DistBase[dc], DistExtra[dc]);
    }

    private static uint Adler32(ReadOnlySpan<byte> data)
    {
        uint a = 1, b = 0;
        foreach (byte x in data)
        {
            // Reducing at each step keeps both sums below 65536, so they fit the two halves of the
            // result.
            a = (a + x) % 65521;
            b = (b + a) % 65521;
        }
        return b << 16 | a;
    }

    private sealed class BitWriter(int capacity)
    {
        private readonly MemoryStream _out = new(capacity);
        private uint _bits;
        private int _count;

        public void Bits(int value, int count)
        {
            for (int i = 0; i < count; i++)
            {
                // Fills each byte from its lowest bit upwards, as deflate expects.
                _bits |= (uint)((value >> i) & 1) << _count;
                if (++_count == 8) { _out.WriteByte((byte)_bits); _bits = 0; _count = 0; }
            }
        }

        /// <summary>Huffman codes go most significant bit first.</summary>
        public void Huffman(int code, int length)
        {
            for (int i = length - 1; i >= 0; i--) { Bits((code >> i) & 1, 1); }
        }

        public void Flush()
        {
            if (_count > 0) { _out.WriteByte((byte)_bits); _bits = 0; _count = 0; }
        }

        public void Byte(byte b) => _out.WriteByte(b);

        public byte[] ToArray() => _out.ToArray();
    }
}
