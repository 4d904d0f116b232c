using System.Numerics;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Helicopter;
using Divuvo.Host;
using Divuvo.Native;
using Divuvo.Tools.WorldTool;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Host.Input.Runtime;

/// <summary>How tool samples reach the owned runtime when they do not come from a finger on the frame the player saw:
/// the helicopter claw's throw ends its hold and then lets go of its grip, which under the runtime goes out as the
/// grip release once the hold's end is answered; a held sample that names no frame's triangle is a fault of the game,
/// not something to aim at the world instead.</summary>
[Collection("ShipDataStatics")]
public sealed class RuntimeToolSubmissionTests
{
    private const string Tug = "harbour-tug-66adf13b9d";

    [Fact]
    public void AClawThrowsItsHoldAndItsGripIsReleasedOnceTheEndIsAnswered()
    {
        using HostHarness harness = OwnedRuntime();
        DivuvoHost host = harness.Host;
        IDivuvoHelicopterWorld claw = host.Helicopter.Neighbours!;
        int count = host.ToolHullPoints(0, out Vector2[] points, out bool[] member);
        Vector2 deck = points.Take(count).Where((_, i) => member[i]).OrderByDescending(p => p.Y).First();
        using LogCapture log = Log.Capture();
        var answers = new List<(ToolPhase, RuntimeReceiptDisposition)>();
        host.RuntimeToolReceiptObserved = (phase, disposition) => answers.Add((phase, disposition));

        // The set-up lays the circle, the hold grips inside it; the throw ends the hold, then lets go of the grip.
        ulong setup = claw.NextGesture(), hold = claw.NextGesture();
        Assert.True(claw.SubmitTool(ToolCommands.At(ToolId.DragHeld, ToolPhase.Begin, setup, deck, 0, radius: 3f)));
        Assert.True(claw.SubmitTool(ToolCommands.At(ToolId.DragHeld, ToolPhase.End, setup, deck, 0, radius: 3f)));
        Assert.True(claw.SubmitTool(ToolCommands.At(ToolId.DragHeld, ToolPhase.Begin, hold, deck, 0)));
        Assert.True(claw.SubmitTool(ToolCommands.At(ToolId.DragHeld, ToolPhase.End, hold, deck + new Vector2(0f, 2f), 0)));
        Assert.True(claw.SubmitTool(ToolCommands.Closing(ToolId.DragHeld, ToolPhase.Cancel, hold)), "the grip's let-go was refused");
        Assert.True(host.RuntimeGripReleasePending, "the let-go went out before the hold's end was answered");

        string sent = "DIVUVO_RUNTIME_GRIP_RELEASE sent gesture=" + hold;
        harness.RunUntil(() => log.Lines.Any(l => l.Text == sent) && answers.Count(a => a.Item1 == ToolPhase.Cancel) == 1
            && host.RuntimeToolQueue is { HasPending: false, OpenGestureCount: 0, PendingReceiptCount: 0 }, () => "the grip released: " + string.Join(",", answers));

        Assert.Equal((ToolPhase.Cancel, RuntimeReceiptDisposition.CoreAccepted), answers[^1]);
        Assert.DoesNotContain(log.Lines, l => l.Text.StartsWith("DIVUVO_MVP_WORLD_TOOL_REFUSED", StringComparison.Ordinal)
            || l.Text.StartsWith("DIVUVO_RUNTIME_INPUT_REJECTED", StringComparison.Ordinal));
        Assert.False(host.RuntimeGripReleasePending);
        Assert.True(host.State == AppState.Running, host.ErrorText);
    }

    [Fact]
    public void AHeldSampleThatNamesNoTriangleOfAFrameIsAFault()
    {
        using HostHarness harness = OwnedRuntime();
        var stager = (IDivuvoRuntimeStager)harness.Host;
        ToolCommand tool = ToolCommands.At(ToolId.HeatRay, ToolPhase.Begin, 7, Vector2.Zero, 0, radius: 1f);
        var point = new Vector2(100f, 100f);

        var fault = Assert.Throws<InvalidOperationException>(() =>
            stager.StageCapturedToolSample(ref tool, new DivuvoRuntimePointerSample(point, point, Capture: true, Material: true) { Held = true }));

        Assert.Equal("Runtime tool submission has no captured frame value", fault.Message);
        Assert.False(harness.Host.HasPendingRuntimeToolInput, "the sample was staged all the same");
    }

    private static HostHarness OwnedRuntime()
    {
        var harness = new HostHarness(frameSliced: false);
        harness.Host.SelectShip(Tug);
        harness.Host.RequestOwnedRuntime(true);
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        Assert.True(harness.RunUntilRuntimeOwns() > 0, harness.Host.ErrorText);
        return harness;
    }
}
