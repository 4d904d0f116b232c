using System.Numerics;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Plane.Sky.Events;

/// <summary>
/// The plane's picture grid as the sky events see it: which point of the plane sits in each cell of the grid laid
/// over its texture (columns along the fuselage from U, rows from V), so that a place named in cells (the windows'
/// line, the nose, a mark) can be found on the moving, bending body, and so that a square torn open is known.
/// The map is rebuilt only when the session, the point count or the plane changes; between rebuilds a cell's point
/// stays the same point while the body moves, which is the point of keeping it.
/// </summary>
public sealed class DivuvoPlaneSkyGrid
{
    /// <summary>The grid's size when the plane names none.</summary>
    public const int DefaultColumns = 58, DefaultRows = 20;

    /// <summary>Fewer points than this make no grid.</summary>
    public const int LeastPoints = 64;

    /// <summary>A point's texture coordinate must lie this near its cell's centre, in cells.</summary>
    public const float CentreSlack = 0.05f;

    /// <summary>A square with an edge longer than this is torn, m (compared squared).</summary>
    public const float TornEdge = 1.7f;

    private int[] _cellPoint = [];
    private ulong _session;
    private int _points = -1;
    private string? _plane;

    public int Columns { get; private set; } = DefaultColumns;

    public int Rows { get; private set; } = DefaultRows;

    /// <summary>Cells that received a point at the last build.</summary>
    public int Placed { get; private set; }

    /// <summary>Times the map was built since the game began.</summary>
    public int Builds { get; private set; }

    /// <summary>The point in a cell, -1 for an empty cell or one outside the grid.</summary>
    public int PointAt(int column, int row) =>
        column < 0 || row < 0 || column >= Columns || row >= Rows || column + (row * Columns) >= _cellPoint.Length ? -1 : _cellPoint[column + (row * Columns)];

    /// <summary>Makes sure the map fits the plane flown: false without at least <see cref="LeastPoints"/> points.
    /// <paramref name="plane"/> names the plane (a new one rebuilds), <paramref name="columns"/> by
    /// <paramref name="rows"/> its grid.</summary>
    public bool Fit(ulong session, string plane, ReadOnlySpan<ShipRenderVertex> vertices, int points, int columns, int rows)
    {
        int n = Math.Min(points, vertices.Length);
        if (n < LeastPoints || columns <= 0 || rows <= 0)
        {
            return false;
        }

        // A grid laid is kept for its session, plane and size.
        if (_session == session && _points == n && _plane == plane && Columns == columns && Rows == rows)
        {
            return true;
        }

        Columns = columns;
        Rows = rows;
        if (_cellPoint.Length != columns * rows)
        {
            _cellPoint = new int[columns * rows];
        }

        Array.Fill(_cellPoint, -1);
        int placed = 0;
        for (int i = 0; i < n; i++)
        {
            float cu = (vertices[i].U * columns) - 0.5f, cv = (vertices[i].V * rows) - 0.5f;
            float c = MathF.Round(cu, MidpointRounding.ToEven), r = MathF.Round(cv, MidpointRounding.ToEven);
            if (MathF.Abs(cu - c) <= CentreSlack && MathF.Abs(cv - r) <= CentreSlack && c >= 0f && c < columns && r >= 0f && r < rows)
            {
                _cellPoint[(int)c + ((int)r * columns)] = i;
                placed++;
            }
        }

        _session = session;
        _points = n;
        _plane = plane;
        Placed = placed;
        Builds++;
        return true;
    }

    /// <summary>Forgets the map, so the next <see cref="Fit"/> builds it again.</summary>
    public void Forget()
    {
        _points = -1;
        _plane = null;
    }

    /// <summary>Whether point <paramref name="point"/> lies on an edge the skin was torn open at: one of the points in
    /// the cells left, right, above or below its own is gone (beyond the first <paramref name="points"/>, or without
    /// a position in <paramref name="at"/>) or, with <paramref name="masked"/>, no longer on the flying piece
    /// (<paramref name="flying"/>). An empty neighbour cell is no tear.</summary>
    public bool OnTear(int point, ReadOnlySpan<ShipRenderVertex> vertices, ReadOnlySpan<Vector2> at, int points, ReadOnlySpan<bool> flying, bool masked)
    {
        if ((uint)point >= (uint)Math.Min(points, vertices.Length) || _cellPoint.Length < Columns * Rows)
        {
            return false;
        }

        int c = (int)MathF.Floor(vertices[point].U * Columns), r = (int)MathF.Floor(vertices[point].V * Rows);
        masked = masked && flying.Length >= points;
        ReadOnlySpan<int> dc = [-1, 1, 0, 0], dr = [0, 0, -1, 1];
        for (int k = 0; k < 4; k++)
        {
            int q = PointAt(c + dc[k], r + dr[k]);
            if (q < 0)
            {
                continue;
            }

            if (q >= points || q >= at.Length || !float.IsFinite(at[q].X) || (masked && !flying[q]))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The nearest point strictly nearer than <paramref name="reach"/> to <paramref name="world"/>, among the
    /// first <paramref name="n"/> of <paramref name="at"/> still on the flying piece (<paramref name="flying"/> counts
    /// only when it was made for exactly <paramref name="n"/> points); -1 when none.</summary>
    public static int Pick(ReadOnlySpan<Vector2> at, int n, ReadOnlySpan<bool> flying, int maskPoints, Vector2 world, float reach)
    {
        n = Math.Min(n, at.Length);
        bool masked = maskPoints == n && flying.Length >= n;
        int best = -1;
        float d2 = reach * reach;
        for (int i = 0; i < n; i++)
        {
            if ((masked && !flying[i]) || float.IsNaN(at[i].X))
            {
                continue;
            }

            float d = Vector2.DistanceSquared(at[i], world);
            if (d < d2)
            {
                d2 = d;
                best = i;
            }
        }

        return best;
    }

    /// <summary>The world position of square (i, j) at cell position (x, y): the bilinear blend of its four corner
    /// points (the fractions may lie outside the square); false off the grid, with a corner missing, or torn (an edge
    /// longer than <see cref="TornEdge"/>).</summary>
    public bool Square(ReadOnlySpan<Vector2> at, int i, int j, float x, float y, out Vector2 world)
    {
        world = default;
        if (i < 0 || j < 0 || i + 1 >= Columns || j + 1 >= Rows)
        {
            return false;
        }

        int a = PointAt(i, j), b = PointAt(i + 1, j), c = PointAt(i, j + 1), d = PointAt(i + 1, j + 1);
        if (a < 0 || b < 0 || c < 0 || d < 0 || a >= at.Length || b >= at.Length || c >= at.Length || d >= at.Length)
        {
            return false;
        }

        Vector2 pa = at[a], pb = at[b], pc = at[c], pd = at[d];
        const float most = TornEdge * TornEdge;
        if (Vector2.DistanceSquared(pa, pb) > most || Vector2.DistanceSquared(pa, pc) > most || Vector2.DistanceSquared(pd, pc) > most
            || Vector2.DistanceSquared(pd, pb) > most)
        {
            return false;
        }

        float fx = x - i, fy = y - j;
        world = Vector2.Lerp(Vector2.Lerp(pa, pb, fx), Vector2.Lerp(pc, pd, fx), fy);
        return float.IsFinite(world.X) && float.IsFinite(world.Y);
    }

    /// <summary>Where a cell position lies on the plane now: from the square under it, else the nearest sound square
    /// within two rings round it; false when none answers.</summary>
    public bool At(ReadOnlySpan<Vector2> at, Vector2 cell, out Vector2 world)
    {
        world = default;
        if (Columns < 2 || Rows < 2 || _cellPoint.Length == 0)
        {
            return false;
        }

        float x = cell.X - 0.5f, y = cell.Y - 0.5f;
        int i0 = Math.Clamp((int)MathF.Floor(x), 0, Columns - 2), j0 = Math.Clamp((int)MathF.Floor(y), 0, Rows - 2);
        for (int k = 0; k <= 2; k++)
        {
            for (int dj = -k; dj <= k; dj++)
            {
                for (int di = -k; di <= k; di++)
                {
                    if (Math.Max(Math.Abs(di), Math.Abs(dj)) == k && Square(at, i0 + di, j0 + dj, x, y, out world))
                    {
                        return true;
                    }
                }
            }
        }

        world = default;
        return false;
    }
}
