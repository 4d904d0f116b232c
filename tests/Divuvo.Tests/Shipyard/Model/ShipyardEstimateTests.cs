/*
 * Checks the ship estimate (verdict, heel, water line, leaks) and the leak and ballast fixes on
 * ships built cell by cell in memory. Box lays a centred block, and Tower and several tests add or
 * remove cells before running the estimate. After direct SetCell edits the order is LayAll on the
 * grid, then Changed on the work, then Estimate, and only then is Est read. Rows count downwards
 * and a cell is 2 m square, so the grid's middle is at column 42. EstimateShip turns each name of
 * EstimateShips into a ship, on which the last test compares the fast estimate with the
 * cell-by-cell one.
 */
using Divuvo.Shipyard;
using Divuvo.Shipyard.Model;

namespace Divuvo.Tests.Shipyard.Model;

/// <summary>
/// xUnit runs classes that share a collection name one after another, so these tests do not run in
/// parallel with the other design tests that carry it.
/// </summary>
[Collection(DrawnCacheCollection.Name)]
public class ShipyardEstimateTests
{
    /// <summary>A steel box of w × h cells standing on the bottom rows of a 84 × 44 grid, laid out.</summary>
    internal static ShipyardWork Box(int w, int h, ShipyardMat mat = ShipyardMat.Steel, int c0 = -1)
    {
        var work = new ShipyardWork();
        var g = work.G;
        int part = ShipyardPartDefs.On(g, "hull");
        // A negative c0 asks for a centred box: with w = 30 it starts at column (84 - 30) / 2 = 27
        // and ends at 56.
        c0 = c0 < 0 ? (g.Width - w) / 2 : c0;
        // The lowest row is 40 on a 44-row grid, whatever the height; a box four high fills rows
        // 37 to 40, so Height - 8 (row 36) is the first row above it.
        for (int r = g.Height - 4 - h + 1; r <= g.Height - 4; r++)
        {
            for (int c = c0; c < c0 + w; c++)
            {
                g.SetCell(c, r, mat, part, 0);
            }
        }

        // Has to come after the last SetCell and before Changed. The box is returned without an
        // estimate, so callers run Estimate themselves before reading Est.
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
        // The box is set as 120 steel cells, but only the 64 at its edge weigh as plate; the 28 ×
        // 2 inside count at 1.2 kg per cubic metre. That gives 120,576 + 268.8 = 120,844.8 kg.
        Assert.Equal(mass, laid.TotalMass, 1);
        // Floating means displacing its own mass of sea water: 30 cells of 2 m make 60 m of
        // length, so the draught is 120,844.8 / 61,500 = 1.965 m, or 0.982 rows after dividing by
        // the 2 m row height.
        double draftRows = mass / (60 * 1025.0) / 2;
        Assert.Equal(draftRows, ShipyardEstimate.UprightDraft(laid), 6);
        // The underside of the hull is the lower edge of its bottom row, BottomRow + 1; the water
        // lies the draught above it, which is a smaller row number.
        Assert.Equal(laid.BottomRow + 1 - draftRows, work.WaterRow, 6);
        Assert.Equal(2 * draftRows, work.Est.DraftMetres, 6);
        Assert.All(work.Est.WaterLine, p => Assert.Equal(work.WaterRow, p.Y, 3));
        Assert.Empty(work.Est.Leaks);
        Assert.False(work.HintStale);
        // Gx is measured in grid columns: half the box's 30 columns plus its left edge at 27 gives
        // 42, the middle of the grid.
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
            // Without a floating pose there is no water line, which WaterRow reports as NaN and
            // not as some row number; the sinking case below expects the same.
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
        // Eighteen rows, 18 to 35, and two columns on either side of x = 42, so the weight is high
        // but centred and the flip does not come from an uneven load.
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
        // A negative Theta, in radians, means the side with the higher columns goes down. The
        // bound asks for more than half a degree, about 0.0087, so rounding noise cannot pass as a
        // list.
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
        // The leak is reported at the cell just inside the hole, row 39, not at the erased plate
        // in row 40.
        int behind = g.At(30, g.Height - 5);
        Assert.Contains(behind, work.Est.Leaks);

        List<int> fixedCells = work.FixLeaks();
        Assert.Contains(behind, fixedCells);
        // The fix closes the hole by turning the cell behind it into skin. g was taken before the
        // fix and is read again after the undo, so both must change this same grid in place.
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
        // An index runs along the rows, so i % Width is the column, and adding 0.5 gives the
        // cell's centre. The load is right of 42, so the ballast must lie left of it.
        Assert.All(laid, i => Assert.True(i % g.Width + 0.5 < 42, "ballast goes to the side that rose"));
        // Est is read without another Estimate call, so FixBallast has to leave a fresh estimate
        // behind; HintStale below checks the same.
        Assert.True(Math.Abs(work.Est.Theta) < heel);
        // The fix may stop short of level only when it has used its whole allowance of rounds
        // times cells per round.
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
        // A fix that lays nothing must not add an undo step, or the user's next undo would appear
        // to do nothing.
        Assert.Equal(undo, work.UndoCount);
    }

    [Fact]
    public void TheWorstBallastSearchEndsWithinFortyRounds()
    {
        // A top-heavy hull with plenty of fill: each round lowers the centre of gravity a little.
        var work = Box(40, 8);
        var g = work.G;
        int part = ShipyardPartDefs.On(g, "super");
        // The box's top row is 33, so this block fills rows 4 to 32 right down onto it, twelve
        // columns wide and centred on 42.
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
        // Only the limit is checked: whether the ship ends level is left open, and laying nothing
        // also passes.
        Assert.True(laid.Count <= ShipyardWork.BallastRounds * ShipyardWork.BallastPerRound);
    }

    /// <summary>Ships of every shape the estimate meets: upright and listing, capsizing and sinking, holed, a full
    /// grid, the samples, kit and ready-made ships, and scattered cells whose rows have gaps.</summary>
    public static TheoryData<string> EstimateShips() =>
        ["closed box", "listing box", "tall tower", "holed box", "ballast block", "balsa raft", "full grid", "liner",
         "tug", "gash", "brick", "start ship", "kit tug", "kit barge", "fleet liner", "fleet tug", "scattered", "tilted heap"];

    /// <summary>
    /// A name without a case of its own falls to the default branch and gets the tilted heap's
    /// cells, so a new entry in EstimateShips needs a case here too.
    /// </summary>
    internal static ShipyardWork EstimateShip(string ship)
    {
        var work = new ShipyardWork();
        var g = work.G;
        switch (ship)
        {
            case "closed box":
                return Box(30, 4);
            case "listing box":
                work = Box(30, 4);
                for (int c = 52; c < 57; c++)
                {
                    // Box returns a new work, while g still belongs to the one made at the top, so
                    // the edits must go through work.G.
                    work.G.SetCell(c, work.G.Height - 8, ShipyardMat.Ballast, 1, 0);
                }

                break;
            case "tall tower":
                return Tower();
            case "holed box":
                work = Box(30, 4);
                // One cell goes from the bottom plate (row 40) and one from inside the box (row
                // 38).
                work.G.SetCell(30, work.G.Height - 4, ShipyardMat.None, 0, 0);
                work.G.SetCell(50, work.G.Height - 6, ShipyardMat.None, 0, 0);
                break;
            case "ballast block":
                return Box(10, 3, ShipyardMat.Ballast);
            case "balsa raft":
                return Box(20, 1, ShipyardMat.Balsa);
            case "full grid":
                // Covers all 84 columns and rows 1 to 40.
                work = Box(84, 40);
                break;
            case "liner":
                ShipyardSamples.PaintedLiner(g, "L");
                break;
            case "tug":
                ShipyardSamples.PaintedTug(g, "T");
                break;
            case "gash":
                ShipyardSamples.PaintedGash(g, "G");
                break;
            case "brick":
                ShipyardSamples.PaintedBrick(g, "B");
                break;
            case "start ship":
                ShipyardSamples.StartShip(g, "S");
                break;
            case "kit tug":
                work.StartKitShip("tug", "K");
                break;
            case "kit barge":
                work.StartKitShip("barge", "K");
                break;
            case "fleet liner":
                work.StartDesign(ShipyardDesigns.FleetDesign("liner", g.Width)!, "F");
                break;
            case "fleet tug":
                work.StartDesign(ShipyardDesigns.FleetDesign("tug", g.Width)!, "F");
                break;
            default:
                // Loose cells with gaps in every row, heavier on one side ("tilted heap") or spread evenly.
                var rng = new Random(ship == "scattered" ? 7 : 11);
                int part = ShipyardPartDefs.On(g, "hull");
                for (int r = 20; r < 40; r++)
                {
                    for (int c = 10; c < 74; c++)
                    {
                        // The heap's chance of a cell is 0.3 along the left column and top row and
                        // grows towards the lower right, to about 0.86 at column 73, row 39.
                        double p = ship == "scattered" ? 0.55 : 0.3 + 0.6 * (c - 10) / 64.0 * (r - 20) / 20.0;
                        if (rng.NextDouble() < p)
                        {
                            g.SetCell(c, r, rng.Next(3) == 0 ? ShipyardMat.Wood : ShipyardMat.Steel, part, 0);
                        }
                    }
                }

                break;
        }

        // Ships that broke out of the switch are laid here; those returned early were already laid
        // by Box or Tower.
        work.G.LayAll();
        work.Changed();
        return work;
    }

    /// <summary>The estimate searches each row for where the water line crosses it instead of summing every cell at
    /// every step of the level search; it must come to the same pose, the same wet cells and the same leaks.</summary>
    [Theory]
    [MemberData(nameof(EstimateShips))]
    public void TheRowSearchComesToTheSameEstimateAsSummingEveryCell(string ship)
    {
        ShipyardWork work = EstimateShip(ship);
        ShipyardLaid laid = ShipyardWriter.Lay(work.G);
        ShipyardEstimate fast = ShipyardEstimate.Run(work.G, laid);
        // Both runs read the same laid ship, so a difference can only come from the way the cells
        // are summed.
        ShipyardEstimate plain = ShipyardEstimate.Run(work.G, laid, everyCell: true);
        Assert.Equal(plain.Verdict, fast.Verdict);
        // Angle and water line points get a tiny tolerance, since adding in another order rounds
        // differently; the draught, wet cells, leaks and totals must match exactly.
        Assert.Equal(plain.Theta, fast.Theta, 1e-9);
        Assert.Equal(plain.DraftMetres, fast.DraftMetres);
        Assert.Equal(plain.WaterLine.Length, fast.WaterLine.Length);
        for (int k = 0; k < plain.WaterLine.Length; k++)
        {
            Assert.Equal(plain.WaterLine[k].X, fast.WaterLine[k].X, 1e-7);
            Assert.Equal(plain.WaterLine[k].Y, fast.WaterLine[k].Y, 1e-7);
        }

        Assert.Equal(plain.Wet, fast.Wet);
        Assert.Equal(plain.Leaks, fast.Leaks);
        Assert.Equal((plain.Gx, plain.Gy, plain.Cells, plain.Mass), (fast.Gx, fast.Gy, fast.Cells, fast.Mass));
    }
}
