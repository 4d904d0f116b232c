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
        harness.RunUntil(() => native.RuntimeTransportEnabled, "the runtime holding the world");
        // The camera settles over the world's first ticks under the runtime.
        harness.RunUntilWorldTicks(10);

        // The new shape's view is queued; the window changes shape again before the runtime can have answered it.
        ulong sent = host.VisibleWorldRequestId;
        input.SetScreenSize(900, 720);
        harness.App.RunFrame();
        Assert.True(host.VisibleWorldRequestId > sent, "the resized view was not queued");
        input.SetScreenSize(1600, 700);
        harness.RunUntil(() => !host.HasPendingRuntimeVisibleWorld && native.SnapshotInfo.VisibleWorldRequestId == host.VisibleWorldRequestId,
            "the runtime publishing the last view");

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
    public void OnTheMachinesClockACameraViewTheRuntimeCannotTakeYetWaitsAndGoesOutOnceTheRuntimeHasRoom()
    {
        // The runtime empties its queue on its own clock while no frame drains its receipts: the machine's.
        using var harness = new HostHarness(wallClock: true);
        harness.Host.RequestOwnedRuntime(true);
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        DivuvoHost host = harness.Host;
        NativeSession native = Assert.IsType<DivuvoPelwickHostSession>(host.Session).Native;
        harness.RunUntil(() => native.RuntimeTransportEnabled, "the runtime holding the world");

        // Fill the receipts the runtime keeps for the game, which only a frame's drain frees: the runtime's worker
        // empties its queue meanwhile, so the filling goes on until a refusal outlasts two of the runtime's ticks.
        RuntimeCapturedTarget target = native.CaptureRuntimeWorldTarget(0);
        Result refused = Result.Ok;
        for (int round = 0; round < 40; round++)
        {
            var filler = new VisibleWorldCommand { RequestId = 1, CenterX = 0f, CenterY = 0f, Width = 40f, Height = 30f };
            refused = native.SubmitRuntimeVisibleWorld(ref filler, target, out _);
            if (refused != Result.Ok)
            {
                ulong tick = native.GetRuntimeClockStatus().ExecutedTick;
                Assert.True(SpinWait.SpinUntil(() => native.GetRuntimeClockStatus().ExecutedTick >= tick + 2, HostHarness.StateDeadline),
                    "the runtime's clock stood still");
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
        harness.RunUntil(() => !host.HasPendingRuntimeVisibleWorld && native.SnapshotInfo.VisibleWorldRequestId == host.VisibleWorldRequestId,
            "the held view published");
        Assert.False(host.HasPendingRuntimeVisibleWorld);
        Assert.Equal(sent + 1, host.VisibleWorldRequestId);
        Assert.Equal(host.VisibleWorldRequestId, native.SnapshotInfo.VisibleWorldRequestId);
    }
}
