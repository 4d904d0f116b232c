using System.Globalization;
using Divuvo.Catalogue;
using Divuvo.Common;
using Divuvo.Native;
using static Divuvo.Native.NativeApi;

namespace Divuvo.World.Sunk;

/// <summary>The arithmetic of the sunk rule: which points form the hull, how deep they lie, the tilt of ships that
/// float keel-up, and the per-ship hold. The host keeps the arrays and revisions; these routines only fill and read
/// them, so they run in tests without a session.</summary>
public static class DivuvoSunkRule
{
    public const byte HullKind = 0;
    public const byte ClothKind = 1;
    public const byte RopeKind = 2;

    /// <summary>Metres below the surface from which a point counts as deep.</summary>
    public const float DeepLine = 3f;

    /// <summary>Metres below the surface the whole hull must lie to count as submerged.</summary>
    public const float SubmergedLine = 6f;

    public const float SunkShare = 0.75f;

    public const double PieceShare = 0.1;

    public const int MinimumTiltPoints = 16;

    /// <summary>Afloat limit in degrees by catalogue id; not a number when the ship has no afloat rule. A limit of 0
    /// means the ship floats in any attitude while its top is above the water.</summary>
    public static float AfloatDegreesOf(string? shipId)
    {
        if (shipId is null)
        {
            return float.NaN;
        }
        if (shipId.StartsWith("shrimp-boat-", StringComparison.Ordinal))
        {
            return 120f;
        }
        if (shipId.StartsWith("house-barge-", StringComparison.Ordinal))
        {
            return 0f;
        }
        return float.NaN;
    }

    /// <summary>Seconds the sunk sign must last beyond the usual three before it counts; 0 for ships not in the
    /// catalogue.</summary>
    public static float ExtraHoldOf(DivuvoShipCatalogEntry? entry) => entry is null ? 0f : entry.SunkHoldSecondsOrDefault - 3f;

    /// <summary>Classifies every point as hull, cloth or rope into <paramref name="kinds"/>. Returns false (and
    /// leaves the counts at 0) when there are fewer than 3 triangle indices or no structural revision.</summary>
    public static bool ReadKinds(
        ReadOnlySpan<ShipRenderVertex> vertices,
        int pointCount,
        ReadOnlySpan<uint> triangleIndices,
        ReadOnlySpan<StructuralLineElement> ropes,
        ulong structuralRevision,
        Func<int, int> materialClassOf,
        byte[] kinds,
        bool[] trianglePoint,
        out int hull,
        out int cloth,
        out int rope)
    {
        hull = 0;
        cloth = 0;
        rope = 0;
        if (triangleIndices.Length < 3 || structuralRevision == 0 || pointCount <= 0 || vertices.Length < pointCount)
        {
            return false;
        }
        Array.Clear(trianglePoint, 0, pointCount);
        foreach (uint index in triangleIndices)
        {
            if (index < (uint)pointCount)
            {
                trianglePoint[index] = true;
            }
        }
        for (int i = 0; i < pointCount; i++)
        {
            ref readonly ShipRenderVertex v = ref vertices[i];
            int key = DivuvoMaterialClasses.ColourKey(v.ColorR, v.ColorG, v.ColorB);
            kinds[i] = materialClassOf(key) == DivuvoMaterialClasses.Cloth ? ClothKind : HullKind;
        }
        foreach (ref readonly StructuralLineElement line in ropes)
        {
            if (line.ShipId != 0)
            {
                continue;
            }
            MarkRope(line.PointIndexA, pointCount, kinds, trianglePoint);
            MarkRope(line.PointIndexB, pointCount, kinds, trianglePoint);
        }
        for (int i = 0; i < pointCount; i++)
        {
            switch (kinds[i])
            {
                case HullKind: hull++; break;
                case ClothKind: cloth++; break;
                default: rope++; break;
            }
        }
        return true;
    }

    private static void MarkRope(uint point, int pointCount, byte[] kinds, bool[] trianglePoint)
    {
        if (point < (uint)pointCount && !trianglePoint[point])
        {
            kinds[point] = RopeKind;
        }
    }

    /// <summary>Finds the connected pieces of the primary ship and marks the hull points that count: those of a big
    /// piece (at least a tenth of the hull at load), or every hull point when no piece is big.</summary>
    public static void FindPieces(
        int pointCount,
        ReadOnlySpan<uint> triangleIndices,
        ReadOnlySpan<StructuralLineElement> springs,
        ReadOnlySpan<StructuralLineElement> ropes,
        byte[] kinds,
        int hullAtLoad,
        int[] parents,
        int[] sizes,
        int[] hullPerRoot,
        bool[] counts,
        out int counted,
        out int tornOff,
        out int pieces)
    {
        for (int i = 0; i < pointCount; i++)
        {
            parents[i] = i;
            sizes[i] = 1;
            hullPerRoot[i] = 0;
        }
        for (int t = 0; t + 2 < triangleIndices.Length; t += 3)
        {
            uint a = triangleIndices[t];
            uint b = triangleIndices[t + 1];
            uint c = triangleIndices[t + 2];
            if (a >= (uint)pointCount || b >= (uint)pointCount || c >= (uint)pointCount)
            {
                continue;
            }
            DivuvoUnionFind.Union(parents, sizes, (int)a, (int)b);
            DivuvoUnionFind.Union(parents, sizes, (int)a, (int)c);
        }
        UniteLines(springs, pointCount, parents, sizes);
        UniteLines(ropes, pointCount, parents, sizes);

        for (int i = 0; i < pointCount; i++)
        {
            if (kinds[i] == HullKind)
            {
                hullPerRoot[DivuvoUnionFind.Find(parents, i)]++;
            }
        }
        int minimum = Math.Max(1, (int)Math.Ceiling(hullAtLoad * PieceShare));
        pieces = 0;
        bool anyBig = false;
        for (int i = 0; i < pointCount; i++)
        {
            if (parents[i] == i && hullPerRoot[i] > 0)
            {
                pieces++;
                anyBig |= hullPerRoot[i] >= minimum;
            }
        }
        counted = 0;
        tornOff = 0;
        for (int i = 0; i < pointCount; i++)
        {
            bool count = false;
            if (kinds[i] == HullKind)
            {
                count = !anyBig || hullPerRoot[DivuvoUnionFind.Find(parents, i)] >= minimum;
                if (count)
                {
                    counted++;
                }
                else
                {
                    tornOff++;
                }
            }
            counts[i] = count;
        }
    }

    private static void UniteLines(ReadOnlySpan<StructuralLineElement> lines, int pointCount, int[] parents, int[] sizes)
    {
        foreach (ref readonly StructuralLineElement line in lines)
        {
            if (line.ShipId == 0 && line.PointIndexA < (uint)pointCount && line.PointIndexB < (uint)pointCount)
            {
                DivuvoUnionFind.Union(parents, sizes, (int)line.PointIndexA, (int)line.PointIndexB);
            }
        }
    }


    /// <summary>Evaluates depth and tilt over the counted points (every point when <paramref name="counts"/> is
    /// empty). <paramref name="surfaceAt"/> gives the ocean surface height at an x. Returns false when no counted
    /// point has a finite height.</summary>
    public static bool Evaluate(
        ReadOnlySpan<Vec2> positions,
        int pointCount,
        ReadOnlySpan<bool> counts,
        ReadOnlySpan<ShipRenderVertex> vertices,
        float afloatDegrees,
        Func<float, float> surfaceAt,
        out SunkRuleReading reading)
    {
        reading = default;
        int n = Math.Min(pointCount, positions.Length);
        bool all = counts.IsEmpty;
        float minX = float.PositiveInfinity;
        float maxX = float.NegativeInfinity;
        float top = float.NegativeInfinity;
        bool any = false;
        for (int i = 0; i < n; i++)
        {
            if (!all && (i >= counts.Length || !counts[i]))
            {
                continue;
            }
            float x = positions[i].X;
            float y = positions[i].Y;
            if (!float.IsFinite(y))
            {
                continue;
            }
            any = true;
            if (float.IsFinite(x))
            {
                minX = Math.Min(minX, x);
                maxX = Math.Max(maxX, x);
            }
            top = Math.Max(top, y);
        }
        if (!any)
        {
            return false;
        }
        float middle = float.IsFinite(minX) ? (minX + maxX) * 0.5f : 0f;
        float surface = surfaceAt(middle);
        int counted = 0;
        int deep = 0;
        for (int i = 0; i < n; i++)
        {
            if (!all && (i >= counts.Length || !counts[i]))
            {
                continue;
            }
            float y = positions[i].Y;
            if (!float.IsFinite(y))
            {
                continue;
            }
            counted++;
            if (y < surface - DeepLine)
            {
                deep++;
            }
        }
        reading.Counted = counted;
        reading.Submerged = top < surface - SubmergedLine;
        reading.Sunk = counted > 0 && deep >= counted * SunkShare;
        reading.TopAboveSea = top - surface;
        reading.DeepShare = counted > 0 ? deep / (float)counted : 0f;
        if (reading.Sunk && top > surface && !float.IsNaN(afloatDegrees))
        {
            double tilt = afloatDegrees <= 0f ? 180.0 : UpDegrees(positions, n, counts, vertices);
            // A tilt that cannot be measured never clears the verdict.
            if (tilt > afloatDegrees)
            {
                reading.Sunk = false;
                reading.Afloat = true;
            }
        }
        return true;
    }

    /// <summary>Angle in degrees between the ship's up (the image of its picture's V axis under a least-squares
    /// affine fit of position against texture coordinate) and world up; not a number when it cannot be measured.</summary>
    public static double UpDegrees(ReadOnlySpan<Vec2> positions, int pointCount, ReadOnlySpan<bool> counts, ReadOnlySpan<ShipRenderVertex> vertices)
    {
        int n = Math.Min(Math.Min(pointCount, positions.Length), vertices.Length);
        bool all = counts.IsEmpty;
        int valid = 0;
        double su = 0, sv = 0, sx = 0, sy = 0;
        for (int i = 0; i < n; i++)
        {
            if (!Usable(positions, counts, vertices, all, i))
            {
                continue;
            }
            valid++;
            su += vertices[i].U;
            sv += vertices[i].V;
            sx += positions[i].X;
            sy += positions[i].Y;
        }
        if (valid < MinimumTiltPoints)
        {
            return double.NaN;
        }
        double mu = su / valid, mv = sv / valid, mx = sx / valid, my = sy / valid;
        double suu = 0, suv = 0, svv = 0, sux = 0, svx = 0, suy = 0, svy = 0;
        for (int i = 0; i < n; i++)
        {
            if (!Usable(positions, counts, vertices, all, i))
            {
                continue;
            }
            double du = vertices[i].U - mu;
            double dv = vertices[i].V - mv;
            double dx = positions[i].X - mx;
            double dy = positions[i].Y - my;
            suu += du * du;
            suv += du * dv;
            svv += dv * dv;
            sux += du * dx;
            svx += dv * dx;
            suy += du * dy;
            svy += dv * dy;
        }
        // Picture coordinates that lie (nearly) on one line leave the fit without a second axis: measured against
        // the spread along each axis, not absolutely, so rounding noise never passes for a tilt.
        double det = suu * svv - suv * suv;
        if (!(det > Math.Max(1.0, suu * svv) * 1e-12))
        {
            return double.NaN;
        }
        double upX = (suu * svx - suv * sux) / det;
        double upY = (suu * svy - suv * suy) / det;
        double length = Math.Sqrt(upX * upX + upY * upY);
        if (!(length >= 1e-9))
        {
            return double.NaN;
        }
        double cos = Math.Clamp(upY / length, -1.0, 1.0);
        return Math.Acos(cos) * (180.0 / Math.PI);
    }

    private static bool Usable(ReadOnlySpan<Vec2> positions, ReadOnlySpan<bool> counts, ReadOnlySpan<ShipRenderVertex> vertices, bool all, int i)
    {
        if (!all && (i >= counts.Length || !counts[i]))
        {
            return false;
        }
        return float.IsFinite(positions[i].X) && float.IsFinite(positions[i].Y)
            && float.IsFinite(vertices[i].U) && float.IsFinite(vertices[i].V);
    }

    /// <summary>Holds the sign back until it has lasted <paramref name="extraHold"/> seconds.</summary>
    public static void ApplyExtraHold(ref SunkRuleReading reading, float elapsedSeconds, float extraHold, ref float signSeconds)
    {
        if (extraHold <= 0f)
        {
            return;
        }
        if (reading.Submerged || reading.Sunk)
        {
            signSeconds += Math.Max(0f, elapsedSeconds);
        }
        else
        {
            signSeconds = 0f;
        }
        if (signSeconds < extraHold)
        {
            reading.Submerged = false;
            reading.Sunk = false;
        }
    }

    /// <summary>Whether the ship lies on a reef as a wreck: more than 7 non-hull points under water, three quarters
    /// of them soaked, and the lowest point within half a metre of the floor.</summary>
    public static bool WreckSign(
        ReadOnlySpan<Vec2> positions,
        int pointCount,
        ReadOnlySpan<bool> counts,
        ReadOnlySpan<ShipRenderVertex> vertices,
        Func<float, float> surfaceAt,
        Func<float, float> floorAt,
        Func<int, bool> isHullMaterial,
        out float wetShare,
        out float lowest,
        out int under)
    {
        wetShare = 0f;
        lowest = float.PositiveInfinity;
        under = 0;
        int n = Math.Min(Math.Min(pointCount, positions.Length), vertices.Length);
        bool all = counts.IsEmpty;
        float minX = float.PositiveInfinity;
        float maxX = float.NegativeInfinity;
        for (int i = 0; i < n; i++)
        {
            if ((all || (i < counts.Length && counts[i])) && float.IsFinite(positions[i].X) && float.IsFinite(positions[i].Y))
            {
                minX = Math.Min(minX, positions[i].X);
                maxX = Math.Max(maxX, positions[i].X);
            }
        }
        if (!float.IsFinite(minX))
        {
            return false;
        }
        float surface = surfaceAt((minX + maxX) * 0.5f);
        int wet = 0;
        for (int i = 0; i < n; i++)
        {
            if (!(all || (i < counts.Length && counts[i])) || !float.IsFinite(positions[i].X) || !float.IsFinite(positions[i].Y))
            {
                continue;
            }
            float x = positions[i].X;
            float y = positions[i].Y;
            lowest = Math.Min(lowest, y - floorAt(x));
            ref readonly ShipRenderVertex v = ref vertices[i];
            if (y < surface && !isHullMaterial(DivuvoMaterialClasses.ColourKey(v.ColorR, v.ColorG, v.ColorB)))
            {
                under++;
                if (v.Water >= 0.5f)
                {
                    wet++;
                }
            }
        }
        wetShare = under > 0 ? wet / (float)under : 0f;
        return under > 7 && wet >= under * 0.75f && lowest <= 0.5f;
    }

    /// <summary>The log line of a session's first reef wreck sign.</summary>
    public static string DescribeWreck(string worldId, string? shipId, float wetShare, int under, float lowest, ulong tick) =>
        string.Format(
            CultureInfo.InvariantCulture,
            "DIVUVO_MVP_WORLD_REEF_WRECK world={0} ship={1} wet_share={2:0.##} under={3} lowest={4:0.##} tick={5}",
            worldId,
            string.IsNullOrEmpty(shipId) ? "none" : shipId,
            wetShare,
            under,
            lowest,
            tick);
}
