using Divuvo.Hud;
using Divuvo.Shipyard.Model;
using Divuvo.Shipyard.View;
using Divuvo.Tests.Host;
using Divuvo.Tests.Hud;
using Divuvo.Tests.Shipyard.Cover;

namespace Divuvo.Tests.Shipyard.View;

/// <summary>The brush's pipette under the mouse: a brush press held still on the ship takes the cell's material and
/// colour for the brush, and the cell it painted is put back; held still on the sky it ends with nothing taken; a
/// press that moves paints its stroke as ever.</summary>
[Collection("ShipDataStatics")]
public sealed class ShipyardPipetteWindowTests
{
    [HostWindowFact]
    public void ABrushPressHeldStillTakesTheCellsMaterialAndColour()
    {
        using var harness = new HostHarness(headless: false, injectInput: true, frameSliced: false);
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        DivuvoShipyardView view = harness.OpenYardByMouse();
        harness.UntilBoard(view);
        var mouse = new ShipyardYardPointer(harness.App, view);
        mouse.Click(view.Chrome.StepKeys[(int)YardStep.Hull]);
        mouse.Click(view.Chrome.HullTiles.First(t => t.Key == "liner"));
        harness.EasesRest();
        mouse.Click(view.Chrome.MasterKey!);
        mouse.Click(view.Chrome.Rails["brush"]);
        mouse.Click(view.Chrome.MaterialTiles.First(t => t.Key == nameof(ShipyardMat.Wood)));
        ShipyardWork w = view.Work;
        Assert.Equal(ShipyardMat.Wood, w.Mat);
        Assert.True(w.G.Bounds(out int c0, out _, out int c1, out int r1));
        // The presses below are aimed at the board as it stands once the expert tools' fit has eased in.
        harness.EasesRest();
        int sky = (int)MathF.Ceiling(view.Board.Cam.Row(view.Board.BoardView.Top)) + 1;

        // Held still on the sky: the stroke's cell is put back, nothing is taken, no step is left.
        ShipyardGrid before = w.G.Clone();
        int undo = w.UndoCount;
        Hold(harness, mouse, view, c0 + 6, sky);
        Assert.True(w.G.SameAs(before), "the cell the held press painted is put back");
        Assert.Equal((ShipyardMat.Wood, undo), (w.Mat, w.UndoCount));
        Assert.DoesNotContain("Picked", view.Chrome.ToastText, StringComparison.Ordinal);
        Assert.Null(view.Tools.Gesture);

        // Held still on the steel hull: steel and the hull's colour become the brush's.
        int mid = (c0 + c1) / 2, i = w.G.At(mid, r1 - 1);
        Assert.Equal(ShipyardMat.Steel, (ShipyardMat)w.G.Mat[i]);
        Hold(harness, mouse, view, mid, r1 - 1);
        Assert.True(w.G.SameAs(before));
        Assert.Equal((ShipyardMat.Steel, w.G.PaintOf(i) | 0x1000000u, undo), (w.Mat, w.Color, w.UndoCount));
        Assert.Equal("Picked: steel and this color", view.Chrome.ToastText);
        harness.App.TakeScreenshot(Path.Combine(AppContext.BaseDirectory, "shipyard-pipette.png"));
        harness.App.RunFrame();

        // A press that moves is a stroke, in the brush's new material.
        mouse.DragCells(c0 + 4, sky, c0 + 12, sky);
        Assert.Equal(ShipyardMat.Steel, (ShipyardMat)w.G.Mat[w.G.At(c0 + 8, sky)]);
        Assert.Equal(undo + 1, w.UndoCount);
    }

    /// <summary>Presses on a cell and holds the mouse still until the press turns into a pipette, then lets go.</summary>
    private static void Hold(HostHarness harness, ShipyardYardPointer mouse, DivuvoShipyardView view, int c, int r)
    {
        mouse.Press(view.Board.CellOnScreen(c, r));
        Assert.NotNull(view.Tools.Gesture);
        harness.RunUntilWithinGameSeconds(10, () => view.Tools.Gesture is null, "the held press turned into the pipette");

        Assert.Null(view.Tools.Gesture);
        mouse.Release();
    }
}
