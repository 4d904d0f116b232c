using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

// The ships of the frame's snapshot: the registry, the envelope, telemetry and the render streams.
internal partial interface IDivuvoSnapshotView
{
    /// <summary>Envelope of the snapshot: its stamp (session, tick, id) and the counts of its streams.</summary>
    SnapshotInfo SnapshotInfo { get; }

    /// <summary>Registry entries (entry 0 the primary, entry 1 the secondary); the first
    /// <see cref="ShipInstanceInfoCount"/> are valid.</summary>
    ShipInstanceInfo[] ShipInstanceInfos => [];

    uint ShipInstanceInfoCount => 0;

    /// <summary>The registry's entry 1 is ship 1 and active.</summary>
    bool HasActiveSecondaryShip => false;

    Telemetry Telemetry => default;

    Telemetry SecondaryTelemetry => default;

    /// <summary>The primary ship's render vertices; <see cref="SnapshotInfo"/>.PositionCount are valid.</summary>
    ShipRenderVertex[] ShipRenderVertices => [];

    ShipRenderVertex[] SecondaryShipRenderVertices => [];

    /// <summary>The primary ship's triangles; the first <see cref="TriangleIndexCount"/> indices are valid.</summary>
    uint[] TriangleIndices => [];

    uint TriangleIndexCount => 0;

    uint[] SecondaryTriangleIndices => [];

    TowState TowState => default;
}
