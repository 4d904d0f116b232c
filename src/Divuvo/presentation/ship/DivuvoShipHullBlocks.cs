using System.Numerics;
using System.Runtime.Intrinsics;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Presentation;

/// <summary>
/// The hull's triangles as they are drawn. A big hull seen whole has lattice cells of a pixel or two, and the software
/// rasteriser pays for every triangle it sets up and bins, however few pixels it covers. So where a block of 2×2 cells
/// is whole, lies flat (each inner point within a fraction of a pixel of where the block's corners put it) and carries
/// a look its corners interpolate, the block is drawn as one quad of two triangles instead of eight: the same picture
/// for a quarter of the triangles. Anywhere else (a missing triangle, a bent or stretched block, a lamp, burning or
/// flooded points, cells of more than a few pixels on screen) the cells are drawn as the library gave them. Where a
/// quad meets cells drawn in full it takes their corner on its edge as a vertex of its own, so no crack opens along
/// the seam.
/// The blocks and their points are found once per topology; each frame checks only the blocks' verdicts (the look only
/// where it changed), and the drawn list is rebuilt only when a verdict changes.
/// </summary>
public sealed class DivuvoShipHullBlocks
{
    /// <summary>Widest a cell may be on screen, in pixels, for its block to be merged: past it a triangle covers
    /// enough pixels that setting it up costs little, and the full cells stay.</summary>
    public const float MergeCellPixels = 2f;

    /// <summary>Farthest, in pixels, an inner point of a merged block may stand from where the quad draws it; a block
    /// not merged must come within half of it to merge, so a block on the edge does not flip every frame.</summary>
    public const float FlatPixels = 0.2f;

    private const int PointsPerBlock = 9;

    // The look a merged block may differ by from its corners' interpolation: light, water, rot, rust and algae are
    // fractions (a 512th is under one step of a colour channel), temperature is in kelvin.
    private static readonly Vector4 StateTolerance = new(1f / 512f, 1f / 512f, 0.5f, 1f / 512f);
    private static readonly Vector2 WearTolerance = new(1f / 512f, 1f / 512f);

    // The block's boundary, corner and edge midpoint in turn, in the winding of the library's own triangles; as
    // indices into a block's 3×3 points (row by row from the keel).
    private static readonly int[] Ring = [0, 1, 2, 5, 8, 7, 6, 3];
    private const int Centre = 4;

    // Per topology: the lattice, the blocks' points and the block each source triangle lies in (-1 for none).
    private int[] _latticeX = [];
    private int[] _latticeY = [];
    private int[] _pointAt = [];
    private byte[] _cellTriangles = [];
    private int[] _blockOfCell = [];
    private int[] _triangleBlock = [];
    private int[] _blockPoints = [];
    private int[] _blockFirstPoint = [];
    private int[] _blockEndPoint = [];
    private bool[] _lookFlat = [];
    private bool[] _merged = [];
    private int[] _emitted = [];
    private bool[] _used = [];
    private bool[] _edgePoint = [];
    private int[] _drawn = [];
    private int _blockCount;
    private int _drawnCount;
    private int _emitStamp;
    private ulong _builtFor = ulong.MaxValue;
    private DivuvoShipPictureCover? _pictureCover;

    /// <summary>The triangle indices to draw.</summary>
    public ReadOnlySpan<int> Drawn => _drawn.AsSpan(0, _drawnCount);

    /// <summary>Rises whenever <see cref="Drawn"/> changes.</summary>
    public ulong Revision { get; private set; }

    /// <summary>Blocks of the current topology whose four cells are whole.</summary>
    public int CandidateBlockCount => _blockCount;

    /// <summary>Blocks drawn as one quad.</summary>
    public int MergedBlockCount { get; private set; }

    /// <summary>Times the drawn list was rebuilt.</summary>
    public long RebuildCount { get; private set; }

    /// <summary>
    /// Brings the drawn list up to date. <paramref name="triangles"/> are the library's, checked, and
    /// <paramref name="topologyKey"/> changes whenever they or the ship do; <paramref name="vertices"/> give the points'
    /// picture coordinates and colours, <paramref name="positions"/> where they are drawn and <paramref name="look"/> their
    /// look, of which only [<paramref name="lookFirst"/>, <paramref name="lookEnd"/>) changed since the last call.
    /// <paramref name="pixelSize"/> is the world size of a screen pixel (0 or less merges nothing). Returns whether
    /// <see cref="Drawn"/> changed.
    /// </summary>
    public bool Update(ReadOnlySpan<int> triangles, ulong topologyKey, ReadOnlySpan<ShipRenderVertex> vertices, ReadOnlySpan<Vector3> positions,
        ReadOnlySpan<ShipAttributeData> look, float pixelSize, int lookFirst, int lookEnd)
    {
        bool fresh = topologyKey != _builtFor;
        if (fresh)
        {
            Build(triangles, vertices);
            _builtFor = topologyKey;
            lookFirst = 0;
            lookEnd = look.Length;
        }
        UpdateLookVerdicts(look, lookFirst, lookEnd);
        bool changed = UpdateVerdicts(positions, pixelSize);
        if (fresh || changed)
        {
            Rebuild(triangles);
            return true;
        }
        return false;
    }

    /// <summary>Where the ship's picture is opaque; null when unknown, and then a block's points must share one colour.</summary>
    public DivuvoShipPictureCover? PictureCover
    {
        get => _pictureCover;
        set
        {
            _pictureCover = value;
            Forget();
        }
    }

    /// <summary>Forgets the blocks: the next update finds them again and checks every look.</summary>
    public void Forget() => _builtFor = ulong.MaxValue;

    /// <summary>Finds the lattice cell of every point from its picture coordinate (the centre of its cell over the
    /// lattice's width and height), the source triangles of every cell and the blocks whose four cells are whole.</summary>
    private void Build(ReadOnlySpan<int> triangles, ReadOnlySpan<ShipRenderVertex> vertices)
    {
        _blockCount = 0;
        int n = vertices.Length;
        int triangleCount = triangles.Length / 3;
        Grow(ref _triangleBlock, triangleCount);
        _triangleBlock.AsSpan(0, triangleCount).Fill(-1);
        Grow(ref _drawn, triangles.Length);
        Grow(ref _used, n);
        Grow(ref _edgePoint, n);
        _edgePoint.AsSpan(0, n).Fill(true);
        if (!FindLattice(triangles, vertices, out int width, out int height))
        {
            return;
        }
        Grow(ref _latticeX, n);
        Grow(ref _latticeY, n);
        int cells = width * height;
        Grow(ref _pointAt, cells);
        Grow(ref _cellTriangles, cells);
        Grow(ref _blockOfCell, cells);
        _pointAt.AsSpan(0, cells).Fill(-1);
        _cellTriangles.AsSpan(0, cells).Clear();
        _blockOfCell.AsSpan(0, cells).Fill(-1);
        for (int p = 0; p < n; p++)
        {
            float fx = vertices[p].U * width - 0.5f, fy = vertices[p].V * height - 0.5f;
            int x = (int)MathF.Round(fx), y = (int)MathF.Round(fy);
            bool onLattice = MathF.Abs(fx - x) < 0.05f && MathF.Abs(fy - y) < 0.05f && (uint)x < (uint)width && (uint)y < (uint)height;
            _latticeX[p] = onLattice ? x : -1;
            _latticeY[p] = onLattice ? y : -1;
            if (onLattice)
            {
                // Two points on one lattice cell (a rope's point over the hull's) make the cell no part of any block.
                ref int at = ref _pointAt[y * width + x];
                at = at == -1 ? p : -2;
            }
        }

        const byte NotACell = byte.MaxValue;
        for (int t = 0; t < triangleCount; t++)
        {
            int a = triangles[3 * t], b = triangles[3 * t + 1], c = triangles[3 * t + 2];
            int minX = Math.Min(_latticeX[a], Math.Min(_latticeX[b], _latticeX[c]));
            int minY = Math.Min(_latticeY[a], Math.Min(_latticeY[b], _latticeY[c]));
            int maxX = Math.Max(_latticeX[a], Math.Max(_latticeX[b], _latticeX[c]));
            int maxY = Math.Max(_latticeY[a], Math.Max(_latticeY[b], _latticeY[c]));
            if (minX < 0 || minY < 0)
            {
                continue;
            }
            ref byte count = ref _cellTriangles[minY * width + minX];
            count = maxX - minX == 1 && maxY - minY == 1 && count < 2 ? (byte)(count + 1) : NotACell;
        }

        // A point with a cell not drawn whole beside it is on the hull's outline, where the skirt joins it, or beside a
        // torn cell: a merged block always keeps it as a vertex.
        for (int p = 0; p < n; p++)
        {
            int x = _latticeX[p], y = _latticeY[p];
            if (x >= 1 && y >= 1)
            {
                int cell = y * width + x;
                _edgePoint[p] = _cellTriangles[cell] != 2 || _cellTriangles[cell - 1] != 2 || _cellTriangles[cell - width] != 2
                    || _cellTriangles[cell - width - 1] != 2;
            }
        }

        int blocksX = (width - 1) / 2, blocksY = (height - 1) / 2;
        Grow(ref _blockPoints, blocksX * blocksY * PointsPerBlock);
        Grow(ref _blockFirstPoint, blocksX * blocksY);
        Grow(ref _blockEndPoint, blocksX * blocksY);
        for (int by = 0; by < blocksY; by++)
        {
            for (int bx = 0; bx < blocksX; bx++)
            {
                int corner = 2 * by * width + 2 * bx;
                if (!IsWholeBlock(corner, width, vertices))
                {
                    continue;
                }
                int block = _blockCount++;
                int first = int.MaxValue, end = 0;
                for (int j = 0; j < 3; j++)
                {
                    for (int i = 0; i < 3; i++)
                    {
                        int p = _pointAt[corner + j * width + i];
                        _blockPoints[block * PointsPerBlock + 3 * j + i] = p;
                        first = Math.Min(first, p);
                        end = Math.Max(end, p + 1);
                    }
                }
                _blockFirstPoint[block] = first;
                _blockEndPoint[block] = end;
                _blockOfCell[corner] = _blockOfCell[corner + 1] = _blockOfCell[corner + width] = _blockOfCell[corner + width + 1] = block;
            }
        }
        for (int t = 0; t < triangleCount; t++)
        {
            int a = triangles[3 * t], b = triangles[3 * t + 1], c = triangles[3 * t + 2];
            int minX = Math.Min(_latticeX[a], Math.Min(_latticeX[b], _latticeX[c]));
            int minY = Math.Min(_latticeY[a], Math.Min(_latticeY[b], _latticeY[c]));
            if (minX >= 0 && minY >= 0)
            {
                _triangleBlock[t] = _blockOfCell[minY * width + minX];
            }
        }
        Grow(ref _lookFlat, _blockCount);
        Grow(ref _merged, _blockCount);
        Grow(ref _emitted, _blockCount);
        _merged.AsSpan(0, _blockCount).Clear();
        _emitted.AsSpan(0, _blockCount).Clear();
        _emitStamp = 0;
    }

    /// <summary>The lattice's width and height: the smallest step of a picture coordinate along a triangle's edge is
    /// one cell of it.</summary>
    private static bool FindLattice(ReadOnlySpan<int> triangles, ReadOnlySpan<ShipRenderVertex> vertices, out int width, out int height)
    {
        float stepU = float.PositiveInfinity, stepV = float.PositiveInfinity;
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            ref readonly ShipRenderVertex a = ref vertices[triangles[t]];
            ref readonly ShipRenderVertex b = ref vertices[triangles[t + 1]];
            ref readonly ShipRenderVertex c = ref vertices[triangles[t + 2]];
            stepU = MinStep(stepU, a.U, b.U, c.U);
            stepV = MinStep(stepV, a.V, b.V, c.V);
        }
        width = height = 0;
        if (!float.IsFinite(stepU) || !float.IsFinite(stepV) || stepU < 1f / 65536f || stepV < 1f / 65536f)
        {
            return false;
        }
        width = (int)MathF.Round(1f / stepU);
        height = (int)MathF.Round(1f / stepV);
        return width >= 3 && height >= 3 && (long)width * height <= 1 << 24;
    }

    private static float MinStep(float step, float a, float b, float c)
    {
        const float Same = 1e-6f;
        float ab = MathF.Abs(a - b), bc = MathF.Abs(b - c), ca = MathF.Abs(c - a);
        step = ab > Same ? MathF.Min(step, ab) : step;
        step = bc > Same ? MathF.Min(step, bc) : step;
        return ca > Same ? MathF.Min(step, ca) : step;
    }

    /// <summary>Whether the four cells from <paramref name="corner"/> each draw both their triangles and the block's nine
    /// points share one depth plane and show one colour (a quad cannot draw a seam of depth or colour inside it): the
    /// same material colour, or a picture that covers the block whole, so that no material colour shows.</summary>
    private bool IsWholeBlock(int corner, int width, ReadOnlySpan<ShipRenderVertex> vertices)
    {
        if (_cellTriangles[corner] != 2 || _cellTriangles[corner + 1] != 2 || _cellTriangles[corner + width] != 2
            || _cellTriangles[corner + width + 1] != 2)
        {
            return false;
        }
        int first = _pointAt[corner], last = _pointAt[corner + 2 * width + 2];
        if (first < 0 || last < 0)
        {
            return false;
        }
        ref readonly ShipRenderVertex f = ref vertices[first];
        bool oneColour = true;
        for (int j = 0; j < 3; j++)
        {
            for (int i = 0; i < 3; i++)
            {
                int p = _pointAt[corner + j * width + i];
                if (p < 0 || vertices[p].PlaneId != f.PlaneId)
                {
                    return false;
                }
                ref readonly ShipRenderVertex v = ref vertices[p];
                oneColour &= v.ColorR == f.ColorR && v.ColorG == f.ColorG && v.ColorB == f.ColorB && v.ColorA == f.ColorA;
            }
        }
        return oneColour || (_pictureCover?.Covers(f.U, f.V, vertices[last].U, vertices[last].V) ?? false);
    }

    /// <summary>Checks again the look of every block with a point in [first, end): each inner point's look within its
    /// tolerance of where the quad's interpolation puts it.</summary>
    private void UpdateLookVerdicts(ReadOnlySpan<ShipAttributeData> look, int first, int end)
    {
        if (end <= first)
        {
            return;
        }
        ReadOnlySpan<int> points = _blockPoints;
        for (int b = 0; b < _blockCount; b++)
        {
            if (_blockEndPoint[b] <= first || _blockFirstPoint[b] >= end)
            {
                continue;
            }
            ReadOnlySpan<int> q = points.Slice(b * PointsPerBlock, PointsPerBlock);
            _lookFlat[b] = LookOnEdge(look, q[0], q[1], q[2]) && LookOnEdge(look, q[0], q[3], q[6]) && LookOnEdge(look, q[0], q[4], q[8])
                && LookOnEdge(look, q[2], q[5], q[8]) && LookOnEdge(look, q[6], q[7], q[8]);
        }
    }

    private static bool LookOnEdge(ReadOnlySpan<ShipAttributeData> look, int from, int middle, int to)
    {
        ref readonly ShipAttributeData a = ref look[from];
        ref readonly ShipAttributeData m = ref look[middle];
        ref readonly ShipAttributeData c = ref look[to];
        Vector4 state = Vector4.Abs(m.PointState - (a.PointState + c.PointState) * 0.5f);
        Vector2 wear = Vector2.Abs(m.PointWear - (a.PointWear + c.PointWear) * 0.5f);
        // A NaN anywhere fails the comparison, so such a block stays in full cells.
        return Vector128.LessThanOrEqualAll(state.AsVector128(), StateTolerance.AsVector128())
            && wear.X <= WearTolerance.X && wear.Y <= WearTolerance.Y;
    }

    /// <summary>Each block's verdict from its look, its size on screen and how flat it lies; returns whether any
    /// verdict changed.</summary>
    private bool UpdateVerdicts(ReadOnlySpan<Vector3> positions, float pixelSize)
    {
        bool changed = false;
        int merged = 0;
        bool canMerge = float.IsFinite(pixelSize) && pixelSize > 0f;
        float span = 2f * MergeCellPixels * pixelSize;
        float spanSquared = span * span;
        float keep = FlatPixels * pixelSize;
        float keepSquared = keep * keep, mergeSquared = keepSquared * 0.25f;
        ReadOnlySpan<int> points = _blockPoints;
        // PERF: one pass over the blocks a frame, nine points each, no allocation; the drawn list is left alone
        // unless a verdict flips.
        for (int b = 0; b < _blockCount; b++)
        {
            bool verdict = false;
            if (canMerge && _lookFlat[b])
            {
                ReadOnlySpan<int> q = points.Slice(b * PointsPerBlock, PointsPerBlock);
                Vector2 p00 = At(positions, q[0]), p20 = At(positions, q[2]), p02 = At(positions, q[6]), p22 = At(positions, q[8]);
                if (Vector2.DistanceSquared(p00, p20) <= spanSquared && Vector2.DistanceSquared(p00, p02) <= spanSquared)
                {
                    float deviation = MathF.Max(
                        MathF.Max(Vector2.DistanceSquared(At(positions, q[1]), (p00 + p20) * 0.5f),
                            Vector2.DistanceSquared(At(positions, q[3]), (p00 + p02) * 0.5f)),
                        MathF.Max(Vector2.DistanceSquared(At(positions, q[4]), (p00 + p22) * 0.5f),
                            MathF.Max(Vector2.DistanceSquared(At(positions, q[5]), (p20 + p22) * 0.5f),
                                Vector2.DistanceSquared(At(positions, q[7]), (p02 + p22) * 0.5f))));
                    verdict = deviation <= (_merged[b] ? keepSquared : mergeSquared);
                }
            }
            if (verdict != _merged[b])
            {
                _merged[b] = verdict;
                changed = true;
            }
            merged += verdict ? 1 : 0;
        }
        MergedBlockCount = merged;
        return changed;
    }

    private static Vector2 At(ReadOnlySpan<Vector3> positions, int point)
    {
        ref readonly Vector3 p = ref positions[point];
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Writes the drawn list: the source triangles in their order, each merged block in the place of its first
    /// triangle.</summary>
    private void Rebuild(ReadOnlySpan<int> triangles)
    {
        int triangleCount = triangles.Length / 3;
        Span<bool> used = _used.AsSpan(0, _edgePoint.Length);
        _edgePoint.CopyTo(used);
        // A point on a merged block's edge must be one of its vertices wherever anything else drawn uses it.
        for (int t = 0; t < triangleCount; t++)
        {
            int block = _triangleBlock[t];
            if (block >= 0 && _merged[block])
            {
                ReadOnlySpan<int> q = _blockPoints.AsSpan(block * PointsPerBlock, PointsPerBlock);
                used[q[0]] = used[q[2]] = used[q[6]] = used[q[8]] = true;
            }
            else
            {
                used[triangles[3 * t]] = used[triangles[3 * t + 1]] = used[triangles[3 * t + 2]] = true;
            }
        }
        int stamp = ++_emitStamp;
        int d = 0;
        for (int t = 0; t < triangleCount; t++)
        {
            int block = _triangleBlock[t];
            if (block < 0 || !_merged[block])
            {
                _drawn[d++] = triangles[3 * t];
                _drawn[d++] = triangles[3 * t + 1];
                _drawn[d++] = triangles[3 * t + 2];
            }
            else if (_emitted[block] != stamp)
            {
                _emitted[block] = stamp;
                d = EmitBlock(_blockPoints.AsSpan(block * PointsPerBlock, PointsPerBlock), used, d);
            }
        }
        _drawnCount = d;
        Revision++;
        RebuildCount++;
    }

    /// <summary>One merged block: two triangles when no edge point is used by a neighbour; else a fan over its boundary
    /// with those points on it, from a corner whose two edges carry none, or from its centre.</summary>
    private int EmitBlock(ReadOnlySpan<int> q, ReadOnlySpan<bool> used, int d)
    {
        Span<int> boundary = stackalloc int[Ring.Length];
        int free = -1, count = 0;
        for (int r = 0; r < Ring.Length; r += 2)
        {
            if (!used[q[Ring[(r + Ring.Length - 1) % Ring.Length]]] && !used[q[Ring[r + 1]]])
            {
                free = r;
                break;
            }
        }
        int start = free >= 0 ? free : 0;
        for (int k = 0; k < Ring.Length; k++)
        {
            int r = (start + k) % Ring.Length;
            if (r % 2 == 0 || used[q[Ring[r]]])
            {
                boundary[count++] = q[Ring[r]];
            }
        }
        if (free >= 0)
        {
            for (int k = 1; k + 1 < count; k++)
            {
                _drawn[d++] = boundary[0];
                _drawn[d++] = boundary[k];
                _drawn[d++] = boundary[k + 1];
            }
            return d;
        }
        for (int k = 0; k < count; k++)
        {
            _drawn[d++] = q[Centre];
            _drawn[d++] = boundary[k];
            _drawn[d++] = boundary[(k + 1) % count];
        }
        return d;
    }

    private static void Grow<T>(ref T[] array, int length)
    {
        if (array.Length < length)
        {
            array = new T[length];
        }
    }
}
