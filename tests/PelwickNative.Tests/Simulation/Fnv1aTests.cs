using System.Runtime.InteropServices;
using PelwickNative.Simulation;

namespace PelwickNative.Tests.Simulation;

/// <summary>The word digests skip the steps of zero bytes; the game recomputes every stream's digest byte by byte, so
/// they must agree with the plain byte-serial digest whatever the words hold.</summary>
public sealed class Fnv1aTests
{
    public static TheoryData<string, uint[]> Streams()
    {
        var random = new Random(7);
        // Point-index streams as the ships publish them: a ship id word, then two indices, over 2¹⁶ in the largest.
        var springs = new uint[3 * 700];
        for (int e = 0; e < 700; e++)
        {
            springs[3 * e] = e < 350 ? 0u : 1u;
            springs[3 * e + 1] = (uint)random.Next(0, 70000);
            springs[3 * e + 2] = (uint)random.Next(0, 300);
        }
        var mixed = new uint[1500];
        for (int i = 0; i < mixed.Length; i++)
        {
            mixed[i] = (random.Next(4)) switch { 0 => 0u, 1 => (uint)random.Next(1, 256), 2 => (uint)random.Next(256, 65536), _ => (uint)random.Next() | 0x10000u };
        }

        return new TheoryData<string, uint[]>
        {
            { "nothing", [] },
            { "zeros only", new uint[37] },
            { "a zero run longer than the powers looked up", [5, .. new uint[200], 9] },
            { "leading and trailing zeros", [0, 0, 0x1234, 0, 0] },
            { "bytes over the low half of a word", [0xDEADBEEF, 0x00010000, 0x0000FFFF, 0x00FF0000, 0x01000000, 0xFF] },
            { "small words with a zero low byte", [0x100, 0x200, 0, 0xFF00] },
            { "spring elements", springs },
            { "words of every size", mixed },
        };
    }

    [Theory]
    [MemberData(nameof(Streams))]
    public void WordDigestsAreTheByteDigests(string stream, uint[] words)
    {
        ReadOnlySpan<byte> bytes = MemoryMarshal.AsBytes(words.AsSpan());
        ulong from = 0x0123456789ABCDEFUL;
        Assert.True(Fnv1a.Hash(bytes) == Fnv1a.AppendWords(Fnv1a.OffsetBasis, words), stream);
        Assert.True(Fnv1a.Append(from, bytes) == Fnv1a.AppendWords(from, words), stream + ", carried on from another digest");
        var (first, second) = Fnv1a.AppendWordsPair(Fnv1a.OffsetBasis, from, words);
        Assert.True(first == Fnv1a.Hash(bytes) && second == Fnv1a.Append(from, bytes), stream + ", two digests side by side");
    }

    [Fact]
    public void TwoStreamsHashedSideBySideGiveEachItsOwnDigest()
    {
        // Streams of unequal lengths, so the longer runs on alone once the shorter ends (one of them empty, some not whole
        // words long).
        var all = Streams().Select(row => MemoryMarshal.AsBytes(((uint[])row[1]).AsSpan()).ToArray()).ToArray();
        for (int n = 0; n < all.Length; n++)
        {
            byte[] a = all[n], other = all[(n + 3) % all.Length];
            byte[] b = other.Length > 0 ? other[1..] : other;
            ulong ha = Fnv1a.OffsetBasis, hb = 0x0123456789ABCDEFUL;
            Fnv1a.Append(ref ha, a, ref hb, b);
            Assert.Equal(Fnv1a.Hash(a), ha);
            Assert.Equal(Fnv1a.Append(0x0123456789ABCDEFUL, b), hb);
        }
    }
}
