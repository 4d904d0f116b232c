using System.Numerics;
using Divuvo.Common;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Plane;

/// <summary>
/// The pieces a plane body is in, by union-find over its triangles: which points still form the flying main piece
/// (the mask the pilot reads the body by), how large a share of the plane that is, and after a flight how many pieces
/// it broke into. The arrays grow to the largest body seen and are reused, so a frame allocates nothing.
/// </summary>
public sealed class PlanePieces
{
    private int[] _parent = [];
    private int[] _size = [];
    private bool[] _inMesh = [];
    private bool[] _mask = [];
    private static readonly IComparer<int> LargestFirst = Comparer<int>.Create(DivuvoPlaneOrderings.PlanePiecesDescending);
    private int[] _sizes = [];
    private int _points;

    /// <summary>Points the mask was last built for.</summary>
    public int MaskPoints => _points;

    /// <summary>Main piece size over the number of points (1 before any mask).</summary>
    public float MainShare { get; private set; } = 1f;

    /// <summary>Point <paramref name="i"/> is in the main (largest) piece of the last mask.</summary>
    public bool InMain(int i) => (uint)i < (uint)_points && _mask[i];

    /// <summary>Point <paramref name="i"/> belongs to at least one triangle of the last build.</summary>
    public bool InMesh(int i) => (uint)i < (uint)_points && _inMesh[i];

    /// <summary>Size of the piece point <paramref name="i"/> is in (0 when it is in no triangle).</summary>
    public int PieceSizeOf(int i) => (uint)i < (uint)_points && _inMesh[i] ? _size[Find(i)] : 0;

    public void Clear()
    {
        _points = 0;
        MainShare = 1f;
    }

    /// <summary>Root of point i, halving the path on the way (each visited point is re-pointed to its grandparent).</summary>
    public int Find(int i) => DivuvoUnionFind.Find(_parent, i);

    /// <summary>Joins the points of every whole triangle (the first <paramref name="indexCount"/> indices) and marks
    /// the main piece: the largest, the one that reached its size first in point order keeping a tie. Points in no triangle are in no piece.</summary>
    public void Build(int n, ReadOnlySpan<uint> indices, int indexCount)
    {
        if (_parent.Length < n)
        {
            int grown = Math.Max(n, _parent.Length * 2);
            _parent = new int[grown];
            _size = new int[grown];
            _inMesh = new bool[grown];
            _mask = new bool[grown];
            _sizes = new int[grown];
        }

        _points = n;
        for (int i = 0; i < n; i++)
        {
            _parent[i] = i;
            _size[i] = 0;
            _inMesh[i] = false;
            _mask[i] = false;
        }

        int count = Math.Min(indexCount, indices.Length) / 3 * 3;
        for (int t = 0; t < count; t += 3)
        {
            uint a = indices[t], b = indices[t + 1], c = indices[t + 2];
            if (a >= (uint)n || b >= (uint)n || c >= (uint)n)
            {
                continue;
            }

            _inMesh[a] = _inMesh[b] = _inMesh[c] = true;
            Union((int)a, (int)b);
            Union((int)b, (int)c);
        }

        if (count == 0)
        {
            // A body whose triangles are not known yet is taken whole rather than lost.
            for (int i = 0; i < n; i++)
            {
                _mask[i] = true;
            }

            MainShare = 1f;
            return;
        }

        // Pieces are counted as their points are met in index order, and the main piece is the one whose count first
        // rises above the best so far: of two pieces of one size, the one that reaches that size first stays main.
        int main = -1, mainSize = 0;
        for (int i = 0; i < n; i++)
        {
            if (_inMesh[i] && ++_size[_parent[i] = Find(i)] > mainSize)
            {
                main = _parent[i];
                mainSize = _size[main];
            }
        }

        for (int i = 0; i < n; i++)
        {
            _mask[i] = main >= 0 && _inMesh[i] && _parent[i] == main;
        }

        MainShare = n > 0 ? mainSize / (float)n : 1f;
    }

    /// <summary>The pieces of at least <paramref name="minPoints"/> points, largest first, their shares of all points
    /// added to <paramref name="shares"/>; smaller pieces and points in no triangle are debris. Also the main piece's
    /// centre and bounds.</summary>
    public int Pieces(ReadOnlySpan<ShipRenderVertex> points, ReadOnlySpan<uint> indices, int indexCount, int minPoints, List<float>? shares,
        out int debrisPoints, out Vector2 mainCentre, out Vector2 mainMin, out Vector2 mainMax)
    {
        shares?.Clear();
        debrisPoints = 0;
        mainCentre = mainMin = mainMax = Vector2.Zero;
        int n = points.Length;
        if (n == 0 || indexCount <= 0)
        {
            return 0;
        }

        Build(n, indices, indexCount);
        int roots = 0;
        bool any = false;
        Vector2 sum = Vector2.Zero, lo = new(float.MaxValue), hi = new(float.MinValue);
        int mainCount = 0;
        for (int i = 0; i < n; i++)
        {
            if (!_inMesh[i])
            {
                debrisPoints++;
                continue;
            }

            if (_parent[i] == i)
            {
                _sizes[roots++] = _size[i];
            }

            if (_mask[i])
            {
                any = true;
                var p = new Vector2(points[i].X, points[i].Y);
                sum += p;
                lo = Vector2.Min(lo, p);
                hi = Vector2.Max(hi, p);
                mainCount++;
            }
        }

        if (any)
        {
            mainCentre = sum / mainCount;
            mainMin = lo;
            mainMax = hi;
        }

        Array.Sort(_sizes, 0, roots, LargestFirst);
        int pieces = 0;
        for (int k = 0; k < roots; k++)
        {
            int size = _sizes[k];
            if (size < minPoints)
            {
                debrisPoints += size;
                continue;
            }

            pieces++;
            shares?.Add(size / (float)n);
        }

        return pieces;
    }

    /// <summary>How many of <paramref name="set"/> are still points of the main piece.</summary>
    public int Alive(int[] set)
    {
        int alive = 0;
        foreach (int i in set)
        {
            alive += InMain(i) ? 1 : 0;
        }

        return alive;
    }

    /// <summary>Mean position of the entries of <paramref name="set"/> in the main piece; zero when none.</summary>
    public Vector2 Mean(ReadOnlySpan<ShipRenderVertex> points, int[] set)
    {
        Vector2 sum = Vector2.Zero;
        int count = 0;
        foreach (int i in set)
        {
            if (i < points.Length && InMain(i))
            {
                sum += new Vector2(points[i].X, points[i].Y);
                count++;
            }
        }

        return count > 0 ? sum / count : Vector2.Zero;
    }

    /// <summary>New fuselage ends along <paramref name="angleDegrees"/>: the tenth of the main piece's points furthest
    /// aft and furthest forward (three each when that is fewer than four). False, with the ends untouched, when fewer
    /// than six points are left.</summary>
    public bool RepickEnds(ReadOnlySpan<ShipRenderVertex> points, float angleDegrees, ref int[] tail, ref int[] nose)
    {
        float a = angleDegrees * (MathF.PI / 180f);
        var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
        int count = 0;
        int n = Math.Min(points.Length, _points);
        for (int i = 0; i < n; i++)
        {
            count += _mask[i] ? 1 : 0;
        }

        if (count < 6)
        {
            return false;
        }

        // Each point with its reach along the line, aft first.
        var along = new (float First, int Second)[count];
        int j = 0;
        for (int i = 0; i < n; i++)
        {
            if (_mask[i])
            {
                along[j++] = (Vector2.Dot(d, new Vector2(points[i].X, points[i].Y)), i);
            }
        }

        Array.Sort(along, DivuvoPlaneOrderings.ByFirstAscending);
        int k = count / 10 < 4 ? 3 : count / 10;
        tail = new int[k];
        nose = new int[k];
        for (int m = 0; m < k; m++)
        {
            tail[m] = along[m].Second;
            nose[m] = along[count - 1 - m].Second;
        }

        return true;
    }

    private void Union(int a, int b) => DivuvoUnionFind.Union(_parent, a, b);
}
