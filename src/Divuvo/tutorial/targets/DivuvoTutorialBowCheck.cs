using Divuvo.Common;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tutorial;

/// <summary>
/// Whether the hammer has cut the bow off the hull: the ship's points joined through its triangles, springs and
/// ropes, the stem point ahead of the bow line and the stern point in different pieces, and what came off big
/// enough (120 points) to be a bow rather than a splinter. What came off is the stem's piece, or, when the caller
/// marks the points that stood ahead of the bow line, every one of them still held in the ship's structure that no
/// longer holds to the stern: a bow that breaks up as it falls away is still a bow cut off. The arrays grow with the
/// point count and are reused.
/// </summary>
public sealed class DivuvoTutorialBowCheck
{
    public const int BowPieceMinimumPoints = 120;

    private int[] _parent = Array.Empty<int>();
    private int[] _size = Array.Empty<int>();
    private int _joinedCount;

    public int Checks { get; private set; }

    public int PieceSize { get; private set; }

    public int Triangles { get; private set; }

    public int Springs { get; private set; }

    public int Ropes { get; private set; }

    public void Clear()
    {
        Checks = 0;
        PieceSize = 0;
        Triangles = Springs = Ropes = 0;
    }

    /// <summary>False without counting when a reference point lies outside the ship's points.</summary>
    public bool Check(int pointCount, int stemPoint, int sternPoint, ReadOnlySpan<uint> triangleIndices, ReadOnlySpan<StructuralLineElement> springs,
        ReadOnlySpan<StructuralLineElement> ropes) => Check(pointCount, stemPoint, sternPoint, triangleIndices, springs, ropes, ReadOnlySpan<bool>.Empty);

    /// <summary>As above; <paramref name="aheadOfBowLine"/> marks the points that stood ahead of the bow line (empty:
    /// only the stem's piece counts).</summary>
    public bool Check(int pointCount, int stemPoint, int sternPoint, ReadOnlySpan<uint> triangleIndices, ReadOnlySpan<StructuralLineElement> springs,
        ReadOnlySpan<StructuralLineElement> ropes, ReadOnlySpan<bool> aheadOfBowLine)
    {
        if (pointCount <= 0 || stemPoint < 0 || sternPoint < 0 || stemPoint >= pointCount || sternPoint >= pointCount)
        {
            return false;
        }

        if (_parent.Length < pointCount)
        {
            _parent = new int[pointCount];
            _size = new int[pointCount];
        }

        _joinedCount = 0;
        Span<int> parent = _parent.AsSpan(0, pointCount);
        Span<int> size = _size.AsSpan(0, pointCount);
        DivuvoUnionFind.Reset(parent);
        size.Fill(1);
        uint n = (uint)pointCount;
        for (int i = 0; i + 2 < triangleIndices.Length; i += 3)
        {
            uint a = triangleIndices[i], b = triangleIndices[i + 1], c = triangleIndices[i + 2];
            if (a < n && b < n && c < n)
            {
                DivuvoUnionFind.Union(parent, size, (int)a, (int)b);
                DivuvoUnionFind.Union(parent, size, (int)b, (int)c);
            }
        }

        Join(parent, size, springs, n);
        Join(parent, size, ropes, n);
        Checks++;
        Springs = springs.Length;
        Ropes = ropes.Length;
        Triangles = triangleIndices.Length / 3;
        int stem = DivuvoUnionFind.Find(parent, stemPoint);
        int stern = DivuvoUnionFind.Find(parent, sternPoint);
        PieceSize = stem == stern || aheadOfBowLine.IsEmpty ? size[stem] : CutOff(parent, size, stern, aheadOfBowLine);
        return stem != stern && PieceSize >= BowPieceMinimumPoints;
    }

    /// <summary>Points marked ahead of the bow line that are not in the stern's piece. A point the hammer broke out
    /// of everything (a piece of one) is gone, not cut off.</summary>
    private static int CutOff(Span<int> parent, Span<int> size, int stern, ReadOnlySpan<bool> ahead)
    {
        int cut = 0;
        int n = Math.Min(ahead.Length, parent.Length);
        for (int i = 0; i < n; i++)
        {
            if (ahead[i])
            {
                int root = DivuvoUnionFind.Find(parent, i);
                if (root != stern && size[root] > 1)
                {
                    cut++;
                }
            }
        }

        return cut;
    }

    /// <summary>How many points a cut through a box would free from the stern: the points joined through the ship's
    /// triangles and springs with every point inside the box (|x − <paramref name="cutX"/>| ≤ <paramref name="halfWidth"/>,
    /// <paramref name="bottom"/> ≤ y ≤ <paramref name="top"/>) taken out, as the hammer takes them, counting the points
    /// ahead of the box that are then in a piece of more than one point and not in the stern's. What hangs from a mast
    /// aft of the cut (its sails and yards reaching over the line) stays with the stern and is not counted.</summary>
    public int FreedByCut(ReadOnlySpan<ShipRenderVertex> points, int sternPoint, float cutX, float halfWidth, float bottom, float top,
        ReadOnlySpan<uint> triangleIndices, ReadOnlySpan<StructuralLineElement> springs)
    {
        int pointCount = points.Length;
        _joinedCount = 0;
        if (pointCount <= 0 || sternPoint < 0 || sternPoint >= pointCount)
        {
            return 0;
        }

        if (_parent.Length < pointCount)
        {
            _parent = new int[pointCount];
            _size = new int[pointCount];
        }

        Span<int> parent = _parent.AsSpan(0, pointCount);
        Span<int> size = _size.AsSpan(0, pointCount);
        DivuvoUnionFind.Reset(parent);
        size.Fill(1);
        uint n = (uint)pointCount;
        for (int i = 0; i + 2 < triangleIndices.Length; i += 3)
        {
            uint a = triangleIndices[i], b = triangleIndices[i + 1], c = triangleIndices[i + 2];
            if (a < n && b < n && c < n && !InBox(points[(int)a]) && !InBox(points[(int)b]) && !InBox(points[(int)c]))
            {
                DivuvoUnionFind.Union(parent, size, (int)a, (int)b);
                DivuvoUnionFind.Union(parent, size, (int)b, (int)c);
            }
        }

        foreach (ref readonly StructuralLineElement e in springs)
        {
            if (e.ShipId == 0 && e.PointIndexA < n && e.PointIndexB < n && !InBox(points[(int)e.PointIndexA]) && !InBox(points[(int)e.PointIndexB]))
            {
                DivuvoUnionFind.Union(parent, size, (int)e.PointIndexA, (int)e.PointIndexB);
            }
        }

        int stern = DivuvoUnionFind.Find(parent, sternPoint);
        int freed = 0;
        for (int i = 0; i < pointCount; i++)
        {
            if (points[i].X > cutX + halfWidth && !InBox(points[i]))
            {
                int root = DivuvoUnionFind.Find(parent, i);
                if (root != stern && size[root] > 1)
                {
                    freed++;
                }
            }
        }

        return freed;

        bool InBox(in ShipRenderVertex p) => MathF.Abs(p.X - cutX) <= halfWidth && p.Y >= bottom && p.Y <= top;
    }

    /// <summary>Joins the ship's points through its triangles and springs as a check does, without counting one; then
    /// <see cref="Joined"/> tells which points still hold together.</summary>
    public void JoinPieces(int pointCount, ReadOnlySpan<uint> triangleIndices, ReadOnlySpan<StructuralLineElement> springs)
    {
        _joinedCount = 0;
        if (pointCount <= 0)
        {
            return;
        }

        if (_parent.Length < pointCount)
        {
            _parent = new int[pointCount];
            _size = new int[pointCount];
        }

        Span<int> parent = _parent.AsSpan(0, pointCount);
        Span<int> size = _size.AsSpan(0, pointCount);
        DivuvoUnionFind.Reset(parent);
        size.Fill(1);
        uint n = (uint)pointCount;
        for (int i = 0; i + 2 < triangleIndices.Length; i += 3)
        {
            uint a = triangleIndices[i], b = triangleIndices[i + 1], c = triangleIndices[i + 2];
            if (a < n && b < n && c < n)
            {
                DivuvoUnionFind.Union(parent, size, (int)a, (int)b);
                DivuvoUnionFind.Union(parent, size, (int)b, (int)c);
            }
        }

        Join(parent, size, springs, n);
        _joinedCount = pointCount;
    }

    /// <summary>Whether two points held together at the last <see cref="JoinPieces"/>.</summary>
    public bool Joined(int a, int b) => a >= 0 && b >= 0 && a < _joinedCount && b < _joinedCount
        && DivuvoUnionFind.Find(_parent.AsSpan(0, _joinedCount), a) == DivuvoUnionFind.Find(_parent.AsSpan(0, _joinedCount), b);

    private static void Join(Span<int> parent, Span<int> size, ReadOnlySpan<StructuralLineElement> elements, uint n)
    {
        foreach (ref readonly StructuralLineElement e in elements)
        {
            if (e.ShipId == 0 && e.PointIndexA < n && e.PointIndexB < n)
            {
                DivuvoUnionFind.Union(parent, size, (int)e.PointIndexA, (int)e.PointIndexB);
            }
        }
    }
}
