using Divuvo.Shipyard;
using Divuvo.Shipyard.Model;

namespace Divuvo.Tests.Shipyard.Model;

[Collection(DrawnCacheCollection.Name)]
public class ShipyardEstimateTests
{
    /// <summary>A steel box of w × h cells standing on the bottom rows of a 84 × 44 grid, laid out.</summary>
    internal static ShipyardWork Box(int w, int h, ShipyardMat mat = ShipyardMat.Steel, int c0 = -1)
    {
        var work = new ShipyardWork();
        var g = work.G;
        int part = ShipyardPartDefs.On(g, "hull");
        c0 = c0 < 0 ? (g.Width - w) / 2 : c0;
        for (int r = g.Height - 4 - h + 1; r <= g.Height - 4; r++)
        {
            for (int c = c0; c < c0 + w; c++)
            {
                g.SetCell(c, r, mat, part, 0);
            }
        }

        g.LayAll();
        work.Changed();
        return work;
    }

    [Fact]
    public void AClosedSteelBoxFloatsUprightAtTheDraughtItsWeightAsks()
    {
        var work = Box(30, 4);
        work.Estimate();
        var laid = ShipyardWriter.Lay(work.G);
        Assert.Equal(ShipyardVerdict.Float, work.Est.Verdict);
        Assert.Equal(0, work.Est.Theta, 3);
        // Plating is 2 × 30 + 2 × 2 cells, each four cubic metres of hull steel at 471 kg.
        double mass = 64 * 4 * 7850 * 0.06 + 56 * 4 * 1.2;
        Assert.Equal(mass, laid.TotalMass, 1);
        double draftRows = mass / (60 * 1025.0) / 2;
        Assert.Equal(draftRows, ShipyardEstimate.UprightDraft(laid), 6);
        Assert.Equal(laid.BottomRow + 1 - draftRows, work.WaterRow, 6);
        Assert.Equal(2 * draftRows, work.Est.DraftMetres, 6);
        Assert.All(work.Est.WaterLine, p => Assert.Equal(work.WaterRow, p.Y, 3));
        Assert.Empty(work.Est.Leaks);
        Assert.False(work.HintStale);
        Assert.Equal(15 + (84 - 30) / 2, work.Est.Gx, 6);
    }

    [Theory]
    [InlineData("empty", ShipyardVerdict.None)]
    [InlineData("ballast block", ShipyardVerdict.Sink)]
    [InlineData("tall tower", ShipyardVerdict.Flip)]
    [InlineData("balsa raft", ShipyardVerdict.Float)]
    public void TheVerdictFollowsWeightAndShape(string ship, ShipyardVerdict verdict)
    {
        ShipyardWork work = ship switch
        {
            "empty" => new ShipyardWork(),
            "ballast block" => Box(10, 3, ShipyardMat.Ballast),
            "tall tower" => Tower(),
            _ => Box(20, 1, ShipyardMat.Balsa),
        };
        work.Estimate();
        Assert.Equal(verdict, work.Est.Verdict);
        if (verdict == ShipyardVerdict.None)
        {
            Assert.True(double.IsNaN(work.WaterRow));
        }

        if (verdict == ShipyardVerdict.Sink)
        {
            Assert.Equal(0, work.Est.Theta);
            Assert.True(double.IsNaN(work.WaterRow));
        }
    }

    /// <summary>A short hull carrying a tall steel column: its weight stands far above what keeps it upright.</summary>
    private static ShipyardWork Tower()
    {
        var work = Box(10, 4);
        var g = work.G;
        int part = ShipyardPartDefs.On(g, "super");
        for (int r = g.Height - 8 - 18; r < g.Height - 8; r++)
        {
            g.SetCell(41, r, ShipyardMat.Steel, part, 0);
            g.SetCell(42, r, ShipyardMat.Steel, part, 0);
        }

        g.LayAll();
        work.Changed();
        return work;
    }

    [Fact]
    public void WeightOnOneSideListsTheShipToThatSide()
    {
        var work = Box(30, 4);
        var g = work.G;
        // Ballast along the bow end's deck.
        for (int c = 52; c < 57; c++)
        {
            g.SetCell(c, g.Height - 8, ShipyardMat.Ballast, 1, 0);
        }

        g.LayAll();
        work.Changed();
        work.Estimate();
        Assert.Equal(ShipyardVerdict.Float, work.Est.Verdict);
        Assert.True(work.Est.Theta < -0.5 * Math.PI / 180, "the heavy bow side goes down: " + work.Est.Theta);
        Assert.True(work.Est.Gx > 42);
    }

    [Fact]
    public void AHoleBelowTheWaterLeaksAndTheLeakFixClosesIt()
    {
        var work = Box(30, 4);
        var g = work.G;
        work.PushUndo();
        work.Tool = ShipyardTool.Erase;
        Assert.True(work.PaintAt(30, g.Height - 4, null)); // bottom plate
        work.Estimate();
        int behind = g.At(30, g.Height - 5);
        Assert.Contains(behind, work.Est.Leaks);

        List<int> fixedCells = work.FixLeaks();
        Assert.Contains(behind, fixedCells);
        Assert.Equal(ShipyardKind.Skin, (ShipyardKind)g.Kind[behind]);
        Assert.Equal(fixedCells, work.Flash);
        work.Estimate();
        Assert.Empty(work.Est.Leaks);
        Assert.True(work.Undo());
        Assert.Equal(ShipyardKind.Fill, (ShipyardKind)g.Kind[behind]);
    }

    [Fact]
    public void BallastFixLevelsAListingShipWithinFortyRoundsInOneUndoStep()
    {
        var work = Box(30, 4);
        var g = work.G;
        for (int c = 52; c < 57; c++)
        {
            g.SetCell(c, g.Height - 8, ShipyardMat.Ballast, 1, 0);
        }

        g.LayAll();
        work.Changed();
        work.Estimate();
        double heel = Math.Abs(work.Est.Theta);
        int undo = work.UndoCount;
        List<int> laid = work.FixBallast();
        Assert.NotEmpty(laid);
        Assert.True(laid.Count <= ShipyardWork.BallastRounds * ShipyardWork.BallastPerRound);
        Assert.All(laid, i => Assert.Equal(ShipyardMat.Ballast, (ShipyardMat)g.Mat[i]));
        Assert.All(laid, i => Assert.True(i % g.Width + 0.5 < 42, "ballast goes to the side that rose"));
        Assert.True(Math.Abs(work.Est.Theta) < heel);
        Assert.True(ShipyardTrim.Level(work.Est) || laid.Count == ShipyardWork.BallastRounds * ShipyardWork.BallastPerRound);
        Assert.Equal(undo + 1, work.UndoCount);
        Assert.False(work.HintStale);
    }

    [Theory]
    [InlineData("sinking", 0)]
    [InlineData("level", 0)]
    [InlineData("no fill to ballast", 0)]
    public void BallastFixDoesNothingWhereItCannotHelp(string ship, int expected)
    {
        ShipyardWork work = ship switch
        {
            "sinking" => Box(10, 3, ShipyardMat.Ballast),
            "level" => Box(30, 4),
            _ => Box(20, 1, ShipyardMat.Balsa),
        };
        int undo = work.UndoCount;
        Assert.Equal(expected, work.FixBallast().Count);
        Assert.Equal(undo, work.UndoCount);
    }

    [Fact]
    public void TheWorstBallastSearchEndsWithinFortyRounds()
    {
        // A top-heavy hull with plenty of fill: each round lowers the centre of gravity a little.
        var work = Box(40, 8);
        var g = work.G;
        int part = ShipyardPartDefs.On(g, "super");
        for (int r = 4; r < g.Height - 11; r++)
        {
            for (int c = 36; c < 48; c++)
            {
                g.SetCell(c, r, ShipyardMat.Steel, part, 0);
            }
        }

        g.LayAll();
        work.Changed();
        work.Estimate();
        List<int> laid = work.FixBallast();
        Assert.True(laid.Count <= ShipyardWork.BallastRounds * ShipyardWork.BallastPerRound);
    }
}
