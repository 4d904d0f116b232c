using Divuvo.Engine.Logging;
using Divuvo.Host;
using Divuvo.Native;

namespace Divuvo.Tests.Host.Stepping;

/// <summary>The host with the owned runtime asked for: it hands the running world to the library's runtime, adopts
/// its publications frame by frame and writes one shutdown line when the game closes.</summary>
[Collection("ShipDataStatics")]
public class OwnedRuntimeFrameTests
{
    [Fact]
    public void TheRunningWorldIsHandedToTheRuntimeWhichPublishesForTheFramesAndShutsDownWithOneLine()
    {
        using LogCapture log = Log.Capture();
        ulong session;
        using (var harness = new HostHarness())
        {
            harness.Host.RequestOwnedRuntime(true);
            Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
            harness.App.RunFrame();
            NativeSession native = Assert.IsType<DivuvoPelwickHostSession>(harness.Host.Session).Native;
            session = native.SessionId;
            Assert.True(native.RuntimeTransportEnabled, harness.Host.ErrorText);
            ulong startTick = native.SnapshotInfo.Stamp.CompletedTick;

            // The runtime keeps its own time: frames here wait out a tick each so every frame has something new.
            for (int i = 0; i < 30; i++)
            {
                Thread.Sleep(20);
                harness.App.RunFrame();
            }

            Assert.Equal(DivuvoHost.AppState.Running, harness.Host.State);
            Assert.Equal(session, harness.Host.RuntimePresentationSession);
            Assert.True(harness.Host.RuntimeAdoptingFrames >= 2, "adopted in " + harness.Host.RuntimeAdoptingFrames + " frames");
            Assert.True(native.SnapshotInfo.Stamp.CompletedTick > startTick);
        }

        Assert.Single(log.Lines, l => l.Text.StartsWith("DIVUVO_RUNTIME_STARTED session=" + session + " runtime_actor=1 clock=native_monotonic", StringComparison.Ordinal));
        LogLine shutdown = Assert.Single(log.Lines, l => l.Text.StartsWith("DIVUVO_RUNTIME_SHUTDOWN session=" + session, StringComparison.Ordinal));
        Assert.Contains("owner_retained=False", shutdown.Text);
    }

    [Fact]
    public void WithoutTheLaunchOptionTheDefaultModeKeepsTheWorld()
    {
        using var harness = new HostHarness();
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        for (int i = 0; i < 5; i++)
        {
            harness.App.RunFrame();
        }

        Assert.False(harness.Host.Session!.RuntimeTransportEnabled);
        Assert.Equal(0UL, harness.Host.RuntimePresentationSession);
    }
}
