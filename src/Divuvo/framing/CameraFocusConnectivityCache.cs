using System.Numerics;
using Divuvo.Common;
using Divuvo.Engine.Graphics;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Framing;

/// <summary>
/// The connectivity of one ship's mesh, kept between frames. Which vertices belong to which piece changes only when
/// the simulation's topology changes, so the union of the triangles runs only then; every other frame re-measures
/// the pieces' extents from the current positions in one pass over the active vertices.
/// </summary>
/// <remarks>Owns its per-vertex arrays, grown to the vertex count and kept. The key is the session, ship slot,
/// registry and topology revisions, the vertex and index counts and the identities of the two arrays.</remarks>
public sealed class CameraFocusConnectivityCache
{
    private bool _initialized;
    private ulong _sessionId;
    private ulong _registryRevision;
    private ulong _topologyRevision;
    private uint _shipId;
    private int _vertexCount;
    private int _indexCount;
    private ShipRenderVertex[]? _vertices;
    private uint[]? _triangles;

    private int[] _parents = [];
    private int[] _counts = [];
    private bool[] _active = [];
    private Vector2[] _mins = [];
    private Vector2[] _maxs = [];
    private int[] _hotCounts = [];
    private int[] _activeVertices = [];
    private int[] _componentRoots = [];
    private int _activeVertexCount;
    private int _componentCount;
    private int _largestSignificantRoot = -1;
    private int _secondLargestSignificantRoot = -1;

    /// <summary>How many times the connectivity was rebuilt.</summary>
    public int BuildCount { get; private set; }

    public int ComponentCount => _componentCount;

    public int ActiveVertexCount => _activeVertexCount;

    /// <summary>The focus box of this ship slot from its current mesh.</summary>
    public bool TryGetBounds(ulong sessionId, uint shipId, ulong registryRevision, ulong topologyRevision, ShipRenderVertex[] vertices, int vertexCount,
        uint[] triangles, int triangleIndexCount, bool preserveSignificantFragments, bool useHeat, CameraFocusComponentTable? table,
        out Bounds box, out float totalWeight)
    {
        table?.Clear();
        vertexCount = Math.Min(vertexCount, vertices.Length);
        if (triangleIndexCount < 3 || vertexCount < 1 || triangles.Length < triangleIndexCount)
        {
            return DivuvoCameraFocusBounds.TryGetFiniteVertexBounds(vertices.AsSpan(0, Math.Max(0, vertexCount)), out box, out totalWeight);
        }

        bool current = _initialized && _sessionId == sessionId && _shipId == shipId && _registryRevision == registryRevision
            && _topologyRevision == topologyRevision && _vertexCount == vertexCount && _indexCount == triangleIndexCount
            && ReferenceEquals(_vertices, vertices) && ReferenceEquals(_triangles, triangles);
        if (_parents.Length < vertexCount)
        {
            _parents = new int[vertexCount];
            _counts = new int[vertexCount];
            _active = new bool[vertexCount];
            _mins = new Vector2[vertexCount];
            _maxs = new Vector2[vertexCount];
            _hotCounts = new int[vertexCount];
            _activeVertices = new int[vertexCount];
            _componentRoots = new int[vertexCount];
            current = false;
        }

        ReadOnlySpan<ShipRenderVertex> positions = vertices.AsSpan(0, vertexCount);
        if (current)
        {
            return TryGetMovingBounds(positions, preserveSignificantFragments, useHeat, table, out box, out totalWeight);
        }

        bool found = DivuvoCameraFocusBounds.TryAggregateTriangleComponentBounds(positions, triangles.AsSpan(0, triangleIndexCount),
            preserveSignificantFragments, _parents, _counts, _active, _mins, _maxs, _hotCounts, useHeat, table, out box, out totalWeight);
        CaptureComponentMetadata(vertexCount);
        _initialized = true;
        _sessionId = sessionId;
        _shipId = shipId;
        _registryRevision = registryRevision;
        _topologyRevision = topologyRevision;
        _vertexCount = vertexCount;
        _indexCount = triangleIndexCount;
        _vertices = vertices;
        _triangles = triangles;
        BuildCount++;
        return found;
    }

    /// <summary>The roots text of the cached counts, as the focus self-check prints it.</summary>
    public string DescribeRootsForValidation() =>
        CameraFocusRuntimeParityValidator.DescribeCameraFocusRoots(_counts, _initialized ? _vertexCount : 0);

    /// <summary>Forgets the mesh, so the next call rebuilds.</summary>
    public void Invalidate()
    {
        _initialized = false;
        _vertices = null;
        _triangles = null;
    }

    private void CaptureComponentMetadata(int vertexCount)
    {
        _activeVertexCount = 0;
        _componentCount = 0;
        for (int v = 0; v < vertexCount; v++)
        {
            if (_active[v])
            {
                _activeVertices[_activeVertexCount++] = v;
                // PERF: later passes read the root directly instead of walking the parents.
                _parents[v] = DivuvoUnionFind.Find(_parents, v);
            }

            if (_counts[v] != 0)
            {
                _componentRoots[_componentCount++] = v;
            }
        }

        DivuvoCameraFocusBounds.SelectSignificantPair(_componentRoots.AsSpan(0, _componentCount), true, vertexCount, _activeVertexCount, _counts,
            out _largestSignificantRoot, out _secondLargestSignificantRoot);
    }

    private bool TryGetMovingBounds(ReadOnlySpan<ShipRenderVertex> positions, bool preserveSignificantFragments, bool useHeat,
        CameraFocusComponentTable? table, out Bounds box, out float totalWeight)
    {
        ReadOnlySpan<int> roots = _componentRoots.AsSpan(0, _componentCount);
        foreach (int r in roots)
        {
            _mins[r] = new Vector2(float.PositiveInfinity, float.PositiveInfinity);
            _maxs[r] = new Vector2(float.NegativeInfinity, float.NegativeInfinity);
            _hotCounts[r] = 0;
        }

        for (int i = 0; i < _activeVertexCount; i++)
        {
            int v = _activeVertices[i];
            int r = _parents[v];
            DivuvoCameraFocusBounds.Extend(ref _mins[r], ref _maxs[r], positions[v]);
            if (useHeat && positions[v].Temperature >= DivuvoCameraFocusBounds.CameraFocusHotVertexTemperatureKelvin)
            {
                _hotCounts[r]++;
            }
        }

        if (preserveSignificantFragments)
        {
            table?.Fill(positions.Length, _activeVertexCount, _counts, useHeat ? _hotCounts : default, _mins, _maxs, _parents, _active, roots, useRoots: true);
            if (_largestSignificantRoot >= 0
                && DivuvoCameraFocusBounds.TryPairBounds(_largestSignificantRoot, _secondLargestSignificantRoot, _counts, _mins, _maxs, out box, out totalWeight))
            {
                return true;
            }
        }

        return DivuvoCameraFocusBounds.TryGetWeightedBounds(roots, true, positions.Length, _counts, _mins, _maxs, positions, out box, out totalWeight);
    }
}
