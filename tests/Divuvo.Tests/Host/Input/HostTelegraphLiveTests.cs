/*
 * Sends full ahead and then stop through the world tool's helm input and follows each order into
 * the live session's telemetry. An order shows there only after some frames, so a wait comes
 * before the values are asserted.
 */
using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Host;
using Divuvo.Native;
using Divuvo.Tools.WorldTool;

namespace Divuvo.Tests.Host;

/// <summary>The helm orders of the running game reach the live ship's telegraph through the published library.</summary>
[Collection("ShipDataStatics")]
public sealed class HostTelegraphLiveTests
{
    [Fact]
    public void FullAheadFromTheHelmRunsTheEnginesAndStopHaltsThem()
    {
        // Starts before the harness, so that a failed start can show the log lines written on the
        // way.
        using var capture = Log.Capture();
        using var harness = new HostHarness();
        Assert.True(harness.RunUntilRunning() > 0, string.Join("\n", capture.Lines.Select(l => l.Text)));
        harness.RunUntilReadyForInput(false);
        NativeSession native = ((DivuvoPelwickHostSession)harness.Host.Session!).Native;
        DivuvoWorldToolInput helm = harness.Host.WorldToolInput!;

        helm.SetTelegraph(5);
        // Step 5 is full ahead, seen as a controller value of 1. All four readings must hold at
        // the same moment, not one after another.
        harness.RunUntil(() => native.Telemetry.RequestedTelegraphStep == 5 && native.Telemetry.FactualControllerValue == 1f && native.Telemetry.EngineAbsRpm > 0f
            && native.Telemetry.SignedEngineThrust > 0f, "the engines to run full ahead");

        Assert.Equal(AppState.Running, harness.Host.State);
        Assert.Equal((5, 1f), (native.Telemetry.RequestedTelegraphStep, native.Telemetry.FactualControllerValue));
        Assert.True(native.Telemetry.EngineAbsRpm > 0f);
        Assert.True(native.Telemetry.SignedEngineThrust > 0f);

        helm.SetTelegraph(0);
        // Waits for zero thrust, not zero rpm: the test doesn't ask that the engines have stopped
        // turning.
        harness.RunUntil(() => native.Telemetry.RequestedTelegraphStep == 0 && native.Telemetry.SignedEngineThrust == 0f && helm.PendingElectricalOrders == 0,
            "the engines to stop");

        Assert.Equal((0, 0f), (native.Telemetry.RequestedTelegraphStep, native.Telemetry.SignedEngineThrust));
        Assert.Equal(0, helm.PendingElectricalOrders);
        Assert.Equal(0, helm.ElectricalOrdersDropped);
    }
}
