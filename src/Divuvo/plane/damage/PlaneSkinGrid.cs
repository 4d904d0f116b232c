using System.Globalization;
using System.Numerics;
using Divuvo.Catalogue;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Plane;

/// <summary>
/// The airliner's skin as a grid of cells, laid out once a round from the points' texture coordinates: which point
/// sits in which cell, which points are seam, where the fuselage's seams run, and the cheapest way over the hull from
/// a cell to a seam (the way a crack runs). Built on first need; a plane without a grid has an empty one.
/// </summary>
internal sealed class PlaneSkinGrid
{
    /// <summary>The seams the fuselage is joined at, as strips of grid cells (x, y, width, height).</summary>
    public static readonly string[] PlaneSeamNames = ["rear bulkhead", "behind the wing", "ahead of the wing", "behind the cockpit"];

    public static readonly (int X, int Y, int W, int H)[] PlaneSeamCells = [(12, 0, 2, 20), (20, 0, 2, 20), (36, 0, 2, 17), (48, 0, 1, 20)];

    public static readonly (int X, int Y, int W, int H)[] PlaneSeamTearAlso = [(0, 0, 0, 0), (0, 0, 0, 0), (38, 15, 2, 2), (0, 0, 0, 0)];

    public static readonly (int X, int Y, int W, int H) PlaneWingRoot = (22, 13, 12, 4);

    /// <summary>The colour keys of the seam materials.</summary>
    public static readonly int PlaneSeamBulkhead = DivuvoMaterialClasses.ColourKey(107f / 255f, 70f / 255f, 60f / 255f);

    public static readonly int PlaneSeamFiller = DivuvoMaterialClasses.ColourKey(156f / 255f, 110f / 255f, 96f / 255f);

    /// <summary>The pressurised skin: only cells in this block carry a crack.</summary>
    public const int SkinColumnFrom = 14, SkinColumnTo = 55, SkinRowFrom = 9, SkinRowTo = 16;

    /// <summary>A crack keeps this many cells off a seam until it is due to open it.</summary>
    public const int CrackSeamKeepOff = 2;

    private readonly DivuvoPlaneMode? _mode;
    private bool _planeGridBuilt;
    private int _planeGridColumns;
    private int _planeGridRows;
    private readonly List<(int Cell, float Cost)> _crackOpen = new(256);
    private float[] _crackCost = [];
    private int[] _crackFrom = [];
    private int[] _planeCellPoint = [];
    private int[] _planePointColumn = [];
    private int[] _planePointRow = [];
    private bool[] _planeSeamPoint = [];

    /// <summary>The grid of the plane the mode flies (none without a mode).</summary>
    public PlaneSkinGrid(DivuvoPlaneMode? mode) => _mode = mode;

    /// <summary>Each skin point's row in the plane's lattice.</summary>
    internal int[] PointRows
    {
        set => _planePointRow = value;
    }

    /// <summary>Orders points by how far their row lies from the row a tear starts on, nearest first.</summary>
    internal Comparison<int> ByDistanceFromTearRow(int row) =>
        (a, b) => Math.Abs(_planePointRow[a] - row).CompareTo(Math.Abs(_planePointRow[b] - row));

    internal int GridColumns => _planeGridColumns;

    internal int GridRows => _planeGridRows;

    /// <summary>Counts the grid's builds: per-point state kept beside it is laid out afresh when this moves.</summary>
    internal int Revision { get; private set; }

    /// <summary>Points laid onto the grid (0 before it is built, or without one).</summary>
    internal int PointCount => _planePointColumn.Length;

    /// <summary>A point's column and row on the grid; -1 off it.</summary>
    internal int Column(int point) => _planePointColumn[point];

    internal int Row(int point) => _planePointRow[point];

    /// <summary>Lays the plane's points onto the skin grid by their texture coordinates (rows counted from the top of
    /// the picture) and marks the points of seam colour. False, and an empty grid, when the plane has no grid.</summary>
    internal bool BuildCrackGrid(ReadOnlySpan<ShipRenderVertex> points, int columns, int rows)
    {
        _planeGridBuilt = true;
        int n = points.Length;
        if (n == 0 || columns <= 0 || rows <= 0)
        {
            _planeCellPoint = [];
            return false;
        }

        Revision++;
        _planeGridColumns = columns;
        _planeGridRows = rows;
        _planeSeamPoint = new bool[n];
        _planeCellPoint = new int[columns * rows];
        Array.Fill(_planeCellPoint, -1);
        _planePointColumn = new int[n];
        _planePointRow = new int[n];
        _crackCost = new float[columns * rows];
        _crackFrom = new int[columns * rows];
        for (int i = 0; i < n; i++)
        {
            ref readonly ShipRenderVertex p = ref points[i];
            if (!float.IsNaN(p.X))
            {
                int key = DivuvoMaterialClasses.ColourKey(p.ColorR, p.ColorG, p.ColorB);
                _planeSeamPoint[i] = key == PlaneSeamBulkhead || key == PlaneSeamFiller;
            }

            _planePointColumn[i] = _planePointRow[i] = -1;
            if (CellOf(new Vector2(p.U, p.V), columns, rows, out int column, out int row))
            {
                _planePointColumn[i] = column;
                _planePointRow[i] = rows - 1 - row;
                _planeCellPoint[column + (columns * _planePointRow[i])] = i;
            }
        }

        return true;
    }

    /// <summary>The grid cell of a texture coordinate: each scaled coordinate must lie within 0.05 of a whole cell
    /// (halves round to even) and the cell inside the grid.</summary>
    internal static bool CellOf(Vector2 uv, int columns, int rows, out int column, out int row)
    {
        float u = (uv.X * columns) - 0.5f, v = (uv.Y * rows) - 0.5f;
        float cu = MathF.Round(u, MidpointRounding.ToEven), cv = MathF.Round(v, MidpointRounding.ToEven);
        column = (int)cu;
        row = (int)cv;
        return float.IsFinite(u) && float.IsFinite(v) && MathF.Abs(u - cu) <= 0.05f && MathF.Abs(v - cv) <= 0.05f
            && column >= 0 && column < columns && row >= 0 && row < rows;
    }

    /// <summary>The grid exists for this round (built from the frame's points on first need).</summary>
    internal bool CrackGrid(ReadOnlySpan<ShipRenderVertex> points)
    {
        if (_planeGridBuilt)
        {
            return _planeCellPoint.Length > 0;
        }

        if (_mode is null || !DivuvoPlaneCabin.Carries(_mode.PlaneId))
        {
            _planeGridBuilt = true;
            _planeCellPoint = [];
            return false;
        }

        return BuildCrackGrid(points, DivuvoPlaneCabin.GridColumns, DivuvoPlaneCabin.GridRows);
    }

    /// <summary>The point in a cell; -1 outside the grid or for an empty cell.</summary>
    internal int CellPoint(int column, int row) =>
        _planeCellPoint.Length == 0 || column < 0 || row < 0 || column >= _planeGridColumns || row >= _planeGridRows ? -1 : _planeCellPoint[column + (_planeGridColumns * row)];

    private static bool Inside((int X, int Y, int W, int H) r, int column, int row) =>
        Math.Min(r.X, r.X + r.W) <= column && column < Math.Max(r.X, r.X + r.W) && Math.Min(r.Y, r.Y + r.H) <= row && row < Math.Max(r.Y, r.Y + r.H);

    /// <summary>The first seam whose strip holds the cell; -1 none.</summary>
    internal static int SeamOf(int column, int row)
    {
        for (int s = 0; s < PlaneSeamCells.Length; s++)
        {
            if (Inside(PlaneSeamCells[s], column, row))
            {
                return s;
            }
        }

        return -1;
    }

    internal bool AnySeamCell(int point) =>
        point >= 0 && ((point < _planeSeamPoint.Length && _planeSeamPoint[point])
            || (point < _planePointColumn.Length && _planePointColumn[point] >= 0 && SeamOf(_planePointColumn[point], _planePointRow[point]) >= 0));

    internal bool NearSeam(int column, int row)
    {
        for (int r = row - CrackSeamKeepOff; r <= row + CrackSeamKeepOff; r++)
        {
            for (int c = column - CrackSeamKeepOff; c <= column + CrackSeamKeepOff; c++)
            {
                if (AnySeamCell(CellPoint(c, r)))
                {
                    return true;
                }
            }
        }

        return false;
    }

    internal bool HullCell(int column, int row)
    {
        if (column < SkinColumnFrom || column > SkinColumnTo || row < SkinRowFrom || row > SkinRowTo)
        {
            return false;
        }

        int p = CellPoint(column, row);
        return p >= 0 && !AnySeamCell(p);
    }

    internal bool BesideSeam(int column, int row, int seam)
    {
        for (int r = row - 1; r <= row + 1; r++)
        {
            for (int c = column - 1; c <= column + 1; c++)
            {
                if (Inside(PlaneSeamCells[seam], c, r) && CellPoint(c, r) >= 0)
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>The path jitter of a cell: a hash of the seed and the cell, under 0.35.</summary>
    internal static float PathJitter(int seed, int cell)
    {
        unchecked
        {
            uint h = (((uint)seed * 2654435761u) ^ ((uint)cell * 40503u)) >> 8;
            return (h % 1000u) * 0.35f / 1000f;
        }
    }

    /// <summary>Fills <paramref name="path"/> with the cheapest way over the hull's cells from a cell to the one beside
    /// a seam, the start left out; false when the seam cannot be reached.</summary>
    internal bool CrackPath(int column, int row, int seam, List<int> path, int seed)
    {
        path.Clear();
        int columns = _planeGridColumns, cells = _planeCellPoint.Length;
        if (cells == 0 || column < 0 || row < 0 || column >= columns || row >= _planeGridRows || seam < 0 || seam >= PlaneSeamCells.Length)
        {
            return false;
        }

        if (_crackCost.Length != cells)
        {
            _crackCost = new float[cells];
            _crackFrom = new int[cells];
        }

        Array.Fill(_crackCost, float.MaxValue);
        Array.Fill(_crackFrom, -1);
        int start = column + (columns * row);
        _crackCost[start] = 0f;
        _crackOpen.Clear();
        _crackOpen.Add((start, 0f));
        int goal = -1;
        while (_crackOpen.Count > 0)
        {
            int best = 0;
            for (int k = 1; k < _crackOpen.Count; k++)
            {
                if (_crackOpen[k].Cost < _crackOpen[best].Cost)
                {
                    best = k;
                }
            }

            (int cell, float cost) = _crackOpen[best];
            _crackOpen.RemoveAt(best);
            if (cost > _crackCost[cell])
            {
                // A stale entry: the cell was reached more cheaply since.
                continue;
            }

            int cc = cell % columns, cr = cell / columns;
            if (cell != start && BesideSeam(cc, cr, seam))
            {
                goal = cell;
                break;
            }

            for (int nr = cr - 1; nr <= cr + 1; nr++)
            {
                for (int nc = cc - 1; nc <= cc + 1; nc++)
                {
                    if ((nr == cr && nc == cc) || !HullCell(nc, nr))
                    {
                        continue;
                    }

                    int next = nc + (columns * nr);
                    float step = nr == cr ? 1f : nc == cc ? 1.3f : 1.5f;
                    float total = cost + step + PathJitter(seed, next);
                    if (total < _crackCost[next])
                    {
                        bool first = _crackCost[next] == float.MaxValue;
                        _crackCost[next] = total;
                        _crackFrom[next] = cell;
                        if (first)
                        {
                            _crackOpen.Add((next, total));
                        }
                        else
                        {
                            for (int k = 0; k < _crackOpen.Count; k++)
                            {
                                if (_crackOpen[k].Cell == next)
                                {
                                    _crackOpen[k] = (next, total);
                                }
                            }
                        }
                    }
                }
            }
        }

        _crackOpen.Clear();
        if (goal < 0)
        {
            return false;
        }

        for (int at = goal; at >= 0 && at != start; at = _crackFrom[at])
        {
            path.Add(_planeCellPoint[at]);
        }

        path.Reverse();
        return path.Count > 0;
    }

    /// <summary>A new round builds the grid afresh on first need.</summary>
    internal void RoundReset() => _planeGridBuilt = false;
}
