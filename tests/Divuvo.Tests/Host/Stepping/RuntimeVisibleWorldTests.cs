using Divuvo.Engine.Input;
using Divuvo.Framing;
using Divuvo.Host;
using Divuvo.Native;

namespace Divuvo.Tests.Host.Stepping;

/// <summary>The camera's visible world under the owned runtime: it goes out as a queued command, and a window that
/// changes shape while one is on its way neither stops the game nor leaves the runtime on the old shape.</summary>
[Collection("ShipDataStatics")]
public sealed class RuntimeVisibleWorldTests
{
    [Fact]
    public void AWindowResizedWhileACameraViewIsOnItsWayKeepsTheGameRunningAndTheRuntimeTakesTheNewShape()
    {
        using var harness = new HostHarness(injectInput: true);
        harness.Host.RequestOwnedRuntime(true);
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        DivuvoHost host = harness.Host;
        NativeSession native = Assert.IsType<DivuvoPelwickHostSession>(host.Session).Native;
        var input = (InjectedInputSource)harness.App.Input.Source;
        Run(harness, 10);
        Assert.True(native.RuntimeTransportEnabled, host.ErrorText);

        // The new shape's view is queued; the window changes shape again before the runtime can have answered it.
        ulong sent = host.VisibleWorldRequestId;
        input.SetScreenSize(900, 720);
        harness.App.RunFrame();
        Assert.True(host.VisibleWorldRequestId > sent, "the resized view was not queued");
        input.SetScreenSize(1600, 700);
        Run(harness, 40);

        Assert.False(host.HasPendingRuntimeVisibleWorld);
        NativeApi.SnapshotInfo snapshot = native.SnapshotInfo;
        Assert.Equal(host.VisibleWorldRequestId, snapshot.VisibleWorldRequestId);
        Assert.True(host.CameraController.TryGetVisibleWorld(out DivuvoVisibleWorldRect camera));
        Assert.Equal(1600f / 700f, camera.Width / camera.Height, 3);
        var published = new DivuvoVisibleWorldRect(snapshot.VisibleWorldCenterX, snapshot.VisibleWorldCenterY, snapshot.VisibleWorldWidth,
            snapshot.VisibleWorldHeight);
        Assert.True(DivuvoVisibleWorldCoverage.Contains(published, camera), $"the runtime covers {published}, the camera shows {camera}");
    }

    private static void Run(HostHarness harness, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            // The runtime keeps its own clock: a frame waits out about a tick so each brings a publication.
            Thread.Sleep(16);
            harness.App.RunFrame();
            Assert.True(harness.Host.State == DivuvoHost.AppState.Running, harness.Host.ErrorText);
        }
    }
}
