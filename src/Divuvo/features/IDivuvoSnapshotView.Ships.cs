using static Divuvo.Native.NativeApi;

namespace Divuvo.Features;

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

    /// <summary>The points of ship 0 or of the secondary ship, m: the render vertices the snapshot counts for it
    /// (none while no secondary ship is active). Valid until the next coherent read.</summary>
    ReadOnlySpan<ShipRenderVertex> ShipPoints(uint shipId)
    {
        if (shipId == 0)
        {
            ShipRenderVertex[] primary = ShipRenderVertices;
            return primary.AsSpan(0, (int)Math.Min(SnapshotInfo.PositionCount, (uint)primary.Length));
        }

        ShipRenderVertex[] secondary = SecondaryShipRenderVertices;
        return HasActiveSecondaryShip && ShipInstanceInfos.Length > 1
            ? secondary.AsSpan(0, (int)Math.Min(ShipInstanceInfos[1].PositionCount, (uint)secondary.Length))
            : default;
    }

    /// <summary>The registry entry of an active ship of that id, when the snapshot holds one.</summary>
    bool TryGetActiveShip(uint shipId, out ShipInstanceInfo info)
    {
        ShipInstanceInfo[] infos = ShipInstanceInfos;
        uint n = Math.Min(ShipInstanceInfoCount, (uint)infos.Length);
        for (int i = 0; i < n; i++)
        {
            if (infos[i].ShipId == shipId && infos[i].Status == ShipInstanceStatus.Active)
            {
                info = infos[i];
                return true;
            }
        }

        info = default;
        return false;
    }
}
