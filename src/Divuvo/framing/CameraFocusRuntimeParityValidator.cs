using System.Globalization;
using System.Numerics;
using System.Text;
using Divuvo.Engine.Graphics;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Framing;

/// <summary>
/// The self-check of one ship slot's cached focus box: each cached result is computed again from scratch (the
/// connectivity rebuilt in arrays of its own) and compared bit for bit, the significant pieces' table too. Any
/// difference throws with both results in hexadecimal, so a fault in the cache stops the game where it happened
/// instead of drifting the camera.
/// </summary>
public sealed class CameraFocusRuntimeParityValidator
{
    private int[] _parents = [];
    private int[] _counts = [];
    private bool[] _active = [];
    private Vector2[] _mins = [];
    private Vector2[] _maxs = [];
    private int[] _hotCounts = [];
    private CameraFocusComponentTable? _table;

    public ulong ComparisonCount { get; private set; }

    /// <summary>Checks whose inputs were degenerate, so the answer was the box of every finite vertex.</summary>
    public ulong FallbackCount { get; private set; }

    /// <summary>Checks where the fresh computation found no box.</summary>
    public ulong FalseResultCount { get; private set; }

    public ulong TableComparisonCount { get; private set; }

    public void ResetCounts()
    {
        ComparisonCount = 0;
        FallbackCount = 0;
        FalseResultCount = 0;
        TableComparisonCount = 0;
    }

    /// <summary>Computes the slot's box again and compares it, and the table when one is given and significant pieces
    /// are kept, with the cached answer; throws <see cref="InvalidOperationException"/> on the first difference.</summary>
    public void Validate(ulong sessionId, uint shipId, ulong registryRevision, ulong topologyRevision, ulong tick, ReadOnlySpan<ShipRenderVertex> vertices,
        ReadOnlySpan<uint> triangles, float cachedWeight, bool preserveSignificantFragments, CameraFocusConnectivityCache? cache, bool cachedResult,
        Bounds cachedBounds, bool useHeat, CameraFocusComponentTable? cachedTable)
    {
        int n = vertices.Length;
        bool degenerate = triangles.Length < 3 || n < 1;
        bool legacyResult;
        Bounds legacyBounds;
        float legacyWeight;
        if (degenerate)
        {
            legacyResult = DivuvoCameraFocusBounds.TryGetFiniteVertexBounds(vertices, out legacyBounds, out legacyWeight);
        }
        else
        {
            bool compareTable = cachedTable is not null && preserveSignificantFragments;
            Grow(n);
            if (compareTable)
            {
                _table ??= new CameraFocusComponentTable();
            }

            legacyResult = DivuvoCameraFocusBounds.TryAggregateTriangleComponentBounds(vertices, triangles, preserveSignificantFragments, _parents, _counts,
                _active, _mins, _maxs, _hotCounts, useHeat, compareTable ? _table : null, out legacyBounds, out legacyWeight);
            if (compareTable)
            {
                if (!cachedTable!.ContentEquals(_table))
                {
                    throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture,
                        "DIVUVO_CAMERA_FOCUS_TABLE_MISMATCH session={0} ship={1} registry={2} toporev={3} tick={4} vertices={5} indices={6} cache_builds={7} cached={8} legacy={9} fps_evidence=0",
                        sessionId, shipId, registryRevision, topologyRevision, tick, n, triangles.Length, cache?.BuildCount ?? 0, cachedTable.Describe(), _table!.Describe()));
                }

                TableComparisonCount++;
            }
        }

        if (!CameraFocusResultsMatch(cachedResult, cachedBounds, cachedWeight, legacyResult, legacyBounds, legacyWeight))
        {
            throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture,
                "DIVUVO_CAMERA_FOCUS_MISMATCH session={0} ship={1} registry={2} toporev={3} tick={4} vertices={5} indices={6} significant={7} cache_builds={8} cached={9} legacy={10} cached_roots={11} legacy_roots={12} layout=result:weight:center_xyz:extents_xyz:min_xyz:max_xyz bits=hex32 fps_evidence=0",
                sessionId, shipId, registryRevision, topologyRevision, tick, n, triangles.Length, preserveSignificantFragments ? 1 : 0, cache?.BuildCount ?? 0,
                DescribeCameraFocusResult(cachedResult, cachedBounds, cachedWeight), DescribeCameraFocusResult(legacyResult, legacyBounds, legacyWeight),
                cache?.DescribeRootsForValidation() ?? "finite_fallback", degenerate ? "finite_fallback" : DescribeCameraFocusRoots(_counts, n)));
        }

        ComparisonCount++;
        if (degenerate)
        {
            FallbackCount++;
        }

        if (!legacyResult)
        {
            FalseResultCount++;
        }
    }

    private void Grow(int n)
    {
        if (_parents.Length >= n)
        {
            return;
        }

        _parents = new int[n];
        _counts = new int[n];
        _active = new bool[n];
        _mins = new Vector2[n];
        _maxs = new Vector2[n];
        _hotCounts = new int[n];
    }

    /// <summary>Both answers alike to the bit: found or not, weight, centre, half-size, minimum and maximum.</summary>
    public static bool CameraFocusResultsMatch(bool cachedResult, Bounds cachedBounds, float cachedWeight, bool legacyResult, Bounds legacyBounds, float legacyWeight) =>
        cachedResult == legacyResult
        && CameraFocusFloatBitsEqual(cachedWeight, legacyWeight)
        && CameraFocusVectorBitsEqual(cachedBounds.Center, legacyBounds.Center)
        && CameraFocusVectorBitsEqual(cachedBounds.Extents, legacyBounds.Extents)
        && CameraFocusVectorBitsEqual(cachedBounds.Center - cachedBounds.Extents, legacyBounds.Center - legacyBounds.Extents)
        && CameraFocusVectorBitsEqual(cachedBounds.Center + cachedBounds.Extents, legacyBounds.Center + legacyBounds.Extents);

    /// <summary>Equal 32-bit patterns: 0 and −0 differ, a NaN matches only a NaN of the same bits.</summary>
    public static bool CameraFocusFloatBitsEqual(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    public static bool CameraFocusVectorBitsEqual(Vector3 a, Vector3 b) =>
        CameraFocusFloatBitsEqual(a.X, b.X) && CameraFocusFloatBitsEqual(a.Y, b.Y) && CameraFocusFloatBitsEqual(a.Z, b.Z);

    /// <summary>"1:" or "0:", the weight's bits, then centre, half-size, minimum and maximum, each ":x,y,z" in hex bits.</summary>
    public static string DescribeCameraFocusResult(bool result, Bounds box, float weight)
    {
        var text = new StringBuilder(160);
        text.Append(result ? "1:" : "0:").Append(Hex(weight));
        AppendVector(text, box.Center);
        AppendVector(text, box.Extents);
        AppendVector(text, box.Min);
        AppendVector(text, box.Max);
        return text.ToString();
    }

    /// <summary>The first eight vertices with a non-zero count as "vertex:count,", then "roots:" with how many there
    /// are and ",active:" with the sum of their counts.</summary>
    public static string DescribeCameraFocusRoots(ReadOnlySpan<int> counts, int vertexCount)
    {
        var text = new StringBuilder(128);
        int roots = 0;
        long active = 0;
        for (int v = 0; v < Math.Min(vertexCount, counts.Length); v++)
        {
            if (counts[v] == 0)
            {
                continue;
            }

            if (roots < 8)
            {
                text.Append(v.ToString(CultureInfo.InvariantCulture)).Append(':').Append(counts[v].ToString(CultureInfo.InvariantCulture)).Append(',');
            }

            roots++;
            active += counts[v];
        }

        return text.Append("roots:").Append(roots.ToString(CultureInfo.InvariantCulture)).Append(",active:")
            .Append(active.ToString(CultureInfo.InvariantCulture)).ToString();
    }

    private static void AppendVector(StringBuilder text, Vector3 v) =>
        text.Append(':').Append(Hex(v.X)).Append(',').Append(Hex(v.Y)).Append(',').Append(Hex(v.Z));

    internal static string Hex(float value) => BitConverter.SingleToUInt32Bits(value).ToString("x8", CultureInfo.InvariantCulture);
}
