namespace Divuvo.Common;

/// <summary>
/// Disjoint sets over element indices, kept by the caller in a parent array (and, for weighted joins, a weight
/// array) so nothing is allocated per use: the hull pieces of the sunk rule, the main piece the world origin
/// follows, the bodies of a shipyard mask. The root that wins a join is the heavier one, or the lower index; only
/// set membership is promised to callers, never which element is the root.
/// </summary>
public static class DivuvoUnionFind
{
    /// <summary>Makes every element its own set.</summary>
    public static void Reset(Span<int> parent)
    {
        for (int i = 0; i < parent.Length; i++)
        {
            parent[i] = i;
        }
    }

    /// <summary>The root of an element's set, halving the path on the way.</summary>
    public static int Find(Span<int> parent, int i)
    {
        while (parent[i] != i)
        {
            parent[i] = parent[parent[i]];
            i = parent[i];
        }

        return i;
    }

    /// <summary>Joins two sets under the lower root index; false when they were one already.</summary>
    public static bool Union(Span<int> parent, int a, int b)
    {
        int ra = Find(parent, a);
        int rb = Find(parent, b);
        if (ra == rb)
        {
            return false;
        }

        parent[Math.Max(ra, rb)] = Math.Min(ra, rb);
        return true;
    }

    /// <summary>Joins two sets under the heavier root (the lower index on a tie) and adds the lighter one's
    /// weight to it; false when they were one already.</summary>
    public static bool Union(Span<int> parent, Span<int> weight, int a, int b)
    {
        int ra = Find(parent, a);
        int rb = Find(parent, b);
        if (ra == rb)
        {
            return false;
        }

        if (weight[ra] < weight[rb] || (weight[ra] == weight[rb] && ra > rb))
        {
            (ra, rb) = (rb, ra);
        }

        parent[rb] = ra;
        weight[ra] += weight[rb];
        return true;
    }
}
