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
            hash = (hash ^ Unsafe.Add(ref b, i)) * Prime;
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

    public static ulong Append<T>(ulong hash, ReadOnlySpan<T> items) where T : unmanaged =>
        Append(hash, MemoryMarshal.AsBytes(items));

    public static ulong AppendValue<T>(ulong hash, T value) where T : unmanaged =>
        Append(hash, MemoryMarshal.AsBytes(new ReadOnlySpan<T>(in value)));
}
