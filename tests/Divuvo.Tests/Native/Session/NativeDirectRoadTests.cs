using Divuvo.Native;
using Divuvo.Tests.Native.Runtime;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Native.Sessions;

/// <summary>The library's own present state as a touch on the hull reads it: ahead of the session's copy when the
/// library stepped since, refused when the hull moved on or a runtime owns the simulation.</summary>
[Collection(NativeLibraryCollection.Name)]
public sealed class NativeDirectRoadTests
{
    [Fact]
    public void TheLiveTriangleIsTheLibrarysNotTheCopyTheLastFrameRead()
    {
        using NativeSession session = NativeSessionFactory.Create(NativeTestData.SmallestShipId);
        INativeDirectRoad road = session;
        session.StepTicks(2);
        session.ReadCoherentSnapshot();
        StateStamp copied = session.SnapshotInfo.Stamp;
        ShipInstanceInfo ship = session.ShipInstanceInfos[0];

        session.StepTicks(30);
        Assert.Equal(Result.Ok, road.ReadLiveSnapshotInfo(out SnapshotInfo live));
        Assert.Equal(copied.SessionId, live.Stamp.SessionId);
        Assert.True(live.Stamp.SnapshotId > copied.SnapshotId, "the library's snapshot is ahead of the session's copy");

        Assert.Equal(Result.Ok, road.CopyTrianglePositions(live.Stamp.SnapshotId, 0, ship.DefinitionHash, ship.Stamp.TopologyRevision,
            ship.PositionCount, 0, 1, 2, out Vec2 a, out Vec2 b, out Vec2 c));
        session.ReadCoherentSnapshot();
        ShipRenderVertex[] now = session.ShipRenderVertices;
        Assert.Equal((now[0].X, now[0].Y, now[1].X, now[1].Y, now[2].X, now[2].Y), (a.X, a.Y, b.X, b.Y, c.X, c.Y));

        // The hull as the anchor knew it no longer holds: an older snapshot, another topology, a point past the ship.
        SnapshotInfo current = session.SnapshotInfo;
        Assert.Equal(Result.StaleSnapshot, road.CopyTrianglePositions(copied.SnapshotId, 0, ship.DefinitionHash, ship.Stamp.TopologyRevision,
            ship.PositionCount, 0, 1, 2, out _, out _, out _));
        Assert.Equal(Result.StaleSnapshot, road.CopyTrianglePositions(current.Stamp.SnapshotId, 0, ship.DefinitionHash, ship.Stamp.TopologyRevision + 1,
            ship.PositionCount, 0, 1, 2, out _, out _, out _));
        Assert.Equal(Result.InvalidArgument, road.CopyTrianglePositions(current.Stamp.SnapshotId, 0, ship.DefinitionHash, ship.Stamp.TopologyRevision,
            ship.PositionCount, 0, 1, ship.PositionCount, out _, out _, out _));
    }

    [Fact]
    public void WhileTheRuntimeOwnsTheSimulationTheRoadIsClosed()
    {
        using var rig = new RuntimeRig();
        INativeDirectRoad road = rig.Session;
        ShipInstanceInfo ship = rig.Session.ShipInstanceInfos[0];

        Assert.Equal(Result.InvalidState, road.ReadLiveSnapshotInfo(out _));
        Assert.Equal(Result.InvalidState, road.CopyTrianglePositions(rig.Session.SnapshotInfo.Stamp.SnapshotId, 0, ship.DefinitionHash,
            ship.Stamp.TopologyRevision, ship.PositionCount, 0, 1, 2, out _, out _, out _));
    }
}
