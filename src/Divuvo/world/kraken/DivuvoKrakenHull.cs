using Divuvo.Common;
using Divuvo.World.Sunk;

namespace Divuvo.World.Kraken;

/// <summary>
/// The host's hull-point analysis as the kraken reads it: each shown ship point's kind (hull, cloth, rope), whether it
/// counts, and the piece it belongs to (points joined through triangles, springs and ropes). A piece is large from a
/// quarter of the hull points the ship had at load, and never below 8 points; the hull is split while two pieces are
/// large. Empty (<see cref="Valid"/> false) without a session or when the points cannot be classified.
/// </summary>
internal readonly struct DivuvoKrakenHull
{
    public const float SplitShare = 0.25f;
    public const int SplitLeast = 8;

    private readonly byte[]? _kinds;
    private readonly bool[]? _counts;
    private readonly int[]? _parents;
    private readonly int[]? _hullPerRoot;

    public DivuvoKrakenHull(byte[] kinds, bool[] counts, int[] parents, int[] hullPerRoot, int hullAtLoad, int pointCount, int pieces)
    {
        _kinds = kinds;
        _counts = counts;
        _parents = parents;
        _hullPerRoot = hullPerRoot;
        HullAtLoad = hullAtLoad;
        PointCount = pointCount;
        Pieces = pieces;
    }

    public int HullAtLoad { get; }

    public int PointCount { get; }

    /// <summary>Pieces that hold any hull point.</summary>
    public int Pieces { get; }

    public bool Valid => _kinds is not null && _parents is not null && PointCount > 0 && _kinds.Length >= PointCount;

    /// <summary>Hull points a piece needs to count as large.</summary>
    public int LargeLeast => Math.Max(SplitLeast, (int)Math.Ceiling(SplitShare * HullAtLoad));

    /// <summary>The piece (a root point) of a point; -1 for a point outside the analysis.</summary>
    public int PieceOf(int vertex) => Valid && (uint)vertex < (uint)PointCount ? DivuvoUnionFind.Find(_parents!, vertex) : -1;

    /// <summary>A counted hull point (the arms and the tear take only these).</summary>
    public bool IsHull(int vertex) => Valid && (uint)vertex < (uint)PointCount && _kinds![vertex] == DivuvoSunkRule.HullKind && _counts![vertex];

    /// <summary>The first two large pieces, in point order; false while the hull holds fewer than two.</summary>
    public bool LargePieces(out int first, out int second)
    {
        first = second = -1;
        if (!Valid || _hullPerRoot is null)
        {
            return false;
        }

        int least = LargeLeast;
        for (int i = 0; i < PointCount; i++)
        {
            if (_parents![i] != i || _hullPerRoot[i] < least)
            {
                continue;
            }

            if (first < 0)
            {
                first = i;
            }
            else
            {
                second = i;
                return true;
            }
        }

        return false;
    }
}
