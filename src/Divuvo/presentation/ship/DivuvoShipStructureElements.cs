using static Divuvo.Native.NativeApi;

namespace Divuvo.Presentation;

/// <summary>What the structure layer of one ship draws: the loose springs (the ones no live triangle of the hull
/// covers), every rope, and the orphan points (with the debug switch, every point). A spring that is an edge of a
/// triangle, or the cross diagonal of two triangles sharing an edge, lies under the hull drawn over it, so it is left
/// out: an intact hull draws no springs at all, a broken one shows the sticks left standing. Rebuilt only when the
/// structure or the triangles change; the buffers are kept between rebuilds.</summary>
public sealed class DivuvoShipStructureElements
{
    public enum Kind : byte
    {
        Spring = 0,
        Rope = 1,
        Point = 2,
    }

    // Each edge of the hull's triangles with the corner opposite it in the first triangle that had it.
    private readonly Dictionary<ulong, int> _edges = new(EdgeKeys.Instance);
    private readonly HashSet<ulong> _diagonals = new(EdgeKeys.Instance);
    private int[] _a = [];
    private int[] _b = [];
    private Kind[] _kinds = [];

    /// <summary>Elements kept, springs first, then ropes, then points (the order they are drawn in).</summary>
    public int Count { get; private set; }

    public int SpringCount { get; private set; }

    public int RopeCount { get; private set; }

    public int PointCount { get; private set; }

    public ReadOnlySpan<int> A => _a.AsSpan(0, Count);

    /// <summary>The second end of a line; a point's own index again.</summary>
    public ReadOnlySpan<int> B => _b.AsSpan(0, Count);

    public ReadOnlySpan<Kind> Kinds => _kinds.AsSpan(0, Count);

    /// <summary>Takes the elements of ship <paramref name="shipId"/> from the streams of both ships; every index must
    /// name one of its <paramref name="pointCount"/> points, and the triangles must be whole.</summary>
    public void Build(uint shipId, int pointCount, ReadOnlySpan<uint> triangles, ReadOnlySpan<StructuralPointElement> orphans,
        ReadOnlySpan<StructuralLineElement> ropes, ReadOnlySpan<StructuralLineElement> springs, bool allPoints)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(pointCount);
        if (triangles.Length % 3 != 0)
        {
            throw new InvalidOperationException("Structure triangles do not describe whole triangles");
        }
        Count = SpringCount = RopeCount = PointCount = 0;
        _edges.Clear();
        _diagonals.Clear();
        for (int t = 0; t < triangles.Length; t += 3)
        {
            for (int k = 0; k < 3; k++)
            {
                uint u = triangles[t + k], v = triangles[t + (k + 1) % 3], w = triangles[t + (k + 2) % 3];
                if (u >= (uint)pointCount || v >= (uint)pointCount || w >= (uint)pointCount)
                {
                    throw new InvalidOperationException("Structure triangle names a point the ship does not have");
                }
                ulong edge = Key(u, v);
                if (_edges.TryGetValue(edge, out int other))
                {
                    _diagonals.Add(Key(w, (uint)other));
                }
                else
                {
                    _edges.Add(edge, (int)w);
                }
            }
        }

        foreach (ref readonly StructuralLineElement s in springs)
        {
            if (s.ShipId == shipId)
            {
                ulong key = Line(s, pointCount, "spring");
                if (!_edges.ContainsKey(key) && !_diagonals.Contains(key))
                {
                    Add(Kind.Spring, (int)s.PointIndexA, (int)s.PointIndexB);
                    SpringCount++;
                }
            }
        }
        foreach (ref readonly StructuralLineElement r in ropes)
        {
            if (r.ShipId == shipId)
            {
                Line(r, pointCount, "rope");
                Add(Kind.Rope, (int)r.PointIndexA, (int)r.PointIndexB);
                RopeCount++;
            }
        }
        if (allPoints)
        {
            for (int p = 0; p < pointCount; p++)
            {
                Add(Kind.Point, p, p);
            }
            PointCount = pointCount;
            return;
        }
        foreach (ref readonly StructuralPointElement o in orphans)
        {
            if (o.ShipId == shipId)
            {
                if (o.PointIndex >= (uint)pointCount)
                {
                    throw new InvalidOperationException("Native structural orphan names a point the ship does not have");
                }
                Add(Kind.Point, (int)o.PointIndex, (int)o.PointIndex);
                PointCount++;
            }
        }
    }

    // PERF: a key holds both ends' indices; ulong's own hash (the halves xor-ed) gives neighbouring points' edges a
    // handful of values and turns the lookups into long chains, so the bits are mixed first.
    private sealed class EdgeKeys : IEqualityComparer<ulong>
    {
        public static readonly EdgeKeys Instance = new();

        public bool Equals(ulong x, ulong y) => x == y;

        public int GetHashCode(ulong key) => (int)((key * 0x9E3779B97F4A7C15UL) >> 32);
    }

    private static ulong Key(uint a, uint b) => a < b ? ((ulong)a << 32) | b : ((ulong)b << 32) | a;

    private static ulong Line(in StructuralLineElement e, int pointCount, string what)
    {
        if (e.PointIndexA >= (uint)pointCount || e.PointIndexB >= (uint)pointCount)
        {
            throw new InvalidOperationException("Native structural " + what + " names a point the ship does not have");
        }
        return Key(e.PointIndexA, e.PointIndexB);
    }

    private void Add(Kind kind, int a, int b)
    {
        if (Count == _a.Length)
        {
            int grown = Math.Max(64, Count * 2);
            Array.Resize(ref _a, grown);
            Array.Resize(ref _b, grown);
            Array.Resize(ref _kinds, grown);
        }
        _a[Count] = a;
        _b[Count] = b;
        _kinds[Count] = kind;
        Count++;
    }
}
