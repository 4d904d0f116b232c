using Divuvo.Plane.Tools;
using Divuvo.Tests.Host;
using Divuvo.Tests.Support;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Plane;

/// <summary>A new session reaches what plane mode keeps of the last one through the feature list, whether or not a
/// plane flies: the tools' beam laid in the old session is forgotten, never tapped at in the new one, and a beam laid
/// in the new session stands until the session ends.</summary>
public sealed class PlaneSessionTests
{
    [Fact]
    public void ARestartForgetsTheToolsBeamOfTheLastSessionAndKeepsTheNewOnesUntilTheNext()
    {
        using var harness = new HostHarness(data => new FakeHostSession(data));
        harness.RunUntilRunning();
        harness.RunUntil(() => harness.Host.FrameSnapshot is not null, "the session's first coherent read");
        DivuvoPlaneToolsField field = harness.Host.Features.PlaneToolsFrame.Field;
        ulong first = harness.Host.Session!.SessionId;
        var gestures = new List<(ulong Session, uint Phase)>();
        harness.Host.ToolWorld.SubmitOverride = command =>
        {
            if (command.ToolId == (uint)ToolId.LiftField)
            {
                gestures.Add((harness.Host.Session?.SessionId ?? 0, command.Phase));
            }

            return Result.Ok;
        };
        Assert.True(field.To(50f, 0f, 0.0, 1), "the tools' beam is laid in the first session");

        // The session runs on at sea: the beam stays ours, nothing in the session takes it for a new one's.
        harness.RunUntilWorldTicks(64);
        Assert.True(field.Live, "the beam stood through its own session");

        harness.Host.RequestRestart("restart");
        harness.RunUntilNextSessionShip(first);
        harness.RunUntil(() => !field.Live, "the new session forgets the old session's beam");
        Assert.False(field.DropPending, "no tap is owed to a beam of the last session");
        Assert.Equal(0, field.Counts.Dropped);
        Assert.All(gestures, g => Assert.Equal(first, g.Session));

        // A beam of the new session is its own: later frames of it do not start the session over.
        Assert.True(field.To(50f, 0f, 10.0, harness.Host.FrameSnapshot!.SnapshotInfo.Stamp.CompletedTick), "a beam laid in the new session");
        harness.RunUntilWorldTicks(64);
        Assert.True(field.Live, "the new session's beam stood on through its frames");
    }
}
