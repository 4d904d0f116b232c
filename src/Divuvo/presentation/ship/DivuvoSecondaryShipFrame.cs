using Divuvo.Features;
using Divuvo.Native;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Presentation;

/// <summary>
/// The secondary ship's part of one coherent snapshot: its registry entry, render vertices, triangle indices and,
/// with motion history of the same shape, the previous tick's positions. Arrays grow once and are reused.
/// </summary>
public sealed class DivuvoSecondaryShipFrame
{
    /// <summary>Registry entries of the snapshot (1 or 2).</summary>
    public int RegistryEntryCount;

    /// <summary>Registry entry 1, or all zero when the registry has one entry.</summary>
    public ShipInstanceInfo Info;

    /// <summary>The snapshot's ship count.</summary>
    public uint ShipCount;

    /// <summary>Changes when the set of ships or their controls changes.</summary>
    public ulong ShipRegistryRevision;

    /// <summary>Entry 1 is ship 1 and active.</summary>
    public bool HasActiveSecondaryShip;

    private ShipRenderVertex[] _vertices = [];
    private uint[] _triangles = [];
    private Vec2[] _previousPositions = [];

    public ShipRenderVertex[] Vertices => _vertices;

    public int VertexCount { get; private set; }

    /// <summary>The copied triangle indices; <see cref="TriangleSourceCount"/> of them hold data.</summary>
    public uint[] Triangles => _triangles;

    public int TriangleSourceCount { get; private set; }

    public Vec2[] PreviousPositions => _previousPositions;

    public bool HasPreviousPositions { get; private set; }

    /// <summary>Copies the secondary ship of the session's current snapshot.</summary>
    internal void CopyFrom(IDivuvoSnapshotView session)
    {
        ArgumentNullException.ThrowIfNull(session);
        SnapshotInfo info = session.SnapshotInfo;
        ShipCount = info.ShipCount;
        ShipRegistryRevision = info.ShipRegistryRevision;
        RegistryEntryCount = (int)Math.Min(session.ShipInstanceInfoCount, (uint)session.ShipInstanceInfos.Length);
        Info = RegistryEntryCount > 1 ? session.ShipInstanceInfos[1] : default;
        HasActiveSecondaryShip = session.HasActiveSecondaryShip;
        if (!HasActiveSecondaryShip)
        {
            SetEmpty();
            return;
        }
        int points = VertexCount = DivuvoFrameBuffers.CopyPrefix<ShipRenderVertex>(session.SecondaryShipRenderVertices, Info.PositionCount, ref _vertices);
        TriangleSourceCount = DivuvoFrameBuffers.CopyPrefix<uint>(session.SecondaryTriangleIndices, Info.TriangleIndexCount, ref _triangles);
        MotionHistoryInfo history = session.MotionHistoryInfo;
        Vec2[] previous = session.PreviousSecondaryMotionPositions;
        bool sameShape = session.MotionHistoryEnabled && history.HasPrevious == 1 && history.SecondaryShip.PreviousPositionCount == points
            && previous.Length >= points && points > 0
            && history.SecondaryShip.PreviousTopologyRevision == history.SecondaryShip.CurrentTopologyRevision
            && history.SecondaryShip.PreviousDefinitionHash == history.SecondaryShip.CurrentDefinitionHash;
        if (sameShape)
        {
            DivuvoFrameBuffers.CopyPrefix<Vec2>(previous, (uint)points, ref _previousPositions);
        }
        HasPreviousPositions = sameShape;
    }

    /// <summary>Makes room for <paramref name="count"/> vertices and returns the array to fill.</summary>
    public ShipRenderVertex[] PrepareVertices(int count)
    {
        DivuvoFrameBuffers.Prepare(ref _vertices, count);
        VertexCount = count;
        return _vertices;
    }

    /// <summary>Makes room for <paramref name="count"/> triangle indices and returns the array to fill.</summary>
    public uint[] PrepareTriangles(int count)
    {
        DivuvoFrameBuffers.Prepare(ref _triangles, count);
        TriangleSourceCount = count;
        return _triangles;
    }

    /// <summary>The previous tick's positions, when this snapshot has them for the same shape.</summary>
    public ReadOnlySpan<Vec2> Previous => HasPreviousPositions ? PreviousPositions.AsSpan(0, VertexCount) : [];

    private void SetEmpty()
    {
        VertexCount = 0;
        TriangleSourceCount = 0;
        HasPreviousPositions = false;
    }
}
