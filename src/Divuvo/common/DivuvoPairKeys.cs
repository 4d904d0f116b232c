namespace Divuvo.Common;

/// <summary>
/// Hashing for a key that packs two ints into one long (an edge's two point indices, a grid cell's column and row).
/// The default hash of a long folds the high word onto the low one, so neighbouring pairs hash to the few values
/// their exclusive or can take: a big hull's edges pile into a handful of buckets and counting them takes seconds.
/// This mixes all 64 bits first.
/// </summary>
public sealed class DivuvoPairKeys : IEqualityComparer<long>
{
    public static readonly DivuvoPairKeys Instance = new();

    private DivuvoPairKeys()
    {
    }

    public bool Equals(long x, long y) => x == y;

    public int GetHashCode(long key)
    {
        ulong h = unchecked((ulong)key * 0x9E3779B97F4A7C15UL);
        return (int)(h >> 32) ^ (int)h;
    }
}
