using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace PelwickNative.Simulation;

/// <summary>FNV-1a 64 over raw little-endian bytes: the digest the game recomputes over copied streams.
/// The digest of nothing is the offset basis, never 0.</summary>
public static class Fnv1a
{
    public const ulong OffsetBasis = 0xCBF29CE484222325UL;
    public const ulong Prime = 0x100000001B3UL;

    public static ulong Hash(ReadOnlySpan<byte> bytes) => Append(OffsetBasis, bytes);

    public static ulong Hash<T>(ReadOnlySpan<T> items) where T : unmanaged =>
        Append(OffsetBasis, MemoryMarshal.AsBytes(items));

    public static ulong Append(ulong hash, ReadOnlySpan<byte> bytes)
    {
        // PERF: FNV is byte-serial by definition; unrolling by eight at least lets the loads run ahead.
        ref byte b = ref MemoryMarshal.GetReference(bytes);
        int n = bytes.Length, i = 0;
        for (; i + 8 <= n; i += 8)
        {
            hash = (hash ^ Unsafe.Add(ref b, i)) * Prime;
            hash = (hash ^ Unsafe.Add(ref b, i + 1)) * Prime;
            hash = (hash ^ Unsafe.Add(ref b, i + 2)) * Prime;
            hash = (hash ^ Unsafe.Add(ref b, i + 3)) * Prime;
            hash = (hash ^ Unsafe.Add(ref b, i + 4)) * Prime;
            hash = (hash ^ Unsafe.Add(ref b, i + 5)) * Prime;
            hash = (hash ^ Unsafe.Add(ref b, i + 6)) * Prime;
            hash = (hash ^ Unsafe.Add(ref b, i + 7)) * Prime;
        }
        for (; i < n; i++)
        {
            hash = (hash ^ Unsafe.Add(ref b, i)) * Prime;
        }

        return hash;
    }

    /// <summary>Two digests carried on over the same bytes at once, from two starting states: the same results as
    /// two calls of <see cref="Append(ulong, ReadOnlySpan{byte})"/>, in about the time of one, since the two
    /// multiply chains do not wait on each other.</summary>
    public static (ulong First, ulong Second) AppendPair(ulong first, ulong second, ReadOnlySpan<byte> bytes)
    {
        ref byte b = ref MemoryMarshal.GetReference(bytes);
        int n = bytes.Length, i = 0;
        for (; i + 4 <= n; i += 4)
        {
            byte b0 = Unsafe.Add(ref b, i), b1 = Unsafe.Add(ref b, i + 1), b2 = Unsafe.Add(ref b, i + 2), b3 = Unsafe.Add(ref b, i + 3);
            first = (first ^ b0) * Prime; second = (second ^ b0) * Prime;
            first = (first ^ b1) * Prime; second = (second ^ b1) * Prime;
            first = (first ^ b2) * Prime; second = (second ^ b2) * Prime;
            first = (first ^ b3) * Prime; second = (second ^ b3) * Prime;
        }
        for (; i < n; i++)
        {
            first = (first ^ Unsafe.Add(ref b, i)) * Prime;
            second = (second ^ Unsafe.Add(ref b, i)) * Prime;
        }
        return (first, second);
    }

    /// <summary>The digest of the words' little-endian bytes, the same as <see cref="Append(ulong, ReadOnlySpan{byte})"/>
    /// over them, in fewer steps where bytes are zero: a zero byte's step is a multiplication by the prime alone, so a run
    /// of e of them is one multiplication by the prime to the e. A word under 2¹⁶ (a point index, a ship id) takes two
    /// steps instead of four, one under 2⁸ (a flame's layer, a small ordinal) one, and a zero word none of its own.</summary>
    /// <remarks>PERF: the streams' digests are one chain of multiplications from the first byte to the last; this
    /// shortens the chain, the powers themselves are looked up off it.</remarks>
    public static ulong AppendWords(ulong hash, ReadOnlySpan<uint> words)
    {
        // PERF: the digest stays in a register from the first word to the last; carried through a reference into a
        // step a word, it went through memory on every word, which lengthened the chain by a store and a load.
        ulong[] powers = PrimePowers;
        int n = words.Length, i = 0;
        while (i < n && words[i] == 0)
        {
            i++;
        }

        ulong h = i > 0 ? hash * PrimePower(powers, 4L * i) : hash;
        while (i < n)
        {
            // Word i is not zero; the zero words after it join its last step.
            uint w = words[i];
            int j = i + 1;
            while (j < n && words[j] == 0)
            {
                j++;
            }

            long zeros = 4L * (j - i - 1);
            if (w >> 8 == 0)
            {
                h = (h ^ w) * PrimePower(powers, 4 + zeros);
            }
            else if (w >> 16 == 0)
            {
                h = (h ^ (w & 0xFF)) * Prime;
                h = (h ^ (w >> 8)) * PrimePower(powers, 3 + zeros);
            }
            else
            {
                h = (h ^ (w & 0xFF)) * Prime;
                h = (h ^ ((w >> 8) & 0xFF)) * Prime;
                h = (h ^ ((w >> 16) & 0xFF)) * Prime;
                h = (h ^ (w >> 24)) * PrimePower(powers, 1 + zeros);
            }

            i = j;
        }

        return h;
    }

    /// <summary>The digests of two streams at once, each carried on from its own state: the same results as two calls
    /// of <see cref="Append(ulong, ReadOnlySpan{byte})"/>, the two multiplication chains side by side, so the two cost
    /// about what the longer costs alone.</summary>
    public static void Append(ref ulong first, ReadOnlySpan<byte> a, ref ulong second, ReadOnlySpan<byte> b)
    {
        ref byte pa = ref MemoryMarshal.GetReference(a);
        ref byte pb = ref MemoryMarshal.GetReference(b);
        int n = Math.Min(a.Length, b.Length), i = 0;
        ulong x = first, y = second;
        for (; i + 4 <= n; i += 4)
        {
            x = (x ^ Unsafe.Add(ref pa, i)) * Prime; y = (y ^ Unsafe.Add(ref pb, i)) * Prime;
            x = (x ^ Unsafe.Add(ref pa, i + 1)) * Prime; y = (y ^ Unsafe.Add(ref pb, i + 1)) * Prime;
            x = (x ^ Unsafe.Add(ref pa, i + 2)) * Prime; y = (y ^ Unsafe.Add(ref pb, i + 2)) * Prime;
            x = (x ^ Unsafe.Add(ref pa, i + 3)) * Prime; y = (y ^ Unsafe.Add(ref pb, i + 3)) * Prime;
        }
        first = Append(x, a[i..]);
        second = Append(y, b[i..]);
    }

    /// <summary>Two digests carried on over the same words at once, from two starting states: the same results as two
    /// calls of <see cref="AppendWords"/>, the two chains side by side.</summary>
    public static (ulong First, ulong Second) AppendWordsPair(ulong first, ulong second, ReadOnlySpan<uint> words)
    {
        ulong[] powers = PrimePowers;
        int n = words.Length, i = 0;
        while (i < n && words[i] == 0)
        {
            i++;
        }

        if (i > 0)
        {
            ulong lead = PrimePower(powers, 4L * i);
            first *= lead;
            second *= lead;
        }
        while (i < n)
        {
            uint w = words[i];
            int j = i + 1;
            while (j < n && words[j] == 0)
            {
                j++;
            }

            long zeros = 4L * (j - i - 1);
            ulong b0 = w & 0xFF;
            if (w >> 8 == 0)
            {
                ulong tail = PrimePower(powers, 4 + zeros);
                first = (first ^ b0) * tail; second = (second ^ b0) * tail;
            }
            else if (w >> 16 == 0)
            {
                ulong tail = PrimePower(powers, 3 + zeros), b1 = w >> 8;
                first = (first ^ b0) * Prime; second = (second ^ b0) * Prime;
                first = (first ^ b1) * tail; second = (second ^ b1) * tail;
            }
            else
            {
                ulong tail = PrimePower(powers, 1 + zeros), b1 = (w >> 8) & 0xFF, b2 = (w >> 16) & 0xFF, b3 = w >> 24;
                first = (first ^ b0) * Prime; second = (second ^ b0) * Prime;
                first = (first ^ b1) * Prime; second = (second ^ b1) * Prime;
                first = (first ^ b2) * Prime; second = (second ^ b2) * Prime;
                first = (first ^ b3) * tail; second = (second ^ b3) * tail;
            }
            i = j;
        }
        return (first, second);
    }

    /// <summary>The prime to the e, modulo 2⁶⁴: what e zero bytes do to a digest.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ulong PrimePower(ulong[] powers, long e) => (ulong)e < (ulong)powers.Length ? powers[e] : PrimePowerBySquaring(e);

    /// <summary>The powers a run of zero bytes up to a few words long takes (the streams' elements are two or three words).</summary>
    private static readonly ulong[] PrimePowers = MakePrimePowers(68);

    private static ulong[] MakePrimePowers(int count)
    {
        var powers = new ulong[count];
        powers[0] = 1;
        for (int e = 1; e < count; e++)
        {
            powers[e] = powers[e - 1] * Prime;
        }

        return powers;
    }

    private static ulong PrimePowerBySquaring(long e)
    {
        ulong result = 1, b = Prime;
        for (; e > 0; e >>= 1, b *= b)
        {
            if ((e & 1) != 0)
            {
                result *= b;
            }
        }

        return result;
    }

    public static ulong Append<T>(ulong hash, ReadOnlySpan<T> items) where T : unmanaged =>
        Append(hash, MemoryMarshal.AsBytes(items));

    public static ulong AppendValue<T>(ulong hash, T value) where T : unmanaged =>
        Append(hash, MemoryMarshal.AsBytes(new ReadOnlySpan<T>(in value)));
}
