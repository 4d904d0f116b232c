using System.Globalization;
using Divuvo.Engine.Graphics;

namespace Divuvo.Presentation;

/// <summary>
/// The primary ship's triangle indices, copied and checked once per topology revision, and the revision each mesh
/// slot of the ring holds: a slot that missed a change (it was not the one uploaded that frame) is brought up to
/// date before its own next upload, and a slot that is current never re-uploads its indices.
/// </summary>
public sealed class DivuvoShipTopologyCache
{
    private const ulong NoTopology = ulong.MaxValue;

    private readonly ulong[] _shipMeshTopologyRevisions;
    private int[] _shipTriangles = [];
    private bool _cached;

    public DivuvoShipTopologyCache(int slotCount)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(slotCount);
        _shipMeshTopologyRevisions = new ulong[slotCount];
        _shipMeshTopologyRevisions.AsSpan().Fill(NoTopology);
    }

    /// <summary>The cached indices; <see cref="ShipTriangleIndexCount"/> of them are current.</summary>
    public ReadOnlySpan<int> ShipTriangles => _shipTriangles.AsSpan(0, ShipTriangleIndexCount);

    public int ShipTriangleIndexCount { get; private set; }

    /// <summary>Topology revision of the cached indices.</summary>
    public ulong AppliedTopologyRevision { get; private set; }

    /// <summary>Index uploads to any slot since construction.</summary>
    public ulong ShipTopologyIndexUploadCount { get; private set; }

    /// <summary>Times the indices were copied from a snapshot.</summary>
    public ulong RefreshCount { get; private set; }

    public int SlotCount => _shipMeshTopologyRevisions.Length;

    /// <summary>The topology revision the slot's mesh holds.</summary>
    public ulong SlotTopologyRevision(int slot) => _shipMeshTopologyRevisions[slot];

    /// <summary>Whether the slot's mesh lacks the indices of <paramref name="topologyRevision"/>.</summary>
    public bool IsSlotStale(int slot, ulong topologyRevision) =>
        !_cached || _shipMeshTopologyRevisions[slot] != topologyRevision || AppliedTopologyRevision != topologyRevision;

    /// <summary>Forgets what one slot holds (its mesh was laid out again).</summary>
    public void InvalidateSlot(int slot) => _shipMeshTopologyRevisions[slot] = NoTopology;

    /// <summary>Forgets the cache and every slot (a new ship or point count).</summary>
    public void Invalidate()
    {
        _cached = false;
        _shipMeshTopologyRevisions.AsSpan().Fill(NoTopology);
    }

    /// <summary>
    /// Copies the first <paramref name="count"/> indices of <paramref name="source"/> for a ship of
    /// <paramref name="positionCount"/> points; an index naming a point the ship does not have throws before the
    /// cache changes revision. The array grows only when too short, to the source's length.
    /// </summary>
    public void RefreshShipTopologyCache(ReadOnlySpan<uint> source, long count, int positionCount, ulong topologyRevision)
    {
        int n = checked((int)count);
        if (n < 0)
        {
            throw new OverflowException("Native triangle index count is negative");
        }
        if (n > source.Length)
        {
            throw new InvalidOperationException("Triangle source is shorter than its active prefix");
        }
        if (_shipTriangles.Length < n)
        {
            _shipTriangles = new int[source.Length];
        }
        _cached = false;
        for (int i = 0; i < n; i++)
        {
            uint index = source[i];
            if (index >= (uint)positionCount)
            {
                throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture,
                    "Triangle index {0} exceeds position count {1}", index, positionCount));
            }
            _shipTriangles[i] = (int)index;
        }
        ShipTriangleIndexCount = n;
        AppliedTopologyRevision = topologyRevision;
        _cached = true;
        RefreshCount++;
    }

    /// <summary>
    /// Sets <paramref name="drawn"/> (the cached indices or a list drawn from them) as sub-mesh 0 of the slot's mesh
    /// (32-bit, base vertex 0) and marks the slot as holding the cached revision; returns the bytes written.
    /// </summary>
    public long UploadShipTopologyToMesh(Mesh mesh, int slot, int positionCount, ReadOnlySpan<int> drawn)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        if (!_cached)
        {
            throw new InvalidOperationException("Ship topology cache is empty");
        }
        int n = drawn.Length;
        mesh.SetIndexBufferParams(Math.Max(n, 3), IndexFormat.UInt32);
        if (n > 0)
        {
            mesh.SetIndexBufferData(drawn, 0, 0, n);
        }
        mesh.SubMeshCount = 1;
        mesh.SetSubMesh(0, new SubMeshDescriptor(0, n, 0, positionCount));
        _shipMeshTopologyRevisions[slot] = AppliedTopologyRevision;
        ShipTopologyIndexUploadCount++;
        return n * 4L;
    }

    /// <summary>Copies the snapshot's indices when its revision is not the cached one.</summary>
    public void Refresh(ReadOnlySpan<uint> source, long count, int positionCount, ulong topologyRevision)
    {
        if (!_cached || AppliedTopologyRevision != topologyRevision)
        {
            RefreshShipTopologyCache(source, count, positionCount, topologyRevision);
        }
    }
}
