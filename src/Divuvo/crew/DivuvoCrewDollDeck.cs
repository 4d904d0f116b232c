using System.Numerics;
using Divuvo.Native;

namespace Divuvo.Crew;

/// <summary>
/// The ship's walkable decks as lanes of cells. Each cell is one structural point of the ship whose top is open (air
/// or an interior space above it) and which stands on something (so yards, rails and sail edges are not decks), of
/// plating, or of open structure with a room under it (so a funnel's top is not a deck); a
/// lane is a run of such cells from left to right, stepping at most one cell up or down between neighbours. The
/// lanes are found once from the design (the points' texture coordinates are their grid cells); every frame the
/// cells follow their simulated points: the walking surface is half a cell above the point along the lane's normal,
/// and a segment whose two points were torn apart is broken and holds no one.
/// </summary>
public sealed class DivuvoCrewDollDeck
{
    /// <summary>A lane shorter than this many cells is a step or a rail top, not a deck.</summary>
    public const int MinimumLaneCells = 4;
    /// <summary>A segment stretched past this many times its rest length has torn.</summary>
    public const float TearStretch = 2.2f;

    private readonly int[] _point;
    private readonly int[] _above;
    private readonly int[] _column;
    private readonly DivuvoCrewDollLane[] _lanes;
    private readonly Vector2[] _surface;
    private readonly Vector2[] _tangent;
    private readonly float[] _floorWater;
    private readonly bool[] _broken;

    private DivuvoCrewDollDeck(int[] point, int[] above, int[] column, DivuvoCrewDollLane[] lanes, float cellSize, int pointCount, bool cabin = false)
    {
        IsCabin = cabin;
        _point = point;
        _above = above;
        _column = column;
        _lanes = lanes;
        CellSize = cellSize;
        PointCount = pointCount;
        _surface = new Vector2[point.Length];
        _tangent = new Vector2[point.Length];
        _floorWater = new float[point.Length];
        _broken = new bool[point.Length];
    }

    /// <summary>A deck with no lanes (a ship with nowhere to stand).</summary>
    public static DivuvoCrewDollDeck Empty { get; } = new([], [], [], [], 0.5f, 0);

    /// <summary>The layout of the drawn points: each render vertex's texture coordinate (U, V), for the first
    /// min(render vertices, drawn points) of them.</summary>
    public static Vector2[] DrawnLayout(ReadOnlySpan<NativeApi.ShipRenderVertex> vertices, int drawn)
    {
        int n = Math.Clamp(drawn, 0, vertices.Length);
        var layout = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            layout[i] = new Vector2(vertices[i].U, vertices[i].V);
        }

        return layout;
    }

    public bool Valid => _lanes.Length > 0;

    /// <summary>True for an aircraft's cabin (its floor a row of seats, each by a window); false for a ship's decks.</summary>
    public bool IsCabin { get; }

    public int CellCount => _point.Length;

    public int LaneCount => _lanes.Length;

    /// <summary>The design's cell size, m.</summary>
    public float CellSize { get; }

    /// <summary>The ship's point count the deck was built for.</summary>
    public int PointCount { get; }

    public DivuvoCrewDollLane LaneAt(int lane) => _lanes[lane];

    /// <summary>The ship point cell <paramref name="cell"/> follows.</summary>
    public int PointOf(int cell) => _point[cell];

    /// <summary>The design column of the cell.</summary>
    public int ColumnOf(int cell) => _column[cell];

    public Vector2 Surface(int cell) => _surface[cell];

    public Vector2 Tangent(int cell) => _tangent[cell];

    /// <summary>The water share held on the cell's floor (the space above it), 0 to 1.</summary>
    public float FloorWater(int cell) => _floorWater[cell];

    /// <summary>Whether the segment from cell <paramref name="cell"/> to the next of its lane is torn.</summary>
    public bool Broken(int cell) => _broken[cell];

    /// <summary>The cabin floor's place nearest a design column: its lane and position along it; false on a ship's
    /// deck or when no cabin cell stands within two columns.</summary>
    public bool CabinSpot(float column, out int lane, out float position)
    {
        lane = -1;
        position = 0f;
        float best = 2.01f;
        for (int l = 0; IsCabin && l < _lanes.Length; l++)
        {
            for (int k = 0; k < _lanes[l].Count; k++)
            {
                float d = MathF.Abs(_column[_lanes[l].First + k] - column);
                if (d < best)
                {
                    best = d;
                    lane = l;
                    position = k;
                }
            }
        }

        return lane >= 0;
    }

    /// <summary>Design rows from a cabin's window row down to its seats' floor.</summary>
    public const int SeatRowsUnderWindow = 2;

    /// <summary>The cabin of an aircraft: in each design column of the cabin's points the floor is the point
    /// <see cref="SeatRowsUnderWindow"/> rows under the cabin's window row (its glass points, <paramref name="isWindow"/>),
    /// so the seats line up with the windows however deep the belly is; without windows it is the point one row over
    /// the lowest (the belly's skin under it). Neighbouring columns make one lane (a gap of a column or more starts
    /// another). Empty when the cabin has fewer columns than a lane needs.</summary>
    public static DivuvoCrewDollDeck BuildCabin(ReadOnlySpan<NativeApi.ShipRenderVertex> points, IReadOnlyList<int> cabinPoints,
        Func<NativeApi.ShipRenderVertex, bool>? isWindow = null)
    {
        ArgumentNullException.ThrowIfNull(cabinPoints);
        int width = GridSpan(points, static p => p.U);
        int height = GridSpan(points, static p => p.V);
        if (width <= 0 || height <= 0)
        {
            return Empty;
        }

        // Per column, the two lowest rows of the cabin's points.
        var lowest = new Dictionary<int, (int Row, int Point, int NextRow, int NextPoint)>();
        var cell = new Dictionary<(int X, int Y), int>();
        var windowRows = new List<int>();
        foreach (int p in cabinPoints)
        {
            if ((uint)p >= (uint)points.Length)
            {
                continue;
            }

            int x = (int)MathF.Round(points[p].U * width - 0.5f), y = (int)MathF.Round(points[p].V * height - 0.5f);
            (int Row, int Point, int NextRow, int NextPoint) c = lowest.GetValueOrDefault(x, (int.MaxValue, -1, int.MaxValue, -1));
            if (y < c.Row)
            {
                c = (y, p, c.Row, c.Point);
            }
            else if (y > c.Row && y < c.NextRow)
            {
                c = (c.Row, c.Point, y, p);
            }

            lowest[x] = c;
            cell[(x, y)] = p;
            if (isWindow is not null && isWindow(points[p]))
            {
                windowRows.Add(y);
            }
        }

        // The seats stand a little under the cabin's window row, wherever the belly below bulges: the floor is the
        // cabin's point that many rows under the windows (the usual row of them); without windows, over the skin.
        int floorRow = int.MinValue;
        if (windowRows.Count > 0)
        {
            windowRows.Sort();
            floorRow = windowRows[windowRows.Count / 2] - SeatRowsUnderWindow;
        }

        var pointOf = new List<int>();
        var waterOf = new List<int>();
        var columnOf = new List<int>();
        var lanes = new List<DivuvoCrewDollLane>();
        int first = 0, last = int.MinValue;
        foreach (int x in lowest.Keys.Order())
        {
            (int row, _, int nextRow, int floor) = lowest[x];
            // The cabin floods from the belly up: the water a seat is judged by is the belly's, over the skin.
            int belly = floor;
            if (floorRow != int.MinValue)
            {
                // Under the window row, and never in the skin itself.
                if (floorRow <= row || !cell.TryGetValue((x, floorRow), out floor))
                {
                    continue;
                }
            }
            else if (floor < 0 || nextRow == int.MaxValue)
            {
                continue;
            }

            if (belly < 0)
            {
                belly = floor;
            }

            if (x != last + 1 && pointOf.Count > first)
            {
                AddCabinLane(lanes, pointOf, waterOf, columnOf, ref first);
            }

            pointOf.Add(floor);
            waterOf.Add(belly);
            columnOf.Add(x);
            last = x;
        }

        AddCabinLane(lanes, pointOf, waterOf, columnOf, ref first);
        if (lanes.Count == 0)
        {
            return Empty;
        }

        // The floor's water is the belly's under it: the cabin's air is the body's inside.
        var deck = new DivuvoCrewDollDeck([.. pointOf], [.. waterOf], [.. columnOf], [.. lanes], CellSizeOfCabin(points, pointOf), points.Length, cabin: true);
        deck.Follow(points);
        return deck;
    }

    private static void AddCabinLane(List<DivuvoCrewDollLane> lanes, List<int> pointOf, List<int> waterOf, List<int> columnOf, ref int first)
    {
        int count = pointOf.Count - first;
        if (count >= MinimumLaneCells)
        {
            lanes.Add(new DivuvoCrewDollLane(first, count, true));
            first = pointOf.Count;
            return;
        }

        pointOf.RemoveRange(first, count);
        waterOf.RemoveRange(first, count);
        columnOf.RemoveRange(first, count);
    }

    private static float CellSizeOfCabin(ReadOnlySpan<NativeApi.ShipRenderVertex> points, List<int> floor)
    {
        var d = new List<float>();
        for (int i = 1; i < floor.Count; i++)
        {
            NativeApi.ShipRenderVertex a = points[floor[i - 1]], b = points[floor[i]];
            d.Add(MathF.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Y - b.Y) * (a.Y - b.Y)));
        }

        d.Sort();
        float m = d.Count > 0 ? d[d.Count / 2] : 0.5f;
        return float.IsFinite(m) && m > 0.01f ? m : 0.5f;
    }

    /// <summary>How a design cell of one colour counts for the deck.</summary>
    public enum CellKind : byte
    {
        Empty = 0,
        /// <summary>An interior space: air a doll stands in.</summary>
        Interior = 1,
        /// <summary>Structure a doll can stand on.</summary>
        Walkable = 2,
        /// <summary>Structure no one stands on (sails, glass).</summary>
        Other = 3,
        /// <summary>Open structure (frames, houses' steel, a funnel's stack): a floor only where a room lies under
        /// it. The top of a solid stack of it (a funnel, a pillar, a block of superstructure) is no deck.</summary>
        Frame = 4,
    }

    /// <summary>Rows under a frame cell in which a room must lie for it to be a floor.</summary>
    public const int FrameFloorReach = 2;

    /// <summary>Finds the lanes of a ship from its points as they stand (the first frame of a session).</summary>
    /// <param name="points">The ship's render vertices, in the library's point order.</param>
    /// <param name="kindOf">How a point's material counts (from its colour).</param>
    /// <param name="seaAt">The sea's height by x as the ship floats now: an open lane under it (the hull's own bottom
    /// curve, outside) is no deck.</param>
    public static DivuvoCrewDollDeck Build(ReadOnlySpan<NativeApi.ShipRenderVertex> points, Func<NativeApi.ShipRenderVertex, CellKind> kindOf,
        Func<float, float>? seaAt = null)
    {
        ArgumentNullException.ThrowIfNull(kindOf);
        int n = points.Length;
        if (n < MinimumLaneCells)
        {
            return Empty;
        }

        int width = GridSpan(points, static p => p.U);
        int height = GridSpan(points, static p => p.V);
        if (width <= 0 || height <= 0 || (long)width * height > 4_000_000)
        {
            return Empty;
        }

        var grid = new int[width * height];
        Array.Fill(grid, -1);
        var kinds = new CellKind[n];
        for (int p = 0; p < n; p++)
        {
            float gx = points[p].U * width - 0.5f, gy = points[p].V * height - 0.5f;
            int x = (int)MathF.Round(gx), y = (int)MathF.Round(gy);
            bool onGrid = MathF.Abs(gx - x) < 0.1f && MathF.Abs(gy - y) < 0.1f;
            if (onGrid && (uint)x < (uint)width && (uint)y < (uint)height && grid[y * width + x] < 0)
            {
                grid[y * width + x] = p;
                kinds[p] = kindOf(points[p]);
            }
        }

        CellKind KindAt(int x, int y) => (uint)x < (uint)width && (uint)y < (uint)height && grid[y * width + x] is int q and >= 0 ? kinds[q] : CellKind.Empty;

        // A frame cell is a floor over a room; plating is one wherever it lies open to the sky or a room.
        bool Floor(int x, int y, CellKind kind)
        {
            if (kind == CellKind.Walkable)
            {
                return true;
            }

            if (kind != CellKind.Frame)
            {
                return false;
            }

            for (int d = 1; d <= FrameFloorReach; d++)
            {
                if (KindAt(x, y - d) == CellKind.Interior)
                {
                    return true;
                }
            }

            return false;
        }

        // Each column's floors, top down; a lane carries on from the column before when it is within one cell.
        var lanes = new List<List<(int Point, int Above, int Column, int Row)>>();
        var open = new List<int>();
        var next = new List<int>();
        for (int x = 0; x < width; x++)
        {
            next.Clear();
            for (int y = height - 1; y >= 0; y--)
            {
                int p = grid[y * width + x];
                CellKind above = KindAt(x, y + 1);
                if (p < 0 || !Floor(x, y, kinds[p]) || above is not (CellKind.Empty or CellKind.Interior) || KindAt(x, y - 1) is CellKind.Empty or CellKind.Other)
                {
                    continue;
                }

                int aboveCell = above == CellKind.Interior ? grid[(y + 1) * width + x] : -1;
                int joined = -1;
                foreach (int l in open)
                {
                    var last = lanes[l][^1];
                    if (last.Column == x - 1 && Math.Abs(last.Row - y) <= 1 && (last.Above >= 0) == (aboveCell >= 0) && !next.Contains(l))
                    {
                        joined = l;
                        break;
                    }
                }

                if (joined < 0)
                {
                    joined = lanes.Count;
                    lanes.Add([]);
                }

                lanes[joined].Add((p, aboveCell, x, y));
                next.Add(joined);
            }

            (open, next) = (next, open);
        }

        var pointOf = new List<int>();
        var aboveOf = new List<int>();
        var columnOf = new List<int>();
        var laneRecords = new List<DivuvoCrewDollLane>();
        foreach (var lane in lanes)
        {
            if (lane.Count < MinimumLaneCells)
            {
                continue;
            }

            // A run that steps up or down at every other cell is the hull's curved side, not a deck.
            int steps = 0;
            for (int k = 1; k < lane.Count; k++)
            {
                steps += lane[k].Row != lane[k - 1].Row ? 1 : 0;
            }

            if (steps * 3 > lane.Count)
            {
                continue;
            }

            if (seaAt is not null && lane[0].Above < 0)
            {
                NativeApi.ShipRenderVertex mid = points[lane[lane.Count / 2].Point];
                if (mid.Y < seaAt(mid.X) + 0.3f)
                {
                    continue;
                }
            }

            laneRecords.Add(new DivuvoCrewDollLane(pointOf.Count, lane.Count, lane[0].Above >= 0));
            foreach (var c in lane)
            {
                pointOf.Add(c.Point);
                aboveOf.Add(c.Above);
                columnOf.Add(c.Column);
            }
        }

        if (laneRecords.Count == 0)
        {
            return Empty;
        }

        float cell = CellSizeOf(points, grid, width, height);
        var deck = new DivuvoCrewDollDeck([.. pointOf], [.. aboveOf], [.. columnOf], [.. laneRecords], cell, n);
        deck.Follow(points);
        return deck;
    }

    /// <summary>The grid's extent along one texture axis: a cell's coordinate is (i + 0.5) / span, so the gap between
    /// neighbouring columns is 1 / span. Only values several points share count (a column of cells shares one; rope
    /// points lie between the cells, each at its own).</summary>
    internal static int GridSpan(ReadOnlySpan<NativeApi.ShipRenderVertex> points, Func<NativeApi.ShipRenderVertex, float> axis)
    {
        var shared = new Dictionary<float, int>();
        foreach (NativeApi.ShipRenderVertex p in points)
        {
            float v = axis(p);
            shared[v] = shared.GetValueOrDefault(v) + 1;
        }

        var values = shared.Where(kv => kv.Value >= 3 && float.IsFinite(kv.Key)).Select(kv => kv.Key).Order().ToArray();
        if (values.Length == 1)
        {
            // One column (or row): its coordinate is 0.5.
            return MathF.Abs(values[0] - 0.5f) < 1e-3f ? 1 : 0;
        }

        // Neighbouring shared values are mostly neighbouring columns: the median gap between them is one column.
        var gaps = new List<float>();
        for (int i = 1; i < values.Length; i++)
        {
            float d = values[i] - values[i - 1];
            if (d > 1e-4f)
            {
                gaps.Add(d);
            }
        }

        if (gaps.Count == 0)
        {
            return 0;
        }

        gaps.Sort();
        float gap = gaps[gaps.Count / 2];
        return (int)MathF.Round(1f / gap);
    }

    /// <summary>The rest spacing of neighbouring points: the median distance between horizontal neighbours.</summary>
    private static float CellSizeOf(ReadOnlySpan<NativeApi.ShipRenderVertex> points, int[] grid, int width, int height)
    {
        var d = new List<float>();
        for (int i = 0; i + 1 < grid.Length && d.Count < 512; i += 7)
        {
            if ((i + 1) % width != 0 && grid[i] >= 0 && grid[i + 1] >= 0)
            {
                NativeApi.ShipRenderVertex a = points[grid[i]], b = points[grid[i + 1]];
                d.Add(MathF.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Y - b.Y) * (a.Y - b.Y)));
            }
        }

        if (d.Count == 0)
        {
            return 0.5f;
        }

        d.Sort();
        float m = d[d.Count / 2];
        return float.IsFinite(m) && m > 0.01f ? m : 0.5f;
    }

    private float _left = float.PositiveInfinity, _right = float.NegativeInfinity;

    /// <summary>Whether x lies over the decks as they stand now.</summary>
    public bool Spans(float x) => x >= _left && x <= _right;

    /// <summary>Moves every cell to its point as simulated now and marks the torn segments.</summary>
    public void Follow(ReadOnlySpan<NativeApi.ShipRenderVertex> points)
    {
        float half = CellSize * 0.5f;
        float left = float.PositiveInfinity, right = float.NegativeInfinity;
        foreach (DivuvoCrewDollLane lane in _lanes)
        {
            int end = lane.First + lane.Count;
            for (int c = lane.First; c < end; c++)
            {
                int prev = Math.Max(lane.First, c - 1), next = Math.Min(end - 1, c + 1);
                Vector2 a = At(points, _point[prev]), b = At(points, _point[next]), p = At(points, _point[c]);
                Vector2 t = b - a;
                float length = t.Length();
                t = length > 1e-5f && float.IsFinite(length) ? t / length : Vector2.UnitX;
                _tangent[c] = t;
                _surface[c] = p + new Vector2(-t.Y, t.X) * half;
                if (float.IsFinite(p.X))
                {
                    left = MathF.Min(left, p.X);
                    right = MathF.Max(right, p.X);
                }

                int q = _above[c];
                _floorWater[c] = q >= 0 && q < points.Length ? Math.Clamp(points[q].Water, 0f, 1f) : 0f;
                if (c + 1 < end)
                {
                    Vector2 n = At(points, _point[c + 1]);
                    float rest = CellSize * Math.Max(1, _column[c + 1] - _column[c]) * 1.42f;
                    float span = Vector2.Distance(p, n);
                    _broken[c] = !(span <= rest * TearStretch);
                }
                else
                {
                    _broken[c] = false;
                }
            }
        }

        _left = left;
        _right = right;
    }

    /// <summary>The walking surface and tangent of a cell placed by the given positions of the ship's points (the
    /// picture drawn this frame, which may stand ticks apart from the simulation the deck last followed), by the same
    /// rule as <see cref="Follow"/>; false for a cell out of range or a point without a finite position.</summary>
    public bool SurfaceOn(int cell, ReadOnlySpan<Vector3> positions, out Vector2 surface, out Vector2 tangent)
    {
        surface = default;
        tangent = Vector2.UnitX;
        if ((uint)cell >= (uint)_point.Length)
        {
            return false;
        }

        int first = cell, end = cell + 1;
        foreach (DivuvoCrewDollLane lane in _lanes)
        {
            if (cell >= lane.First && cell < lane.First + lane.Count)
            {
                (first, end) = (lane.First, lane.First + lane.Count);
                break;
            }
        }

        Vector2 a = On(positions, _point[Math.Max(first, cell - 1)]), b = On(positions, _point[Math.Min(end - 1, cell + 1)]);
        Vector2 p = On(positions, _point[cell]);
        Vector2 t = b - a;
        float length = t.Length();
        tangent = length > 1e-5f && float.IsFinite(length) ? t / length : Vector2.UnitX;
        surface = p + new Vector2(-tangent.Y, tangent.X) * (CellSize * 0.5f);
        return float.IsFinite(surface.X) && float.IsFinite(surface.Y);
    }

    private static Vector2 On(ReadOnlySpan<Vector3> positions, int p) =>
        (uint)p < (uint)positions.Length ? new Vector2(positions[p].X, positions[p].Y) : new Vector2(float.NaN, float.NaN);

    private static Vector2 At(ReadOnlySpan<NativeApi.ShipRenderVertex> points, int p) =>
        (uint)p < (uint)points.Length ? new Vector2(points[p].X, points[p].Y) : new Vector2(float.NaN, float.NaN);

    /// <summary>The walking surface at position <paramref name="s"/> along a lane (in cells from its first), its tangent
    /// and the length of the segment there; false off the lane or on a torn segment.</summary>
    public bool Evaluate(int lane, float s, out Vector2 surface, out Vector2 tangent, out float segmentLength)
    {
        surface = default;
        tangent = Vector2.UnitX;
        segmentLength = 0f;
        if ((uint)lane >= (uint)_lanes.Length || !float.IsFinite(s))
        {
            return false;
        }

        DivuvoCrewDollLane l = _lanes[lane];
        if (s < 0f || s > l.Count - 1)
        {
            return false;
        }

        int k = Math.Min((int)s, l.Count - 2);
        float f = s - k;
        int c = l.First + k;
        if (_broken[c])
        {
            return false;
        }

        Vector2 a = _surface[c], b = _surface[c + 1];
        surface = Vector2.Lerp(a, b, f);
        Vector2 d = b - a;
        segmentLength = d.Length();
        tangent = segmentLength > 1e-5f ? d / segmentLength : _tangent[c];
        return float.IsFinite(surface.X) && float.IsFinite(surface.Y);
    }

    /// <summary>The lane position whose surface lies nearest <paramref name="world"/> within <paramref name="reach"/>
    /// across and a step above or below, on an unbroken segment; false when none does.</summary>
    public bool Nearest(Vector2 world, float reach, float below, float above, out int lane, out float s)
    {
        lane = -1;
        s = 0f;
        float best = float.PositiveInfinity;
        for (int l = 0; l < _lanes.Length; l++)
        {
            DivuvoCrewDollLane record = _lanes[l];
            for (int k = 0; k + 1 < record.Count; k++)
            {
                int c = record.First + k;
                if (_broken[c])
                {
                    continue;
                }

                Vector2 a = _surface[c], b = _surface[c + 1];
                float lo = MathF.Min(a.X, b.X) - reach, hi = MathF.Max(a.X, b.X) + reach;
                if (world.X < lo || world.X > hi)
                {
                    continue;
                }

                float dx = b.X - a.X;
                float f = MathF.Abs(dx) > 1e-5f ? Math.Clamp((world.X - a.X) / dx, 0f, 1f) : 0f;
                float y = a.Y + (b.Y - a.Y) * f;
                float dy = world.Y - y;
                if (dy < -below || dy > above)
                {
                    continue;
                }

                float score = MathF.Abs(dy);
                if (score < best)
                {
                    best = score;
                    lane = l;
                    s = k + f;
                }
            }
        }

        return lane >= 0;
    }
}
