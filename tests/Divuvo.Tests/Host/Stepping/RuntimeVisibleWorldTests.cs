using Divuvo.Engine.Input;
using Divuvo.Framing;
using Divuvo.Host;
using Divuvo.Native;
using static Divuvo.Native.NativeApi;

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
        SnapshotInfo snapshot = native.SnapshotInfo;
        Assert.Equal(host.VisibleWorldRequestId, snapshot.VisibleWorldRequestId);
        Assert.True(host.CameraController.TryGetVisibleWorld(out DivuvoVisibleWorldRect camera));
        Assert.Equal(1600f / 700f, camera.Width / camera.Height, 3);
        var published = new DivuvoVisibleWorldRect(snapshot.VisibleWorldCenterX, snapshot.VisibleWorldCenterY, snapshot.VisibleWorldWidth,
            snapshot.VisibleWorldHeight);
        Assert.True(DivuvoVisibleWorldCoverage.Contains(published, camera), $"the runtime covers {published}, the camera shows {camera}");
    }

    [Fact]
    public void ACameraViewTheRuntimeCannotTakeYetWaitsAndGoesOutOnceTheRuntimeHasRoom()
    {
        using var harness = new HostHarness();
        harness.Host.RequestOwnedRuntime(true);
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        DivuvoHost host = harness.Host;
        NativeSession native = Assert.IsType<DivuvoPelwickHostSession>(host.Session).Native;
        Run(harness, 5);
        Assert.True(native.RuntimeTransportEnabled, host.ErrorText);

        // Fill the receipts the runtime keeps for the game, which only a frame's drain frees: the runtime's worker
        // empties its queue meanwhile, so the filling goes on until a refusal outlasts a pause.
        RuntimeCapturedTarget target = native.CaptureRuntimeWorldTarget(0);
        Result refused = Result.Ok;
        for (int round = 0; round < 40; round++)
        {
            var filler = new VisibleWorldCommand { RequestId = 1, CenterX = 0f, CenterY = 0f, Width = 40f, Height = 30f };
            refused = native.SubmitRuntimeVisibleWorld(ref filler, target, out _);
            if (refused != Result.Ok)
            {
                Thread.Sleep(30);
                refused = native.SubmitRuntimeVisibleWorld(ref filler, target, out _);
                if (refused != Result.Ok)
                {
                    break;
                }
            }

            while (refused == Result.Ok)
            {
                refused = native.SubmitRuntimeVisibleWorld(ref filler, target, out _);
            }
        }

        Assert.Equal(Result.BufferTooSmall, refused);
        ulong sent = host.VisibleWorldRequestId;
        // A zoom well beyond what the buffered coverage holds.
        host.CameraController.View.OrthographicSize *= 1.6f;
        Assert.False(host.SynchronizeRuntimeVisibleWorld());
        Assert.True(host.HasPendingRuntimeVisibleWorld);
        Assert.Equal(sent, host.VisibleWorldRequestId);

        // The frames drain the receipts; the held view goes out with the next id and the runtime takes it.
        Run(harness, 30);
        Assert.False(host.HasPendingRuntimeVisibleWorld);
        Assert.Equal(sent + 1, host.VisibleWorldRequestId);
        Assert.Equal(host.VisibleWorldRequestId, native.SnapshotInfo.VisibleWorldRequestId);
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
