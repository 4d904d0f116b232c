using Divuvo.Engine.Input;
using Divuvo.Features;
using Divuvo.Host;
using Divuvo.Hud.Main;
using Divuvo.Native;
using Divuvo.Tools;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Host;

/// <summary>What a tool's release leaves behind: a tool whose release settles over a tick takes a new press once it
/// has, on either road; a drag-held circle is let go when the player picks another tool.</summary>
[Collection("ShipDataStatics")]
public sealed class ToolTerminalTests
{
    [Theory]
    [InlineData(DivuvoToolSelection.WaterJet, false)]
    [InlineData(DivuvoToolSelection.WaterJet, true)]
    [InlineData(DivuvoToolSelection.WaveDriver, true)]
    [InlineData(DivuvoToolSelection.Restorer, true)]
    public void AToolWhoseReleaseSettlesTakesTheNextPressOnceItHas(DivuvoToolSelection tool, bool runtime)
    {
        using var harness = Start(runtime);
        DivuvoHost host = harness.Host;
        int begins = 0;
        if (runtime)
        {
            host.RuntimeToolReceiptObserved = (phase, disposition) =>
                begins += phase == ToolPhase.Begin && disposition == RuntimeReceiptDisposition.CoreAccepted ? 1 : 0;
        }
        else
        {
            host.AcceptedToolSampleObserved = (_, phase, _) => begins += phase == ToolPhase.Begin ? 1 : 0;
        }

        host.SelectTool(tool);
        Drag(harness);
        Drag(harness);

        Assert.Equal(2, begins);
        Assert.Equal(AppState.Running, host.State);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void PickingAnotherToolLetsGoOfTheCircleTheFirstDragSet(bool runtime)
    {
        using var harness = Start(runtime);
        DivuvoHost host = harness.Host;
        var cancels = new List<string>();
        if (runtime)
        {
            host.RuntimeToolReceiptObserved = (phase, disposition) =>
            {
                if (phase == ToolPhase.Cancel)
                {
                    cancels.Add(disposition.ToString());
                }
            };
        }

        host.SelectTool(DivuvoToolSelection.DragHeld);
        Drag(harness);
        // On the runtime road the circle is set when the world's answer to the gesture's end is drained, which may come
        // a frame after the gesture reads as closed.
        harness.RunUntil(() => host.WorldToolInput!.DragHeldPrepared, "the first drag's circle set");

        host.SelectTool(DivuvoToolSelection.Smash);
        harness.RunUntil(() => !host.WorldToolInput!.DragHeldPrepared && !host.RuntimeGripReleasePending && (!runtime || cancels.Count > 0),
            "the circle let go");

        Assert.False(host.WorldToolInput!.DragHeldPrepared);
        Assert.False(host.RuntimeGripReleasePending);
        if (runtime)
        {
            Assert.Equal([nameof(RuntimeReceiptDisposition.CoreAccepted)], cancels);
        }
        else
        {
            Assert.Equal(1, host.WorldToolInput!.DragHeldGripsLetGo);
        }

        Assert.Equal(AppState.Running, host.State);
        if (runtime)
        {
            Assert.Equal(0, ((DivuvoPelwickHostSession)host.Session!).Native.RuntimeOpenGestureCount);
        }
    }

    /// <summary>The held drag's turn switch, flipped once its circle holds the ship and nothing moves it, keeps the circle:
    /// the player turns the gripped ship instead of setting the grip again.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TurningTheHeldDragKeepsTheCircleItSet(bool runtime)
    {
        using var harness = Start(runtime);
        DivuvoHost host = harness.Host;
        host.SelectTool(DivuvoToolSelection.DragHeld);
        Drag(harness);
        harness.RunUntil(() => host.WorldToolInput!.DragHeldPrepared && !host.WorldToolInput.DragHeldTerminalPending, "the first drag's circle set");
        harness.RunUntil(() => host.ReferenceGetHudState().ToolContext is { Mode: ReferenceToolAssistMode.Toggle, ToggleAvailable: true },
            "the turn switch offered");

        host.ReferenceSetToolAlternate(true);

        Assert.True(host.WorldToolInput!.AlternateToolActive);
        Assert.True(host.WorldToolInput.DragHeldPrepared, "the turn switch let go of the circle");
        Assert.Equal(0, host.WorldToolInput.DragHeldGripsLetGo);
        Assert.Equal(AppState.Running, host.State);
    }

    private static HostHarness Start(bool runtime)
    {
        var harness = new HostHarness(frameSliced: false);
        harness.Host.SelectShip("harbour-tug-66adf13b9d");
        harness.Host.RequestOwnedRuntime(runtime);
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        harness.RunUntilReadyForInput(runtime);
        return harness;
    }

    /// <summary>A press in the middle of the view, a short drag to the right (a frame a step) and the release, then
    /// the frames until the gesture has closed on both sides.</summary>
    private static void Drag(HostHarness harness)
    {
        var input = (InjectedInputSource)harness.App.Input.Source;
        float w = harness.App.Input.ScreenWidth, h = harness.App.Input.ScreenHeight;
        input.MoveMouseTopLeft(w * 0.5f, h * 0.5f);
        input.PressMouse();
        harness.PacedFrame();
        for (int i = 1; i <= 4; i++)
        {
            input.MoveMouseTopLeft(w * (0.5f + (0.01f * i)), h * 0.5f);
            harness.PacedFrame();
        }

        input.ReleaseMouse();
        harness.RunUntil(() => harness.WorldGesturesClosed, "the drag's gesture closed");
    }
}
