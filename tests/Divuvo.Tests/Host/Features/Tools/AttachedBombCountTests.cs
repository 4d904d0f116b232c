/*
 * Drives the host headless through placing two trigger bombs and setting them off, and at each
 * stage runs frames, calls RefreshAttachedBombCounts and only then reads RemoteBombsAlive,
 * expecting 0, 2 and 0.
 */
using Divuvo.Host;
using Divuvo.Native;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Host.Features.Tools;

/// <summary>The tool strip's count of the remote bombs waiting on the ship follows the bombs as they are placed and
/// go off, snapshot by snapshot.</summary>
[Collection("ShipDataStatics")]
public sealed class AttachedBombCountTests
{
    [Fact]
    public void TheRemoteBombCountFollowsTheBombsPlacedAndDetonated()
    {
        using var harness = new HostHarness(headless: true);
        DivuvoHost host = harness.Host;
        host.SelectShip("galleon-675ff062ff");
        Assert.True(harness.RunUntilRunning() > 0);
        harness.App.RunFrame();
        host.RefreshAttachedBombCounts();
        Assert.Equal(0u, host.AttachedBombs.RemoteBombsAlive);
        NativeSession native = Assert.IsType<DivuvoPelwickHostSession>(host.Session).Native;
        ShipRenderVertex[] points = native.ShipRenderVertices;
        // The snapshot's count, not the array's length, bounds the points picked below.
        int n = (int)native.SnapshotInfo.PositionCount;
        for (int i = 0; i < 2; i++)
        {
            // Picks points a third and two thirds through the list: with n = 100, indices 33 and
            // 66, so the bombs get different points.
            ShipRenderVertex v = points[n / 3 + i * n / 3];
            var tap = new ToolCommand { ToolId = (uint)ToolId.TriggerBomb, Phase = (uint)ToolPhase.Begin, GestureId = 0x7E57_0100u + (ulong)i, WorldX = v.X, WorldY = v.Y, PreviousWorldX = v.X, PreviousWorldY = v.Y };
            Assert.True(host.TrySubmitWorldTool(tap));
            // The release reuses the press's gesture id and position, so both phases belong to one
            // tap; only the press must be accepted.
            tap.Phase = (uint)ToolPhase.End;
            host.TrySubmitWorldTool(tap);
        }

        harness.App.RunFrame();
        harness.App.RunFrame();
        host.RefreshAttachedBombCounts();
        Assert.Equal(2u, host.AttachedBombs.RemoteBombsAlive);

        // One call must clear both bombs, since the next count expected is zero.
        Assert.True(host.DetonateRcBombs());
        harness.App.RunFrame();
        harness.App.RunFrame();
        host.RefreshAttachedBombCounts();
        Assert.Equal(0u, host.AttachedBombs.RemoteBombsAlive);
    }
}
