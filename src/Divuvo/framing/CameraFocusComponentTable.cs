namespace Divuvo.Framing;

/// <summary>The significant pieces of one ship's mesh (at most 64, in ascending vertex order), filled with every focus
/// computation for the fragment choice; a fixed array of value records, reused.</summary>
public sealed class CameraFocusComponentTable
{
    public const int Capacity = 64;

    public CameraFocusComponent[] Items { get; } = new CameraFocusComponent[Capacity];

    public int Count { get; private set; }

    public int VertexCount { get; private set; }

    public int ActiveVertexCount { get; private set; }

    public int MinimumSignificantCount { get; private set; }

    /// <summary>Index of the entry with the most vertices, −1 when empty.</summary>
    public int LargestIndex { get; private set; } = -1;

    public void Clear()
    {
        Count = 0;
        VertexCount = 0;
        ActiveVertexCount = 0;
        LargestIndex = -1;
    }

    /// <summary>Fills the table from the pieces whose roots are listed (or every vertex index when none is given).</summary>
    public void Fill(int vertexCount, int activeVertexCount, ReadOnlySpan<int> counts, ReadOnlySpan<int> hotCounts,
        ReadOnlySpan<System.Numerics.Vector2> mins, ReadOnlySpan<System.Numerics.Vector2> maxs, ReadOnlySpan<int> roots, bool useRoots)
    {
        VertexCount = vertexCount;
        ActiveVertexCount = activeVertexCount;
        MinimumSignificantCount = DivuvoCameraFocusBounds.MinimumSignificantCount(activeVertexCount);
        Count = 0;
        LargestIndex = -1;
        int candidates = useRoots ? roots.Length : vertexCount;
        for (int i = 0; i < candidates && Count < Capacity; i++)
        {
            int r = useRoots ? roots[i] : i;
            if (counts[r] < MinimumSignificantCount)
            {
                continue;
            }

            Items[Count] = new CameraFocusComponent
            {
                Root = r,
                Count = counts[r],
                HotCount = hotCounts.Length > r ? hotCounts[r] : 0,
                Min = mins[r],
                Max = maxs[r],
                WaterY = float.NaN,
            };
            if (LargestIndex < 0 || Items[Count].Count > Items[LargestIndex].Count)
            {
                LargestIndex = Count;
            }

            Count++;
        }
    }

    public int IndexOfRoot(int root)
    {
        for (int i = 0; i < Count; i++)
        {
            if (Items[i].Root == root)
            {
                return i;
            }
        }

        return -1;
    }
}
