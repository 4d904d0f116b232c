using System.Numerics;
using Divuvo.Common;
using Divuvo.Engine.Graphics;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Framing;

/// <summary>
/// Which box of world space stands for a ship the player is wrecking. Vertices joined by triangles form pieces; the
/// box is built from those pieces weighted by size, so crumbs of debris do not pull the camera about. With reference
/// framing it is the largest significant piece plus at most one notable second one.
/// </summary>
/// <remarks>Pure arithmetic over caller-owned arrays; nothing here allocates. A piece weighs its vertex count minus 3,
/// so a lone triangle weighs nothing. Boxes are flat: z centre and half-size 0.</remarks>
public static class DivuvoCameraFocusBounds
{
    /// <summary>A vertex at or above this temperature counts as hot, kelvin.</summary>
    public const float CameraFocusHotVertexTemperatureKelvin = 468.5f;

    private static readonly Vector2 EmptyMin = new(float.PositiveInfinity, float.PositiveInfinity);
    private static readonly Vector2 EmptyMax = new(float.NegativeInfinity, float.NegativeInfinity);

    /// <summary>The smallest piece that counts as significant: 5 % of the active vertices, at least 5.</summary>
    public static int MinimumSignificantCount(int activeVertexCount)
    {
        double m = Math.Ceiling(0.05 * activeVertexCount);
        return !(m >= 6) ? 5 : (int)m;
    }

    /// <summary>One full computation into the given per-vertex arrays (each at least <paramref name="vertexCount"/>
    /// long): union of the triangles, extents per piece, then the significant pair or the weighted box.</summary>
    public static bool TryAggregateTriangleComponentBounds(ReadOnlySpan<ShipRenderVertex> vertices, ReadOnlySpan<uint> triangles,
        bool preserveSignificantFragments, int[] parents, Span<int> counts, bool[] active, Span<Vector2> mins, Span<Vector2> maxs,
        Span<int> hotCounts, bool useHeat, CameraFocusComponentTable? table, out Bounds box, out float totalWeight)
    {
        table?.Clear();
        int n = vertices.Length;
        counts[..n].Clear();
        active.AsSpan(0, n).Clear();
        DivuvoUnionFind.Reset(parents.AsSpan(0, n));
        mins[..n].Fill(EmptyMin);
        maxs[..n].Fill(EmptyMax);
        if (useHeat)
        {
            hotCounts[..n].Clear();
        }

        int activeCount = 0;
        for (int k = 0; k + 2 < triangles.Length; k += 3)
        {
            uint a = triangles[k], b = triangles[k + 1], c = triangles[k + 2];
            if (a >= (uint)n || b >= (uint)n || c >= (uint)n)
            {
                continue;
            }

            active[(int)a] = true;
            active[(int)b] = true;
            active[(int)c] = true;
            DivuvoUnionFind.Union(parents, (int)a, (int)b);
            DivuvoUnionFind.Union(parents, (int)b, (int)c);
        }

        for (int v = 0; v < n; v++)
        {
            if (!active[v])
            {
                continue;
            }

            activeCount++;
            int r = DivuvoUnionFind.Find(parents, v);
            counts[r]++;
            Extend(ref mins[r], ref maxs[r], vertices[v]);
            if (useHeat && vertices[v].Temperature >= CameraFocusHotVertexTemperatureKelvin)
            {
                hotCounts[r]++;
            }
        }

        if (preserveSignificantFragments && table is not null)
        {
            table.Fill(n, activeCount, counts, useHeat ? hotCounts : default, mins, maxs, parents, active, default, useRoots: false);
        }

        if (preserveSignificantFragments
            && TryGetReferenceSignificantComponentBounds(default, false, n, activeCount, counts, mins, maxs, out box, out totalWeight))
        {
            return true;
        }

        return TryGetWeightedBounds(default, false, n, counts, mins, maxs, vertices, out box, out totalWeight);
    }

    /// <summary>The largest and second-largest significant pieces (ties keep the earlier one), united.</summary>
    public static bool TryGetReferenceSignificantComponentBounds(ReadOnlySpan<int> roots, bool useRoots, int vertexCount, int activeVertexCount,
        ReadOnlySpan<int> counts, ReadOnlySpan<Vector2> mins, ReadOnlySpan<Vector2> maxs, out Bounds box, out float totalWeight)
    {
        SelectSignificantPair(roots, useRoots, vertexCount, activeVertexCount, counts, out int largest, out int second);
        return TryPairBounds(largest, second, counts, mins, maxs, out box, out totalWeight);
    }

    internal static void SelectSignificantPair(ReadOnlySpan<int> roots, bool useRoots, int vertexCount, int activeVertexCount, ReadOnlySpan<int> counts,
        out int largest, out int second) =>
        SelectLargestPair(roots, useRoots, vertexCount, MinimumSignificantCount(activeVertexCount), counts, out largest, out second);

    /// <summary>The largest and second-largest pieces of at least <paramref name="minimumCount"/> vertices (ties keep
    /// the earlier one); -1 for a place no piece fills. A piece's count sits at its root, every other entry is 0.</summary>
    internal static void SelectLargestPair(ReadOnlySpan<int> roots, bool useRoots, int vertexCount, int minimumCount, ReadOnlySpan<int> counts,
        out int largest, out int second)
    {
        int m = minimumCount;
        largest = -1;
        second = -1;
        int candidates = useRoots ? roots.Length : vertexCount;
        for (int i = 0; i < candidates; i++)
        {
            int r = useRoots ? roots[i] : i;
            int count = counts[r];
            if (count < m)
            {
                continue;
            }

            if (largest < 0 || count > counts[largest])
            {
                second = largest;
                largest = r;
            }
            else if (second < 0 || count > counts[second])
            {
                second = r;
            }
        }
    }

    internal static bool TryPairBounds(int largest, int second, ReadOnlySpan<int> counts, ReadOnlySpan<Vector2> mins, ReadOnlySpan<Vector2> maxs,
        out Bounds box, out float totalWeight)
    {
        box = default;
        totalWeight = 0f;
        if (largest < 0)
        {
            return false;
        }

        Vector2 min = mins[largest], max = maxs[largest];
        float weight = counts[largest] - 3;
        if (second >= 0)
        {
            min = Vector2.Min(min, mins[second]);
            max = Vector2.Max(max, maxs[second]);
            weight += counts[second] - 3;
        }

        return TryMakeBox(min, max, weight, out box, out totalWeight);
    }

    /// <summary>The weighted box of all pieces: around their weighted centre, each piece reaching out only in
    /// proportion to its weight against the heaviest; the finite-vertex box when no piece weighs anything.</summary>
    public static bool TryGetWeightedBounds(ReadOnlySpan<int> roots, bool useRoots, int vertexCount, ReadOnlySpan<int> counts,
        ReadOnlySpan<Vector2> mins, ReadOnlySpan<Vector2> maxs, ReadOnlySpan<ShipRenderVertex> vertices, out Bounds box, out float totalWeight)
    {
        float w = 0f, wMax = 0f;
        Vector2 c = Vector2.Zero;
        int candidates = useRoots ? roots.Length : vertexCount;
        for (int i = 0; i < candidates; i++)
        {
            int r = useRoots ? roots[i] : i;
            float wr = counts[r] - 3;
            if (wr <= 0f)
            {
                continue;
            }

            w += wr;
            wMax = MathF.Max(wMax, wr);
            c += wr * (mins[r] + maxs[r]) * 0.5f;
        }

        if (w <= 0f)
        {
            return TryGetFiniteVertexBounds(vertices, out box, out totalWeight);
        }

        c /= w;
        Vector2 lo = Vector2.Zero, hi = Vector2.Zero;
        for (int i = 0; i < candidates; i++)
        {
            int r = useRoots ? roots[i] : i;
            float wr = counts[r] - 3;
            if (wr <= 0f)
            {
                continue;
            }

            float k = wr / wMax;
            hi = Vector2.Max(hi, k * (maxs[r] - c));
            lo = Vector2.Min(lo, k * (mins[r] - c));
        }

        return TryMakeBox(c + lo, c + hi, w, out box, out totalWeight);
    }

    /// <summary>The box of every finite vertex; its weight is their number.</summary>
    public static bool TryGetFiniteVertexBounds(ReadOnlySpan<ShipRenderVertex> vertices, out Bounds box, out float weight)
    {
        Vector2 min = EmptyMin, max = EmptyMax;
        int found = 0;
        foreach (ref readonly ShipRenderVertex v in vertices)
        {
            if (!float.IsFinite(v.X) || !float.IsFinite(v.Y))
            {
                continue;
            }

            found++;
            Extend(ref min, ref max, v);
        }

        box = default;
        weight = 0f;
        return found > 0 && TryMakeBox(min, max, found, out box, out weight);
    }

    /// <summary>Merges two ships' boxes around their weighted centre, each reaching out in proportion to its weight.</summary>
    public static bool TryMergeWeighted(Bounds primary, float primaryWeight, Bounds secondary, float secondaryWeight, out Bounds box)
    {
        box = default;
        float total = primaryWeight + secondaryWeight;
        float heaviest = MathF.Max(primaryWeight, secondaryWeight);
        if (!(total > 0f) || !(heaviest > 0f))
        {
            return false;
        }

        Vector3 c = (primary.Center * primaryWeight + secondary.Center * secondaryWeight) / total;
        float kp = primaryWeight / heaviest, ks = secondaryWeight / heaviest;
        Vector3 min = c + Vector3.Min(kp * (primary.Min - c), ks * (secondary.Min - c));
        Vector3 max = c + Vector3.Max(kp * (primary.Max - c), ks * (secondary.Max - c));
        box = new Bounds((min + max) * 0.5f, (max - min) * 0.5f);
        return box.Size.LengthSquared() > float.Epsilon;
    }

    internal static void Extend(ref Vector2 min, ref Vector2 max, in ShipRenderVertex v)
    {
        var p = new Vector2(v.X, v.Y);
        min = Vector2.Min(min, p);
        max = Vector2.Max(max, p);
    }

    private static bool TryMakeBox(Vector2 min, Vector2 max, float weight, out Bounds box, out float totalWeight)
    {
        // The z extent always includes 0, so a flat box has no depth.
        box = new Bounds(new Vector3((min + max) * 0.5f, 0f), new Vector3((max - min) * 0.5f, 0f));
        totalWeight = weight;
        if (box.Size.LengthSquared() > float.Epsilon && float.IsFinite(box.Center.X) && float.IsFinite(box.Center.Y))
        {
            return true;
        }

        box = default;
        totalWeight = 0f;
        return false;
    }
}
