/*
 * Exercises ship designs built from the kit catalogue, driving ShipyardWork as the editor would.
 * Each test makes its own ShipyardWork, starts a kit ship by hull key and reads the result back
 * from the grid G and its Kit. Blocks go through a ghost: StartGhost creates it, PlaceGhost turns
 * it into cells, and PickBlockAt lifts a placed block back into a ghost.
 */
using Divuvo.Shipyard.Model;

namespace Divuvo.Tests.Shipyard.Model;

[Collection(DrawnCacheCollection.Name)]
public class ShipyardKitTests
{
    [Fact]
    public void EveryKitHullBuildsCentredWithinItsLimitsAndFloats()
    {
        foreach (var t in ShipyardKitCatalog.Hulls)
        {
            var w = new ShipyardWork();
            w.StartKitShip(t.Key, "Kit " + t.Key);
            Assert.True(w.KitLive);
            Assert.True(w.G.Bounds(out int c0, out int r0, out int c1, out int r1));
            Assert.Equal(t.Len, c1 - c0 + 1);
            Assert.Equal(t.H, r1 - r0 + 1);
            // Columns run from 0 to 83, so perfect centring gives a sum of 83. A hull of odd
            // length has an even sum and must lean half a cell, to 82 or 84.
            Assert.InRange(c0 + c1, 82, 84);
            Assert.Equal(ShipyardKitCatalog.Deck(w.G.Kit!), r0);
            w.Estimate();
            Assert.Equal(ShipyardVerdict.Float, w.Est.Verdict);
        }
    }

    [Fact]
    public void HullResizeKeepsToTheTypesLimitsAndEndsInOneUndoStep()
    {
        var w = new ShipyardWork();
        w.StartKitShip("tug", "T");
        var snap = w.Snapshot();
        int undo = w.UndoCount;
        Assert.True(w.SetHull(500, 500));
        var t = ShipyardKitCatalog.Hull("tug")!;
        Assert.Equal((t.MaxLen, t.MaxH), (w.G.Kit!.Len, w.G.Kit.H));
        // The request clamps to the size already reached, so nothing changes and the answer is
        // false.
        Assert.False(w.SetHull(500, 500));
        Assert.True(w.SetHull(1, 1));
        Assert.Equal((t.MinLen, t.MinH), (w.G.Kit.Len, w.G.Kit.H));
        // The snapshot predates both resizes, so a whole drag costs one undo step.
        w.EndHull(snap);
        Assert.Equal(undo + 1, w.UndoCount);
    }

    [Fact]
    public void BowAndSternCycleThroughThreeShapes()
    {
        var w = new ShipyardWork();
        w.StartKitShip("barge", "B");
        int cells = w.G.CellCount;
        w.CycleBow();
        Assert.Equal(1, w.G.Kit!.Bow);
        Assert.True(w.G.CellCount < cells);
        w.CycleBow();
        w.CycleBow();
        Assert.Equal(0, w.G.Kit.Bow);
        Assert.Equal(cells, w.G.CellCount);
        w.CycleStern();
        Assert.Equal(1, w.G.Kit.Stern);
    }

    [Fact]
    public void BlocksStandOnTheDeckAsKitReferencesAndComeBackOff()
    {
        var w = new ShipyardWork { Stage = ShipyardStage.Blocks };
        w.StartKitShip("barge", "B");
        var cabin = ShipyardKitCatalog.Stamp("cabin")!;
        w.StartGhost(cabin, 42);
        Assert.NotNull(w.Ghost);
        Assert.True(w.Ghost!.Snap && w.Ghost.Inside);
        int deck = ShipyardKitCatalog.Deck(w.G.Kit!);
        // Rows count downward and R is the ghost's top row, so its lowest row is deck - 1, resting
        // on the deck.
        Assert.Equal(deck - cabin.Height, w.Ghost.R);
        w.PlaceGhost();
        Assert.Null(w.Ghost);
        Assert.Single(w.G.Kit!.Blocks);
        Assert.True(w.KitLive);
        Assert.Equal(cabin.Width * cabin.Height, w.Flash.Count);

        // Dx is counted from the kit's X0, not from the grid's edge.
        int at = w.G.At(w.G.Kit.X0 + w.G.Kit.Blocks[0].Dx, deck - 1);
        Assert.True(w.PickBlockAt(at));
        Assert.Empty(w.G.Kit.Blocks);
        Assert.True(w.Ghost!.Picked);
        w.MoveGhost(-100, -100);
        Assert.False(w.Ghost.Inside);
        w.FlipGhost();
        Assert.True(w.Ghost.Flip);
    }

    [Fact]
    public void ABlockPlacedOutsideTheExpertStageDetachesTheKit()
    {
        // Stage keeps its default, Parts; the block test above sets Blocks and its kit stays live.
        var w = new ShipyardWork();
        w.StartKitShip("barge", "B");
        w.StartGhost(ShipyardKitCatalog.Stamp("mast")!, 42);
        w.PlaceGhost();
        Assert.False(w.KitLive);
        Assert.Contains(ShipyardKind.Open, w.Flash.Select(i => (ShipyardKind)w.G.Kind[i]));
    }

    [Fact]
    public void AKitLeakIsFixedBySealingTheKit()
    {
        var w = new ShipyardWork { Stage = ShipyardStage.Blocks };
        w.StartKitShip("raft", "R");
        w.StartGhost(ShipyardKitCatalog.Stamp("rail")!, 42);
        w.PlaceGhost();
        List<int> changed = w.FixLeaks();
        Assert.NotEmpty(changed);
        Assert.True(w.G.Kit!.Sealed);
        // Sealing is a state of the kit, so a second call finds nothing left to change.
        Assert.Empty(w.FixLeaks());
    }
}
