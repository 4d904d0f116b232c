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

    // The connectivity the table was filled from (not owned), so a vertex remembered across frames finds its piece.
    private int[]? _parents;
    private bool[]? _active;

    public void Clear()
    {
        Count = 0;
        VertexCount = 0;
        ActiveVertexCount = 0;
        LargestIndex = -1;
        _parents = null;
        _active = null;
    }

    /// <summary>Fills the table from the pieces whose roots are listed (or every vertex index when none is given).</summary>
    public void Fill(int vertexCount, int activeVertexCount, ReadOnlySpan<int> counts, ReadOnlySpan<int> hotCounts,
        ReadOnlySpan<System.Numerics.Vector2> mins, ReadOnlySpan<System.Numerics.Vector2> maxs, int[] parents, bool[] active,
        ReadOnlySpan<int> roots, bool useRoots)
    {
        _parents = parents;
        _active = active;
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

    /// <summary>The root of the piece a vertex belongs to now: the vertex must be active and inside the mesh, and the
    /// walk up the parents ends within the vertex count (a broken parent chain gives false, never a loop).</summary>
    public bool TryResolveRoot(int vertex, out int root)
    {
        root = -1;
        int[]? parents = _parents;
        bool[]? active = _active;
        if (parents is null || active is null || vertex < 0 || vertex >= VertexCount || vertex >= parents.Length || vertex >= active.Length
            || !active[vertex])
        {
            return false;
        }

        int i = vertex;
        for (int steps = 0; steps <= VertexCount; steps++)
        {
            int parent = parents[i];
            if (parent == i)
            {
                root = i;
                return true;
            }

            if ((uint)parent >= (uint)parents.Length)
            {
                return false;
            }

            i = parent;
        }

        return false;
    }

    /// <summary>The same pieces to the bit: counts, the largest entry, and each entry's root, counts and extents (the
    /// sea heights and vertex count are not compared).</summary>
    public bool ContentEquals(CameraFocusComponentTable? other)
    {
        if (other is null || Count != other.Count || ActiveVertexCount != other.ActiveVertexCount
            || MinimumSignificantCount != other.MinimumSignificantCount || LargestIndex != other.LargestIndex)
        {
            return false;
        }

        for (int i = 0; i < Count; i++)
        {
            ref readonly CameraFocusComponent a = ref Items[i];
            ref readonly CameraFocusComponent b = ref other.Items[i];
            if (a.Root != b.Root || a.Count != b.Count || a.HotCount != b.HotCount
                || !BitsEqual(a.Min.X, b.Min.X) || !BitsEqual(a.Min.Y, b.Min.Y) || !BitsEqual(a.Max.X, b.Max.X) || !BitsEqual(a.Max.Y, b.Max.Y))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The first eight entries as "root:count/hot,", then "components:", ",active:" and ",largest:".</summary>
    public string Describe()
    {
        var text = new System.Text.StringBuilder(128);
        for (int i = 0; i < Math.Min(Count, 8); i++)
        {
            text.Append(System.Globalization.CultureInfo.InvariantCulture, $"{Items[i].Root}:{Items[i].Count}/{Items[i].HotCount},");
        }

        return text.Append(System.Globalization.CultureInfo.InvariantCulture, $"components:{Count},active:{ActiveVertexCount},largest:{LargestIndex}").ToString();
    }

    private static bool BitsEqual(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);
}
