using Divuvo.Features;
using Divuvo.Tests.Support;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Host.Session;

/// <summary>The frame's snapshot view is the current session's last coherent read: the test session's own small ship
/// is in it, each frame's read moves it on, and a new session's view replaces the old one.</summary>
[Collection("ShipDataStatics")]
public sealed class FrameSnapshotViewTests
{
    [Fact]
    public void TheViewIsTheCurrentSessionsLastReadAndFollowsANewSession()
    {
        FakeHostSession fake = null!;
        using var harness = new HostHarness(factory: data => fake = new FakeHostSession(data));
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        harness.App.RunFrame();

        IDivuvoSnapshotView view = harness.Host.FrameSnapshot!;
        Assert.Same(fake, view);
        Assert.Equal(fake.SessionId, view.SessionId);
        Assert.Equal(1u, view.ShipInstanceInfoCount);
        ShipInstanceInfo ship = view.ShipInstanceInfos[0];
        Assert.Equal(ShipInstanceStatus.Active, ship.Status);
        // The registry entry bounds the very vertices of the same read.
        Assert.Equal(view.ShipRenderVertices.Min(v => v.X), ship.BoundsMinX);
        Assert.Equal(view.ShipRenderVertices.Max(v => v.X), ship.BoundsMaxX);
        Assert.Equal(6u, view.TriangleIndexCount);
        Assert.Equal(view.SnapshotInfo.Stamp, ship.Stamp);

        ulong tick = view.SnapshotInfo.Stamp.CompletedTick;
        harness.App.RunFrame();
        Assert.True(harness.Host.FrameSnapshot!.SnapshotInfo.Stamp.CompletedTick > tick);

        FakeHostSession first = fake;
        Assert.True(harness.Host.SwitchWorld("bathtub"));
        harness.App.RunFrame();
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        Assert.NotSame(first, fake);
        Assert.Same(fake, harness.Host.FrameSnapshot);
    }
}
