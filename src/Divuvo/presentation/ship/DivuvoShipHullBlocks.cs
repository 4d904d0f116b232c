using System.Numerics;
using System.Runtime.Intrinsics;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Presentation;

/// <summary>
/// The hull's triangles as they are drawn. A big hull seen whole has lattice cells of a pixel or two, and the software
/// rasteriser pays for every triangle it sets up and bins, however few pixels it covers. So where a block of 2×2 cells
/// is whole, lies flat (each inner point within a fraction of a pixel of where the block's corners put it) and carries
/// a look its corners interpolate, the block is drawn as one quad of two triangles instead of eight; where four
/// such blocks make a flat block of 4×4 cells, that is one quad too, and so are four of those that make a flat 8×8:
/// the same picture for a fraction of the triangles.
/// Anywhere else (a missing triangle, a bent or stretched block, a lamp, burning or flooded points, cells of more than
/// a few pixels on screen) the cells are drawn as the library gave them. Where a quad meets anything drawn finer it
/// takes the points on its edge that the finer drawing uses as vertices of its own, so no crack opens along the seam.
/// The blocks and their points are found once per topology; each frame checks only the blocks' verdicts (the look only
/// where it changed), and the drawn list is rebuilt only when a verdict changes.
/// </summary>
public sealed class DivuvoShipHullBlocks
{
    /// <summary>Widest a cell may be on screen, in pixels, for its block to be merged: past it a triangle covers
    /// enough pixels that setting it up costs little, and the full cells stay.</summary>
    public const float MergeCellPixels = 4f;

    /// <summary>Farthest, in pixels, a point inside a merged block may stand from where the quad draws it; a block
    /// not merged must come within half of it to merge, so a block on the edge does not flip every frame.</summary>
    public const float FlatPixels = 0.2f;

    // The blocks come in levels, each of four blocks of the one below: 2×2 cells, 4×4 and 8×8.
    private const int Small = 2, Largest = 8;

    // The look a merged block may differ by from its corners' interpolation: light, water, rot, rust and algae are
    // fractions (a 512th is under one step of a colour channel), temperature is in kelvin.
    private static readonly Vector4 StateTolerance = new(1f / 512f, 1f / 512f, 0.5f, 1f / 512f);
    private static readonly Vector2 WearTolerance = new(1f / 512f, 1f / 512f);

    // Per topology: the lattice, and the blocks (the small ones first, then each larger level in turn): each block's
    // size, where its points start in _blockPoints (row by row from the keel), the block of the next level it lies in
    // (-1 for none), the four a larger block is made of, and the small block each source triangle lies in (-1 for none).
    private int[] _latticeX = [];
    private int[] _latticeY = [];
    private int[] _pointAt = [];
    private byte[] _cellTriangles = [];
    private int[] _blockOfCell = [];
    private int[] _childAt = [];
    private int[] _levelAt = [];
    private int[] _blockChildren = [];
    private int[] _triangleBlock = [];
    private int[] _blockSize = [];
    private int[] _blockStart = [];
    private int[] _blockParent = [];
    private int[] _blockPoints = [];
    private int[] _blockFirstPoint = [];
    private int[] _blockEndPoint = [];
    private bool[] _lookFlat = [];
    private bool[] _merged = [];
    private int[] _emitted = [];
    private bool[] _used = [];
    private bool[] _edgePoint = [];
    private int[] _drawn = [];
    private int _smallCount;
    private int _blockCount;
    private int _drawnCount;
    private int _emitStamp;
    private ulong _builtFor = ulong.MaxValue;
    private DivuvoShipPictureCover? _pictureCover;

    /// <summary>The triangle indices to draw.</summary>
    public ReadOnlySpan<int> Drawn => _drawn.AsSpan(0, _drawnCount);

    /// <summary>Rises whenever <see cref="Drawn"/> changes.</summary>
    public ulong Revision { get; private set; }

    /// <summary>Blocks of the current topology, of 2×2, 4×4 and 8×8 cells, whose cells are whole.</summary>
    public int CandidateBlockCount => _blockCount;

    /// <summary>Quads drawn in the place of a block's cells.</summary>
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
    /// lattice's width and height), the source triangles of every cell and the blocks whose cells are whole.</summary>
    private void Build(ReadOnlySpan<int> triangles, ReadOnlySpan<ShipRenderVertex> vertices)
    {
        _blockCount = _smallCount = 0;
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
            // The triangle's cell, until the blocks are known.
            _triangleBlock[t] = minY * width + minX;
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

        int blocksX = (width - 1) / Small, blocksY = (height - 1) / Small;
        int most = 0, points = 0;
        for (int size = Small; size <= Largest; size *= 2)
        {
            int blocks = (width - 1) / size * ((height - 1) / size);
            most += blocks;
            points += blocks * (size + 1) * (size + 1);
        }
        Grow(ref _blockPoints, points);
        Grow(ref _blockSize, most);
        Grow(ref _blockStart, most);
        Grow(ref _blockParent, most);
        Grow(ref _blockFirstPoint, most);
        Grow(ref _blockEndPoint, most);
        Grow(ref _childAt, blocksX * blocksY);
        Grow(ref _levelAt, blocksX * blocksY);
        Grow(ref _blockChildren, 4 * (most - blocksX * blocksY));
        _childAt.AsSpan(0, blocksX * blocksY).Fill(-1);
        int start = 0;
        for (int by = 0; by < blocksY; by++)
        {
            for (int bx = 0; bx < blocksX; bx++)
            {
                int corner = Small * (by * width + bx);
                if (!IsWholeBlock(corner, width, Small, vertices))
                {
                    continue;
                }
                int block = AddBlock(corner, width, Small, ref start);
                _childAt[by * blocksX + bx] = block;
                _blockOfCell[corner] = _blockOfCell[corner + 1] = _blockOfCell[corner + width] = _blockOfCell[corner + width + 1] = block;
            }
        }
        _smallCount = _blockCount;
        // Each larger level from the one below: four whole blocks of it in a square make one, where its points agree too.
        int childrenX = blocksX;
        for (int size = 2 * Small; size <= Largest; size *= 2)
        {
            int levelX = (width - 1) / size, levelY = (height - 1) / size;
            _levelAt.AsSpan(0, levelX * levelY).Fill(-1);
            for (int by = 0; by < levelY; by++)
            {
                for (int bx = 0; bx < levelX; bx++)
                {
                    int a = _childAt[2 * by * childrenX + 2 * bx], b = _childAt[2 * by * childrenX + 2 * bx + 1];
                    int c = _childAt[(2 * by + 1) * childrenX + 2 * bx], d = _childAt[(2 * by + 1) * childrenX + 2 * bx + 1];
                    int corner = size * (by * width + bx);
                    if (a < 0 || b < 0 || c < 0 || d < 0 || !IsWholeBlock(corner, width, size, vertices))
                    {
                        continue;
                    }
                    int block = AddBlock(corner, width, size, ref start);
                    _levelAt[by * levelX + bx] = block;
                    _blockParent[a] = _blockParent[b] = _blockParent[c] = _blockParent[d] = block;
                    int children = 4 * (block - _smallCount);
                    (_blockChildren[children], _blockChildren[children + 1], _blockChildren[children + 2], _blockChildren[children + 3]) = (a, b, c, d);
                }
            }
            (_childAt, _levelAt) = (_levelAt, _childAt);
            childrenX = levelX;
        }
        for (int t = 0; t < triangleCount; t++)
        {
            int cell = _triangleBlock[t];
            _triangleBlock[t] = cell >= 0 ? _blockOfCell[cell] : -1;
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

    /// <summary>Adds the block of <paramref name="size"/> cells from lattice cell <paramref name="corner"/>.</summary>
    private int AddBlock(int corner, int width, int size, ref int start)
    {
        int block = _blockCount++;
        int first = int.MaxValue, end = 0;
        for (int j = 0; j <= size; j++)
        {
            for (int i = 0; i <= size; i++)
            {
                int p = _pointAt[corner + j * width + i];
                _blockPoints[start + j * (size + 1) + i] = p;
                first = Math.Min(first, p);
                end = Math.Max(end, p + 1);
            }
        }
        _blockSize[block] = size;
        _blockStart[block] = start;
        _blockParent[block] = -1;
        _blockFirstPoint[block] = first;
        _blockEndPoint[block] = end;
        start += (size + 1) * (size + 1);
        return block;
    }

    /// <summary>Whether the cells of the block of <paramref name="size"/> from <paramref name="corner"/> each draw both
    /// their triangles and its points share one depth plane and show one colour (a quad cannot draw a seam of depth or
    /// colour inside it): the same material colour, or a picture that covers the block whole, so that no material
    /// colour shows.</summary>
    private bool IsWholeBlock(int corner, int width, int size, ReadOnlySpan<ShipRenderVertex> vertices)
    {
        for (int j = 0; j < size; j++)
        {
            for (int i = 0; i < size; i++)
            {
                if (_cellTriangles[corner + j * width + i] != 2)
                {
                    return false;
                }
            }
        }
        int first = _pointAt[corner], last = _pointAt[corner + size * width + size];
        if (first < 0 || last < 0)
        {
            return false;
        }
        ref readonly ShipRenderVertex f = ref vertices[first];
        bool oneColour = true;
        for (int j = 0; j <= size; j++)
        {
            for (int i = 0; i <= size; i++)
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
        for (int b = 0; b < _blockCount; b++)
        {
            if (_blockEndPoint[b] > first && _blockFirstPoint[b] < end)
            {
                _lookFlat[b] = LookFlat(look, _blockPoints.AsSpan(_blockStart[b]), _blockSize[b]);
            }
        }
    }

    /// <summary>
    /// Whether every point of the block stands within <paramref name="tolerance"/> of where its quad draws it. The quad
    /// is split along the diagonal from its first corner, as the library splits its cells: a point on or below the
    /// diagonal (i ≥ j) lies in the triangle of corners (0, 0), (s, 0), (s, s), the others in (0, 0), (s, s), (0, s).
    /// </summary>
    private static bool Flat(ReadOnlySpan<Vector3> positions, ReadOnlySpan<int> q, int size, float tolerance)
    {
        int row = size + 1;
        Vector2 p00 = At(positions, q[0]), ps0 = At(positions, q[size]), p0s = At(positions, q[size * row]), pss = At(positions, q[size * row + size]);
        Vector2 below = ps0 - p00, belowUp = pss - ps0, above = pss - p0s, aboveUp = p0s - p00;
        float step = 1f / size, limit = tolerance * tolerance;
        for (int j = 0; j <= size; j++)
        {
            for (int i = 0; i <= size; i++)
            {
                Vector2 expected = i >= j ? p00 + below * (i * step) + belowUp * (j * step) : p00 + above * (i * step) + aboveUp * (j * step);
                // A NaN fails the comparison too, so such a block stays in full cells.
                if (!(Vector2.DistanceSquared(At(positions, q[j * row + i]), expected) <= limit))
                {
                    return false;
                }
            }
        }
        return true;
    }

    /// <summary>The same for the look: each point's within its tolerance of the quad's interpolation.</summary>
    private static bool LookFlat(ReadOnlySpan<ShipAttributeData> look, ReadOnlySpan<int> q, int size)
    {
        int row = size + 1;
        ref readonly ShipAttributeData l00 = ref look[q[0]];
        ref readonly ShipAttributeData ls0 = ref look[q[size]];
        ref readonly ShipAttributeData l0s = ref look[q[size * row]];
        ref readonly ShipAttributeData lss = ref look[q[size * row + size]];
        Vector4 below = ls0.PointState - l00.PointState, belowUp = lss.PointState - ls0.PointState;
        Vector4 above = lss.PointState - l0s.PointState, aboveUp = l0s.PointState - l00.PointState;
        Vector2 wearBelow = ls0.PointWear - l00.PointWear, wearBelowUp = lss.PointWear - ls0.PointWear;
        Vector2 wearAbove = lss.PointWear - l0s.PointWear, wearAboveUp = l0s.PointWear - l00.PointWear;
        float step = 1f / size;
        for (int j = 0; j <= size; j++)
        {
            for (int i = 0; i <= size; i++)
            {
                float x = i * step, y = j * step;
                Vector4 state = i >= j ? l00.PointState + below * x + belowUp * y : l00.PointState + above * x + aboveUp * y;
                Vector2 wear = i >= j ? l00.PointWear + wearBelow * x + wearBelowUp * y : l00.PointWear + wearAbove * x + wearAboveUp * y;
                ref readonly ShipAttributeData at = ref look[q[j * row + i]];
                Vector2 wearOff = Vector2.Abs(at.PointWear - wear);
                if (!Vector128.LessThanOrEqualAll(Vector4.Abs(at.PointState - state).AsVector128(), StateTolerance.AsVector128())
                    || !(wearOff.X <= WearTolerance.X && wearOff.Y <= WearTolerance.Y))
                {
                    return false;
                }
            }
        }
        return true;
    }

    /// <summary>Each block's verdict from its look, its size on screen and how flat it lies (a larger block only over
    /// its four merged ones, whose verdicts come first); returns whether any verdict changed.</summary>
    private bool UpdateVerdicts(ReadOnlySpan<Vector3> positions, float pixelSize)
    {
        bool changed = false;
        int quads = 0;
        bool canMerge = float.IsFinite(pixelSize) && pixelSize > 0f;
        float keep = FlatPixels * pixelSize;
        // PERF: one pass over the blocks a frame, no allocation; a larger block is looked at only when its four
        // smaller ones merge, and the drawn list is left alone unless a verdict flips.
        for (int b = 0; b < _blockCount; b++)
        {
            bool verdict = false;
            int size = _blockSize[b];
            if (canMerge && _lookFlat[b] && (b < _smallCount || ChildrenMerged(b)))
            {
                ReadOnlySpan<int> q = _blockPoints.AsSpan(_blockStart[b]);
                float span = size * MergeCellPixels * pixelSize;
                Vector2 p00 = At(positions, q[0]);
                verdict = Vector2.DistanceSquared(p00, At(positions, q[size])) <= span * span
                    && Vector2.DistanceSquared(p00, At(positions, q[size * (size + 1)])) <= span * span
                    && Flat(positions, q, size, _merged[b] ? keep : keep * 0.5f);
            }
            if (verdict != _merged[b])
            {
                _merged[b] = verdict;
                changed = true;
            }
            quads += verdict ? 1 : 0;
        }
        for (int b = 0; b < _blockCount; b++)
        {
            // A block inside a merged larger one is drawn by that one.
            quads -= _merged[b] && _blockParent[b] >= 0 && _merged[_blockParent[b]] ? 1 : 0;
        }
        MergedBlockCount = quads;
        return changed;
    }

    private bool ChildrenMerged(int block)
    {
        ReadOnlySpan<int> children = _blockChildren.AsSpan(4 * (block - _smallCount), 4);
        return _merged[children[0]] && _merged[children[1]] && _merged[children[2]] && _merged[children[3]];
    }

    private static Vector2 At(ReadOnlySpan<Vector3> positions, int point)
    {
        ref readonly Vector3 p = ref positions[point];
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The block that draws source triangle <paramref name="t"/>: the largest merged block it lies in, each
    /// level up from its merged small block, else none (-1).</summary>
    private int DrawnBy(int t)
    {
        int block = _triangleBlock[t];
        if (block < 0 || !_merged[block])
        {
            return -1;
        }
        for (int parent = _blockParent[block]; parent >= 0 && _merged[parent]; parent = _blockParent[parent])
        {
            block = parent;
        }
        return block;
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
            int block = DrawnBy(t);
            if (block >= 0)
            {
                int size = _blockSize[block];
                ReadOnlySpan<int> q = _blockPoints.AsSpan(_blockStart[block]);
                used[q[0]] = used[q[size]] = used[q[size * (size + 1)]] = used[q[size * (size + 1) + size]] = true;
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
            int block = DrawnBy(t);
            if (block < 0)
            {
                _drawn[d++] = triangles[3 * t];
                _drawn[d++] = triangles[3 * t + 1];
                _drawn[d++] = triangles[3 * t + 2];
            }
            else if (_emitted[block] != stamp)
            {
                _emitted[block] = stamp;
                d = EmitBlock(_blockPoints.AsSpan(_blockStart[block]), _blockSize[block], used, d);
            }
        }
        _drawnCount = d;
        Revision++;
        RebuildCount++;
    }

    /// <summary>One merged block: two triangles when no point along its edges is used by what is drawn beside it; else
    /// a fan over its boundary with those points on it, from a corner whose two edges carry none, or from its centre.</summary>
    private int EmitBlock(ReadOnlySpan<int> q, int size, ReadOnlySpan<bool> used, int d)
    {
        // The boundary in the winding of the library's triangles: along the keel side, up the far side, back along the
        // top and down the near side, corners at every size-th place.
        int ringLength = 4 * size, row = size + 1;
        Span<int> ring = stackalloc int[4 * Largest];
        for (int k = 0; k < size; k++)
        {
            ring[k] = q[k];
            ring[size + k] = q[k * row + size];
            ring[2 * size + k] = q[size * row + size - k];
            ring[3 * size + k] = q[(size - k) * row];
        }
        int free = -1;
        for (int corner = 0; corner < ringLength && free < 0; corner += size)
        {
            bool clear = true;
            for (int k = 1; k < size && clear; k++)
            {
                clear = !used[ring[(corner + k) % ringLength]] && !used[ring[(corner - k + ringLength) % ringLength]];
            }
            free = clear ? corner : -1;
        }
        Span<int> boundary = stackalloc int[4 * Largest];
        int count = 0;
        int from = free >= 0 ? free : 0;
        for (int k = 0; k < ringLength; k++)
        {
            int r = (from + k) % ringLength;
            if (r % size == 0 || used[ring[r]])
            {
                boundary[count++] = ring[r];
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
        int centre = q[size / 2 * row + size / 2];
        for (int k = 0; k < count; k++)
        {
            _drawn[d++] = centre;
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
