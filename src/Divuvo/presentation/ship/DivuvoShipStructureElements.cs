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

    // The triangles at each point: those of point p are _pointTriangles[_firstTriangle[p].._firstTriangle[p + 1]].
    private int[] _firstTriangle = [];
    private int[] _pointTriangles = [];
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
        IndexTriangles(pointCount, triangles);

        foreach (ref readonly StructuralLineElement s in springs)
        {
            if (s.ShipId == shipId)
            {
                Line(s, pointCount, "spring");
                if (!Covered(triangles, (int)s.PointIndexA, (int)s.PointIndexB))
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

    // PERF: a counting sort of the triangles by corner, without hashing: a break on a big hull rebuilds this often.
    private void IndexTriangles(int pointCount, ReadOnlySpan<uint> triangles)
    {
        if (_firstTriangle.Length < pointCount + 1)
        {
            _firstTriangle = new int[pointCount + 1];
        }
        if (_pointTriangles.Length < triangles.Length)
        {
            _pointTriangles = new int[triangles.Length];
        }
        Span<int> first = _firstTriangle.AsSpan(0, pointCount + 1);
        first.Clear();
        foreach (uint corner in triangles)
        {
            if (corner >= (uint)pointCount)
            {
                throw new InvalidOperationException("Structure triangle names a point the ship does not have");
            }
            first[(int)corner + 1]++;
        }
        for (int p = 0; p < pointCount; p++)
        {
            first[p + 1] += first[p];
        }
        for (int i = 0; i < triangles.Length; i++)
        {
            _pointTriangles[first[(int)triangles[i]]++] = i / 3;
        }
        // The fill moved every start on by its point's count: each now holds the next point's start.
        for (int p = pointCount; p > 0; p--)
        {
            first[p] = first[p - 1];
        }
        first[0] = 0;
    }

    // Whether a triangle has a-b as an edge, or a and b are the far corners of two triangles sharing their other edge.
    private bool Covered(ReadOnlySpan<uint> triangles, int a, int b)
    {
        ReadOnlySpan<int> atA = _pointTriangles.AsSpan(_firstTriangle[a], _firstTriangle[a + 1] - _firstTriangle[a]);
        foreach (int t in atA)
        {
            if (Has(triangles, t, (uint)b))
            {
                return true;
            }
        }
        ReadOnlySpan<int> atB = _pointTriangles.AsSpan(_firstTriangle[b], _firstTriangle[b + 1] - _firstTriangle[b]);
        foreach (int t in atA)
        {
            // The edge of t that a does not touch.
            int k = triangles[3 * t] == (uint)a ? 0 : triangles[3 * t + 1] == (uint)a ? 1 : 2;
            uint c = triangles[3 * t + (k + 1) % 3], d = triangles[3 * t + (k + 2) % 3];
            foreach (int u in atB)
            {
                if (Has(triangles, u, c) && Has(triangles, u, d))
                {
                    return true;
                }
            }
        }
        return false;
    }

    private static bool Has(ReadOnlySpan<uint> triangles, int t, uint point) =>
        triangles[3 * t] == point || triangles[3 * t + 1] == point || triangles[3 * t + 2] == point;

    private static void Line(in StructuralLineElement e, int pointCount, string what)
    {
        if (e.PointIndexA >= (uint)pointCount || e.PointIndexB >= (uint)pointCount)
        {
            throw new InvalidOperationException("Native structural " + what + " names a point the ship does not have");
        }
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
