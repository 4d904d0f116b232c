using Divuvo.Engine.Logging;
using Divuvo.Host;
using Divuvo.Native;

namespace Divuvo.Tests.Host;

/// <summary>The helm orders of the running game reach the live ship's telegraph through the published library.</summary>
[Collection("ShipDataStatics")]
public sealed class HostTelegraphLiveTests
{
    [Fact]
    public void FullAheadFromTheHelmRunsTheEnginesAndStopHaltsThem()
    {
        using var capture = Log.Capture();
        using var harness = new HostHarness();
        Assert.True(harness.RunUntilRunning() > 0, string.Join("\n", capture.Lines.Select(l => l.Text)));
        harness.App.RunFrames(2);
        NativeSession native = ((DivuvoPelwickHostSession)harness.Host.Session!).Native;
        DivuvoWorldToolInput helm = harness.Host.WorldToolInput!;

        helm.SetTelegraph(5);
        harness.App.RunFrames(120);

        Assert.Equal(DivuvoHost.AppState.Running, harness.Host.State);
        Assert.Equal((5, 1f), (native.Telemetry.RequestedTelegraphStep, native.Telemetry.FactualControllerValue));
        Assert.True(native.Telemetry.EngineAbsRpm > 0f);
        Assert.True(native.Telemetry.SignedEngineThrust > 0f);

        helm.SetTelegraph(0);
        harness.App.RunFrames(10);

        Assert.Equal((0, 0f), (native.Telemetry.RequestedTelegraphStep, native.Telemetry.SignedEngineThrust));
        Assert.Equal(0, helm.PendingElectricalOrders);
        Assert.Equal(0, helm.ElectricalOrdersDropped);
    }
}
