/*
 * Checks the editing state held by ShipyardWork: undo history, brush, bucket, pipette, part
 * selection and the Edited event. Each test edits a fresh 84 × 44 grid through the tools and then
 * reads cells, counts or return values. Callers push an undo step before they paint, since
 * PushUndo records the state to return to. The tools report by their result whether anything
 * changed.
 */
using Divuvo.Shipyard.Model;

namespace Divuvo.Tests.Shipyard.Model;

[Collection(DrawnCacheCollection.Name)]
public class ShipyardWorkTests
{
    [Fact]
    public void StartsWithTheDefaultsTheBoardExpects()
    {
        var w = new ShipyardWork();
        Assert.Equal((84, 44), (w.G.Width, w.G.Height));
        Assert.Equal((1, ShipyardMat.Steel, -1, ShipyardStage.Parts, -1), (w.Size, w.Mat, w.LastPlaced, w.Stage, w.EstimatedRevision));
        Assert.True(double.IsNaN(w.WaterRow));
        Assert.False(w.CanUndo || w.CanRedo);
        Assert.Equal(9, ShipyardWork.Paints.Length);
        Assert.Equal(50, ShipyardWork.UndoMax);
    }

    [Fact]
    public void UndoKeepsTheFiftyNewestStepsAndANewStepClearsRedo()
    {
        var w = new ShipyardWork();
        for (int i = 0; i < 60; i++)
        {
            w.PushUndo();
            // The brush is one cell wide and i stays below 84, so each step adds exactly one new
            // cell and CellCount tells how many steps are in force.
            w.PaintAt(i % 84, 0, null);
        }

        Assert.Equal(ShipyardWork.UndoMax, w.UndoCount);
        int undone = 0;
        while (w.Undo())
        {
            undone++;
        }

        Assert.Equal(50, undone);
        // The oldest ten steps were dropped: ten cells stay painted.
        Assert.Equal(10, w.G.CellCount);
        Assert.True(w.Redo());
        Assert.Equal(11, w.G.CellCount);
        // Pushing a step is enough to clear redo; no cell has to change.
        w.PushUndo();
        Assert.False(w.CanRedo);
    }

    [Fact]
    public void UndoDropsBothGhostsAndClampsTheChosenPart()
    {
        var w = new ShipyardWork();
        w.PushUndo();
        w.PaintAt(3, 3, null);
        // No part 7 exists in the grid that the undo restores, so the selection must fall back to
        // 0, which means no part.
        w.SelPart = 7;
        w.Ghost = new ShipyardGhost();
        w.PartGhost = new ShipyardPartGhost();
        int rev = w.Revision;
        Assert.True(w.Undo());
        Assert.Null(w.Ghost);
        Assert.Null(w.PartGhost);
        Assert.Equal(0, w.SelPart);
        // The revision rises on an undo too instead of returning to its old value, so comparing
        // revisions still shows a change.
        Assert.True(w.Revision > rev);
        Assert.Equal(0, w.G.CellCount);
    }

    [Theory]
    [InlineData("outside", ShipyardFillResult.None)]
    [InlineData("open sea", ShipyardFillResult.Open)]
    [InlineData("inside a ring", ShipyardFillResult.Ok)]
    [InlineData("ring itself, same brush", ShipyardFillResult.Same)]
    [InlineData("ring itself, other brush", ShipyardFillResult.Ok)]
    public void BucketFillsOnlyClosedAreasThatChange(string where, ShipyardFillResult expected)
    {
        var w = new ShipyardWork();
        // The rectangle covers 11 × 11 = 121 cells. Clearing the inner 9 × 9 = 81 leaves a closed
        // ring of 40, and filling the inside brings the count back to 121.
        w.ApplyRect(10, 10, 20, 20);
        for (int r = 11; r < 20; r++)
        {
            for (int c = 11; c < 20; c++)
            {
                w.G.SetCell(c, r, ShipyardMat.None, 0, 0);
            }
        }

        var before = w.G.Clone();
        // The ring is steel like the default brush, so only another material makes a fill on the
        // ring itself a change.
        if (where.EndsWith("other brush", StringComparison.Ordinal))
        {
            w.Mat = ShipyardMat.Wood;
        }

        (int c0, int r0) = where switch
        {
            "outside" => (-1, 5),
            "open sea" => (2, 2),
            "inside a ring" => (15, 15),
            _ => (10, 10),
        };
        Assert.Equal(expected, w.Bucket(c0, r0));
        // Every refusal must leave the grid exactly as it was.
        Assert.Equal(expected == ShipyardFillResult.Ok, !w.G.SameAs(before));
        if (where == "inside a ring")
        {
            Assert.Equal(121, w.G.CellCount);
            Assert.Equal(ShipyardKind.Fill, (ShipyardKind)w.G.Kind[w.G.At(15, 15)]);
            Assert.True(w.CanUndo);
        }
    }

    [Fact]
    public void BrushSizesPaintTheirFootprintAndStrokesLayTheirShapes()
    {
        var w = new ShipyardWork { Size = 3 };
        var created = new List<int>();
        Assert.True(w.PaintLine(10, 10, 14, 10, created));
        // The 3 × 3 brush reaches one cell past each end of the line: columns 9 to 15 and rows 9
        // to 11, 21 cells.
        Assert.Equal(7 * 3, w.G.CellCount);
        // Kinds are settled for the stroke as a whole: a cell in its middle row becomes Fill, one
        // on its edge Skin.
        w.LayStroke(created);
        Assert.Equal(ShipyardKind.Fill, (ShipyardKind)w.G.Kind[w.G.At(12, 10)]);
        Assert.Equal(ShipyardKind.Skin, (ShipyardKind)w.G.Kind[w.G.At(12, 9)]);
        Assert.False(w.PaintAt(12, 10, created)); // nothing new under the brush
        w.Size = 5;
        w.Tool = ShipyardTool.Erase;
        Assert.True(w.PaintAt(12, 10, null));
        // The 5 × 5 eraser covers columns 10 to 14 over all three rows, taking 15 of the 21 cells.
        // Columns 9 and 15 remain.
        Assert.Equal(6, w.G.CellCount);
    }

    [Fact]
    public void PipettePartAndColourToolsWorkOnTheChosenCell()
    {
        var w = new ShipyardWork { Mat = ShipyardMat.Wood, Color = 0x1C4372C };
        w.PaintAt(5, 5, null);
        int i = w.G.At(5, 5);
        // The brush is changed first so that the match below can only come from the pipette.
        w.Mat = ShipyardMat.Steel;
        w.Color = 0;
        Assert.False(w.Pipette(-1));
        Assert.False(w.Pipette(w.G.At(0, 0)));
        Assert.True(w.Pipette(i));
        Assert.Equal((ShipyardMat.Wood, 0x1C4372Cu), (w.Mat, w.Color));

        w.PickPart(i);
        Assert.Equal(w.G.Part[i], w.SelPart);
        Assert.Equal(i, w.FirstCellOf(w.SelPart));
        Assert.True(w.SetPartColor(0x2E7D4F));
        Assert.False(w.SetPartColor(0x2E7D4F));
        Assert.True(w.SetPartMaterial(ShipyardMat.Glass));
        Assert.Equal(ShipyardMat.Glass, (ShipyardMat)w.G.Mat[i]);
        w.PickPart(-1);
        Assert.Equal(0, w.SelPart);
        Assert.False(w.SetPartColor(null));
    }

    [Fact]
    public void EditsAreToldWithTheCellsTheyChanged()
    {
        var w = new ShipyardWork { Size = 3 };
        var told = new List<(ShipyardEdit, int)>();
        w.Edited += (e, n) => told.Add((e, n));
        w.PaintAt(10, 10, null);
        w.PaintAt(10, 10, null);
        w.Tool = ShipyardTool.Erase;
        w.PaintAt(10, 10, null);
        // The second paint changed nothing, so it raised no event; the others report 3 × 3 = 9
        // cells each.
        Assert.Equal([(ShipyardEdit.Cells, 9), (ShipyardEdit.Erase, 9)], told);
    }
}
