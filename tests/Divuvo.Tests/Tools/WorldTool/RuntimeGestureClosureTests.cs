using Divuvo.Presentation;
using Divuvo.Tools;
using Divuvo.Tools.WorldTool;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Host;

/// <summary>Under the owned runtime the world's answer ends a gesture for the input too: a drag-held ending lays its
/// grip only once the world took it (ticks passing meanwhile settle nothing), and a stroke the world closed while the
/// button is still down takes its brush away.</summary>
public sealed class RuntimeGestureClosureTests
{
    private static (ToolInputRig Rig, DivuvoToolGuidePresentation Guides) Runtime(DivuvoToolSelection tool)
    {
        var rig = new ToolInputRig(tool) { RuntimeTransportEnabled = true };
        var guides = new DivuvoToolGuidePresentation();
        rig.Input.SetToolGuidePresentation(guides);
        return (rig, guides);
    }

    private static ulong Drag(ToolInputRig rig)
    {
        rig.Input.ProcessWorldToolMouseInput(ToolInputRig.Press(100, 50));
        rig.Input.ProcessWorldToolMouseInput(ToolInputRig.Hold(120, 50));
        rig.Input.ProcessWorldToolMouseInput(ToolInputRig.Release(120, 50));
        ToolCommand end = rig.Commands.Last(c => (ToolPhase)c.Phase == ToolPhase.End);
        return end.GestureId;
    }

    // How the world answered the ending of the drag that lays the grip: taken, the grip holds and its circle stays;
    // refused, there is no grip and the circle goes.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ADragHeldEndingLaysItsGripOnlyWhenTheWorldTookIt(bool taken)
    {
        (ToolInputRig rig, DivuvoToolGuidePresentation guides) = Runtime(DivuvoToolSelection.DragHeld);
        ulong setup = Drag(rig);
        Assert.True(rig.Input.DragHeldTerminalPending);

        // The runtime's ticks run on before its answer is drained.
        rig.Input.ObserveCompletedNativeTicks(8);
        Assert.True(rig.Input.DragHeldTerminalPending, "ticks settled the ending before the world answered it");
        Assert.False(rig.Input.DragHeldPrepared);

        rig.Input.ObserveRuntimeGestureClosed(ToolId.DragHeld, setup + 1, taken);
        Assert.True(rig.Input.DragHeldTerminalPending, "another gesture's answer settled this ending");

        rig.Input.ObserveRuntimeGestureClosed(ToolId.DragHeld, setup, taken);
        Assert.False(rig.Input.DragHeldTerminalPending);
        Assert.Equal(taken, rig.Input.DragHeldPrepared);
        Assert.Equal(taken, guides.DragHeldCircleVisible);

        if (taken)
        {
            // A second drag grips inside the circle; its answered ending lets go of the grip.
            ulong hold = Drag(rig);
            rig.Input.ObserveRuntimeGestureClosed(ToolId.DragHeld, hold, taken: true);
            Assert.False(rig.Input.DragHeldPrepared);
            Assert.False(guides.DragHeldCircleVisible);
        }

        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void AStrokeTheWorldClosedWhileTheButtonIsDownTakesItsBrushAway()
    {
        (ToolInputRig rig, DivuvoToolGuidePresentation guides) = Runtime(DivuvoToolSelection.HeatRay);
        rig.Input.ProcessWorldToolMouseInput(ToolInputRig.Press(110, 60));
        Assert.True(guides.BrushVisible);
        ulong gesture = rig.Input.ActiveGesture.GestureId;
        Assert.NotEqual(0UL, gesture);

        rig.Input.RetireRuntimeGesture(gesture + 1);
        Assert.True(rig.Input.HasActiveWorldGesture, "another gesture's closure ended this stroke");
        Assert.True(guides.BrushVisible);

        rig.Input.RetireRuntimeGesture(gesture);
        Assert.False(rig.Input.HasActiveWorldGesture);
        Assert.False(guides.BrushVisible);
        Assert.Empty(rig.Errors);
    }
}
