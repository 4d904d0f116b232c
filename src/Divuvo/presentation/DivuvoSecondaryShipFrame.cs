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

    public ShipRenderVertex[] Vertices { get; private set; } = [];

    public int VertexCount { get; private set; }

    /// <summary>The copied triangle indices; <see cref="TriangleSourceCount"/> of them hold data.</summary>
    public uint[] Triangles { get; private set; } = [];

    public int TriangleSourceCount { get; private set; }

    public Vec2[] PreviousPositions { get; private set; } = [];

    public bool HasPreviousPositions { get; private set; }

    /// <summary>Copies the secondary ship of the session's current snapshot.</summary>
    public void CopyFrom(NativeSession session)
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
        int points = (int)Math.Min(Info.PositionCount, (uint)session.SecondaryShipRenderVertices.Length);
        session.SecondaryShipRenderVertices.AsSpan(0, points).CopyTo(PrepareVertices(points));
        int indices = (int)Math.Min(Info.TriangleIndexCount, (uint)session.SecondaryTriangleIndices.Length);
        session.SecondaryTriangleIndices.AsSpan(0, indices).CopyTo(PrepareTriangles(indices));
        MotionHistoryInfo history = session.MotionHistoryInfo;
        Vec2[] previous = session.PreviousSecondaryMotionPositions;
        bool sameShape = session.MotionHistoryEnabled && history.HasPrevious == 1 && history.SecondaryShip.PreviousPositionCount == points
            && previous.Length >= points && points > 0
            && history.SecondaryShip.PreviousTopologyRevision == history.SecondaryShip.CurrentTopologyRevision
            && history.SecondaryShip.PreviousDefinitionHash == history.SecondaryShip.CurrentDefinitionHash;
        if (sameShape)
        {
            if (PreviousPositions.Length < points)
            {
                PreviousPositions = new Vec2[points];
            }
            previous.AsSpan(0, points).CopyTo(PreviousPositions);
        }
        HasPreviousPositions = sameShape;
    }

    /// <summary>Makes room for <paramref name="count"/> vertices and returns the array to fill.</summary>
    public ShipRenderVertex[] PrepareVertices(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        if (Vertices.Length < count)
        {
            Vertices = new ShipRenderVertex[count];
        }
        VertexCount = count;
        return Vertices;
    }

    /// <summary>Makes room for <paramref name="count"/> triangle indices and returns the array to fill.</summary>
    public uint[] PrepareTriangles(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        if (Triangles.Length < count)
        {
            Triangles = new uint[count];
        }
        TriangleSourceCount = count;
        return Triangles;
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
