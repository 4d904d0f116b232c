using static Divuvo.Native.NativeApi;
using Divuvo.Host;

namespace Divuvo.Presentation;

/// <summary>
/// What the sunk verdict counts: hull points only (not sails, cables or loose rope ends), and only those in a
/// piece big enough to be the ship rather than torn-off wreckage, found by a union-find over the triangles,
/// springs and ropes; how far the hull is turned over; and each ship's afloat angle and extra hold.
/// </summary>
public sealed class DivuvoSunkRules
{
    public const float SunkRulePieceShare = 0.1f;
    public const float SunkRuleHoldSeconds = 3f;
    public const float SunkRuleKeelUpDegrees = 120f;
    public const byte SunkRuleHullKind = 0;
    public const byte SunkRuleClothKind = 1;
    public const byte SunkRuleRopeKind = 2;

    private byte[] _kinds = [];
    private bool[] _counts = [];
    private int[] _parents = [];
    private int[] _sizes = [];

    public int HullAtLoad { get; private set; }
    public int Cloth { get; private set; }
    public int Rope { get; private set; }
    public int Counted { get; private set; }
    public int TornOff { get; private set; }
    public int Pieces { get; private set; }

    /// <summary>Whether each point counts for the verdict, after <see cref="FindSunkRulePieces"/>.</summary>
    public ReadOnlySpan<bool> Counts => _counts;

    public byte KindOf(int point) => _kinds[point];

    /// <summary>NaN without an afloat exception; a shrimp boat floats keel-up beyond 120°, a house barge whenever its top is above the sea.</summary>
    public static float SunkRuleAfloatDegreesOf(string? shipId)
    {
        if (string.IsNullOrEmpty(shipId))
        {
            return float.NaN;
        }
        if (shipId.StartsWith("shrimp-boat-", StringComparison.Ordinal))
        {
            return 120f;
        }
        return shipId.StartsWith("house-barge-", StringComparison.Ordinal) ? 0f : float.NaN;
    }

    /// <summary>Seconds a ship holds its verdict beyond the standard three: the catalogue's hold within 3..60 s, else none.</summary>
    public static float ExtraHoldSeconds(float catalogueHoldSeconds) =>
        float.IsFinite(catalogueHoldSeconds) && catalogueHoldSeconds >= 3f && catalogueHoldSeconds <= 60f ? catalogueHoldSeconds - SunkRuleHoldSeconds : 0f;

    /// <summary>Reads every point's kind; false without enough triangles or before the first structural stream.</summary>
    public bool ReadSunkRuleKinds(ReadOnlySpan<ShipRenderVertex> vertices, int pointCount, ReadOnlySpan<uint> triangles, ulong structuralRevision,
        ReadOnlySpan<StructuralLineElement> ropes)
    {
        int n = triangles.Length;
        if (n <= 2 || structuralRevision == 0)
        {
            return false;
        }
        EnsureSunkRuleCapacity(pointCount);
        Array.Clear(_counts, 0, pointCount);
        foreach (uint t in triangles)
        {
            if (t < (uint)pointCount)
            {
                _counts[t] = true;
            }
        }
        for (int i = 0; i < pointCount; i++)
        {
            ref readonly ShipRenderVertex v = ref vertices[i];
            _kinds[i] = DivuvoMaterialClasses.ClassOf(DivuvoMaterialClasses.ColourKey(v.ColorR, v.ColorG, v.ColorB)) == 4 ? SunkRuleClothKind : SunkRuleHullKind;
        }
        foreach (StructuralLineElement r in ropes)
        {
            if (r.ShipId != 0)
            {
                continue;
            }
            foreach (uint end in (ReadOnlySpan<uint>)[r.PointIndexA, r.PointIndexB])
            {
                if (end < (uint)pointCount && !_counts[end])
                {
                    _kinds[end] = SunkRuleRopeKind;
                }
            }
        }
        HullAtLoad = Cloth = Rope = 0;
        for (int i = 0; i < pointCount; i++)
        {
            switch (_kinds[i])
            {
                case SunkRuleHullKind: HullAtLoad++; break;
                case SunkRuleClothKind: Cloth++; break;
                default: Rope++; break;
            }
        }
        return true;
    }

    /// <summary>Finds the pieces the ship is in and marks the hull points that count.</summary>
    public void FindSunkRulePieces(int pointCount, ReadOnlySpan<uint> triangles, ReadOnlySpan<StructuralLineElement> springs,
        ReadOnlySpan<StructuralLineElement> ropes)
    {
        EnsureSunkRuleCapacity(pointCount);
        for (int i = 0; i < pointCount; i++)
        {
            _parents[i] = i;
            _sizes[i] = 1;
        }
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            uint a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
            if (a < (uint)pointCount && b < (uint)pointCount && c < (uint)pointCount)
            {
                UniteSunkRulePoints((int)a, (int)b);
                UniteSunkRulePoints((int)a, (int)c);
            }
        }
        UniteSunkRuleLines(springs, pointCount);
        UniteSunkRuleLines(ropes, pointCount);
        for (int i = 0; i < pointCount; i++)
        {
            _parents[i] = FindSunkRuleRoot(i);
        }
        Array.Clear(_sizes, 0, pointCount);
        for (int i = 0; i < pointCount; i++)
        {
            if (_kinds[i] == SunkRuleHullKind)
            {
                _sizes[_parents[i]]++;
            }
        }
        int threshold = Math.Max(1, (int)MathF.Ceiling(SunkRulePieceShare * HullAtLoad));
        Pieces = 0;
        bool big = false;
        for (int i = 0; i < pointCount; i++)
        {
            if (_parents[i] == i && _sizes[i] > 0)
            {
                Pieces++;
                big |= _sizes[i] >= threshold;
            }
        }
        Counted = TornOff = 0;
        for (int i = 0; i < pointCount; i++)
        {
            bool counts = _kinds[i] == SunkRuleHullKind && (!big || _sizes[_parents[i]] >= threshold);
            if (_kinds[i] == SunkRuleHullKind && !counts)
            {
                TornOff++;
            }
            _counts[i] = counts;
            Counted += counts ? 1 : 0;
        }
    }

    /// <summary>
    /// How far the picture's upward axis is turned from world up, in degrees (0 upright, 180 keel up), from a
    /// least-squares fit of displayed positions against picture coordinates; NaN with too few points or a degenerate fit.
    /// </summary>
    public static float SunkRuleUpDegrees(ReadOnlySpan<ShipRenderVertex> vertices, int pointCount, ReadOnlySpan<bool> counts)
    {
        int n = Math.Min(pointCount, vertices.Length);
        double k = 0, su = 0, sv = 0, suu = 0, svv = 0, suv = 0, sx = 0, sy = 0, sxu = 0, sxv = 0, syu = 0, syv = 0;
        for (int i = 0; i < n; i++)
        {
            if (!counts.IsEmpty && (i >= counts.Length || !counts[i]))
            {
                continue;
            }
            ref readonly ShipRenderVertex p = ref vertices[i];
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.U) || !float.IsFinite(p.V))
            {
                continue;
            }
            double u = p.U, v = p.V, x = p.X, y = p.Y;
            k++;
            su += u; sv += v; suu += u * u; svv += v * v; suv += u * v;
            sx += x; sy += y; sxu += x * u; sxv += x * v; syu += y * u; syv += y * v;
        }
        if (k <= 15)
        {
            return float.NaN;
        }
        double Suu = suu - su * su / k, Svv = svv - sv * sv / k, Suv = suv - su * sv / k;
        double det = Suu * Svv - Suv * Suv;
        if (!(det > Math.Max(1, Suu * Svv) * 1e-12))
        {
            return float.NaN;
        }
        double Sxu = sxu - sx * su / k, Sxv = sxv - sx * sv / k, Syu = syu - sy * su / k, Syv = syv - sy * sv / k;
        double bx = (Sxv * Suu - Sxu * Suv) / det, by = (Syv * Suu - Syu * Suv) / det;
        double length = Math.Sqrt(bx * bx + by * by);
        if (length <= 1e-9)
        {
            return float.NaN;
        }
        return (float)(Math.Acos(Math.Clamp(by / length, -1, 1)) * 180.0 / Math.PI);
    }

    public void EnsureSunkRuleCapacity(int pointCount)
    {
        if (_kinds.Length < pointCount)
        {
            _kinds = new byte[pointCount];
            _counts = new bool[pointCount];
            _parents = new int[pointCount];
            _sizes = new int[pointCount];
        }
    }

    public int FindSunkRuleRoot(int point)
    {
        int root = point;
        while (_parents[root] != root)
        {
            root = _parents[root];
        }
        while (_parents[point] != root)
        {
            int next = _parents[point];
            _parents[point] = root;
            point = next;
        }
        return root;
    }

    public void UniteSunkRulePoints(int a, int b)
    {
        int ra = FindSunkRuleRoot(a), rb = FindSunkRuleRoot(b);
        if (ra == rb)
        {
            return;
        }
        // The smaller tree hangs under the larger; on a tie the second point's root goes under the first's.
        if (_sizes[ra] < _sizes[rb])
        {
            (ra, rb) = (rb, ra);
        }
        _parents[rb] = ra;
        _sizes[ra] += _sizes[rb];
    }

    private void UniteSunkRuleLines(ReadOnlySpan<StructuralLineElement> lines, int pointCount)
    {
        foreach (StructuralLineElement l in lines)
        {
            if (l.ShipId == 0 && l.PointIndexA < (uint)pointCount && l.PointIndexB < (uint)pointCount)
            {
                UniteSunkRulePoints((int)l.PointIndexA, (int)l.PointIndexB);
            }
        }
    }
}
