namespace Divuvo.Presentation;

/// <summary>
/// Hashing for an edge key that packs its two point indices into one long. The default hash of a long folds the
/// high word onto the low one, so an edge between neighbouring points hashes to the few values their indices'
/// exclusive or can take: a big hull's edges pile into a handful of buckets and counting them takes seconds. This
/// mixes all 64 bits first.
/// </summary>
public sealed class DivuvoEdgeKeys : IEqualityComparer<long>
{
    public static readonly DivuvoEdgeKeys Instance = new();

    private DivuvoEdgeKeys()
    {
    }

    public bool Equals(long x, long y) => x == y;

    public int GetHashCode(long key)
    {
        ulong h = unchecked((ulong)key * 0x9E3779B97F4A7C15UL);
        return (int)(h >> 32) ^ (int)h;
    }
}
