using System.Runtime.InteropServices;

namespace Divuvo.Common;

/// <summary>
/// 64-bit FNV-1a, the game's one content hash: byte by byte it is the digest the simulation library publishes
/// over its streams, so the game can recompute it over what it copied; <see cref="Fold"/> takes a whole word in
/// one step for the game's own fingerprints (cloud projections, shipyard shapes, shutdown journals), which are
/// only ever compared with themselves.
/// </summary>
public static class DivuvoFnv1a
{
    public const ulong OffsetBasis = 0xcbf29ce484222325;
    public const ulong Prime = 0x100000001b3;

    /// <summary>The hash of the bytes in order; no bytes give the offset basis.</summary>
    public static ulong Hash(ReadOnlySpan<byte> bytes) => Append(OffsetBasis, bytes);

    /// <summary>Folds the bytes in order into a running hash.</summary>
    public static ulong Append(ulong state, ReadOnlySpan<byte> bytes)
    {
        foreach (byte b in bytes)
        {
            state = unchecked((state ^ b) * Prime);
        }

        return state;
    }

    /// <summary>Folds a value's little-endian bytes into a running hash.</summary>
    public static ulong Append<T>(ulong state, in T value)
        where T : unmanaged =>
        Append(state, MemoryMarshal.AsBytes(new ReadOnlySpan<T>(in value)));

    /// <summary>Folds a whole word into a running hash in one step.</summary>
    public static ulong Fold(ulong state, ulong word) => unchecked((state ^ word) * Prime);

    /// <summary>The 32-bit FNV-1a of a text's UTF-16 code units, one unit a step: a small seed, never a digest.</summary>
    public static uint Hash32(ReadOnlySpan<char> text) => Append32(OffsetBasis32, text);

    /// <summary>Folds a text's UTF-16 code units into a running 32-bit hash, one unit a step (a seed mixed with a
    /// name).</summary>
    public static uint Append32(uint state, ReadOnlySpan<char> text)
    {
        foreach (char c in text)
        {
            state = unchecked((state ^ c) * Prime32);
        }

        return state;
    }

    public const uint OffsetBasis32 = 2166136261;
    public const uint Prime32 = 16777619;
}
