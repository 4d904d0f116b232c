using Divuvo.Shipyard.Draw.Drawn;
using Divuvo.Shipyard.Model;

namespace Divuvo.Tests.Shipyard.Model;

[Collection(DrawnCacheCollection.Name)]
public class ShipyardDesignTests
{
    [Theory]
    [InlineData("liner", ShipyardVerdict.Float, false)]
    [InlineData("tug", ShipyardVerdict.Float, false)]
    [InlineData("gash", ShipyardVerdict.Float, true)]
    [InlineData("brick", ShipyardVerdict.Sink, false)]
    [InlineData("start", ShipyardVerdict.Float, false)]
    public void SamplesBuildIntoCellsAndEstimateAsTheyShould(string sample, ShipyardVerdict verdict, bool leaks)
    {
        var w = new ShipyardWork();
        Action<ShipyardGrid, string> make = sample switch
        {
            "liner" => ShipyardSamples.PaintedLiner,
            "tug" => ShipyardSamples.PaintedTug,
            "gash" => ShipyardSamples.PaintedGash,
            "brick" => ShipyardSamples.PaintedBrick,
            _ => ShipyardSamples.StartShip,
        };
        make(w.G, "Sample");
        w.Changed();
        w.Estimate();
        Assert.True(w.G.CellCount > 40, sample + " has " + w.G.CellCount + " cells");
        Assert.Equal(verdict, w.Est.Verdict);
        Assert.Equal(leaks, w.Est.Leaks.Count > 0);
        Assert.Equal(sample is "gash" or "brick", w.G.Design!.Detached);
        if (verdict == ShipyardVerdict.Float)
        {
            Assert.True(ShipyardTrim.Level(w.Est), sample + " lists " + ShipyardTrim.Degrees(w.Est));
        }
    }

    [Fact]
    public void PartsLandOnTheDeckAndComeOffAgain()
    {
        var w = new ShipyardWork();
        w.StartPaintedShip(ShipyardSamples.TugHull, "T");
        Assert.True(w.DrawnLive);
        int bare = w.G.CellCount;
        const string house = "d:tier?len=12&decks=1&front=square&back=square&look=wood";
        w.StartPartGhost(house, 42);
        Assert.NotNull(w.PartGhost!.Landing);
        Assert.True(w.PlacePartGhost());
        Assert.Equal(0, w.LastPlaced);
        Assert.True(w.G.CellCount > bare);
        var layout = w.Layout()!;
        var item = layout.Items.Single(i => i.Part == 0);
        Assert.True(item.Supported);
        Assert.Equal(0, w.PartAt(item.X + item.W / 2, item.Y + item.H / 2));
        float metres = w.PartMetres(0);
        Assert.True(w.MovePartTo(0, metres + 4));
        Assert.Equal(metres + 4, w.PartMetres(0), 2);
        Assert.True(w.FlipPart(0));
        Assert.True(w.TakePart(0));
        Assert.True(w.PartGhost!.Picked);
        Assert.Empty(w.G.Design!.Parts);
        Assert.Equal(bare, w.G.CellCount);
        Assert.True(w.RemovePart(0) is false);
    }

    [Fact]
    public void ANewDrawnHullKeepsThePartsAtTheirMetres()
    {
        var w = new ShipyardWork();
        ShipyardSamples.PaintedLiner(w.G, "L");
        w.Changed();
        float before = w.PartMetres(0);
        var hull = w.DrawnHull!;
        hull.Len = 70;
        Assert.True(w.SetDrawnHull(hull));
        Assert.Equal(before, w.PartMetres(0), 1);
        Assert.Contains("len=70", w.G.Design!.Hull, StringComparison.Ordinal);
        Assert.False(w.SetDrawnHull(w.DrawnHull));
        Assert.Equal(ShipyardDrawn.HullId(hull), w.G.Design.Hull);
    }

    /// <summary>The name is written on a drawn hull's side towards the bow, inside the hull's picture; a blank name,
    /// no layout or a hull that is not drawn write nothing.</summary>
    [Fact]
    public void TheNameIsWrittenOnTheDrawnHullTowardsTheBow()
    {
        var w = new ShipyardWork();
        ShipyardSamples.PaintedLiner(w.G, "Aurora");
        w.Changed();
        ShipyardLayout layout = w.Layout()!;
        ShipyardItem hull = layout.Hull!;
        ShipyardItem name = ShipyardDesigns.NameOn(w.G, layout)!;
        Assert.Equal(-1, name.Part);
        Assert.True(name.X > hull.X + hull.W / 2, "the name sits in the bow half");
        Assert.True(name.X + name.W <= hull.X + hull.W && name.Y >= hull.Y && name.Y + name.H <= hull.Y + hull.H, "the name is inside the hull's picture");
        Assert.Contains(name.Sprite!.Px!, p => p.A > 200);

        w.G.Name = "   ";
        Assert.Null(ShipyardDesigns.NameOn(w.G, layout));
        Assert.Null(ShipyardDesigns.NameOn(w.G, null));
        var kit = new ShipyardWork();
        kit.StartKitShip("barge", "Barge");
        Assert.Null(ShipyardDesigns.NameOn(kit.G, kit.Layout()));
    }

    /// <summary>A long house on the liner's deck and a small one over its middle: the small one can stand on the deck
    /// or on the long one's roof, rises onto it and comes down again; a part wider than the roof, or one laid before
    /// the house, is offered the deck only; taking the house away lets the part down onto the deck.</summary>
    [Fact]
    public void APartStandsOnTheRoofOfAHouseLaidBeforeItAndComesDownWhenTheHouseGoes()
    {
        const string longHouse = "d:tier?len=24&decks=1&front=square&back=square&look=cruise";
        const string smallHouse = "d:tier?len=6&decks=1&front=square&back=square&look=wood";
        var w = new ShipyardWork();
        w.StartPaintedShip(ShipyardSamples.LinerHull, "L");
        float mid = w.DrawnHull!.Len / 2;
        Place(w, smallHouse, mid + 30); // laid first, beside where the long house goes: nothing under it yet
        Place(w, longHouse, mid);
        Place(w, smallHouse, mid);
        Place(w, "d:tier?len=40&decks=1&front=square&back=square&look=wood", mid);
        var rows = new List<float>();

        Assert.Equal(0, w.FloorsOf(2, rows));
        Assert.Equal(2, rows.Count);
        Assert.True(rows[1] < rows[0] - 1, "the roof stands above the deck");
        ShipyardItem house = w.Layout()!.Items.Single(i => i.Part == 1);
        float deckFoot = w.Layout()!.Items.Single(i => i.Part == 2).Y;

        int undo = w.UndoCount;
        Assert.True(w.SetPartFloor(2, 1));
        Assert.False(w.SetPartFloor(2, 1), "the same floor again changes nothing");
        Assert.Equal(undo, w.UndoCount);
        ShipyardItem up = w.Layout()!.Items.Single(i => i.Part == 2);
        Assert.Equal((1, 1), (up.Floor, w.FloorsOf(2, rows)));
        Assert.True(up.Y + up.H <= house.Y + house.H - 1, "on the roof it stands higher than the house's foot");
        Assert.Equal(deckFoot - (rows[0] - rows[1]), up.Y, 3);

        // Every floor but the deck is out of reach for the part laid before the house and for one wider than the roof.
        Assert.Equal((0, 1), (w.FloorsOf(0, rows), rows.Count));
        Assert.Equal((0, 1), (w.FloorsOf(3, rows), rows.Count));
        Assert.True(w.SetPartFloor(3, 1));
        Assert.Equal(-1, w.Layout()!.Items.Single(i => i.Part == 3).Floor);

        Assert.True(w.SetPartFloor(2, 0));
        Assert.Equal(deckFoot, w.Layout()!.Items.Single(i => i.Part == 2).Y, 3);
        Assert.True(w.SetPartFloor(2, 1));
        Assert.True(w.RemovePart(1));
        Assert.Equal((0, 1), (w.FloorsOf(1, rows), rows.Count));
        Assert.Equal(deckFoot, w.Layout()!.Items.Single(i => i.Part == 1).Y, 3);
        Assert.Equal(-1, w.FloorsOf(7, rows));
        Assert.Empty(rows);
    }

    /// <summary>The hand takes its floor to where it lands and into the placed part.</summary>
    [Fact]
    public void TheHandLandsOnTheFloorItWasGivenAndThePartKeepsIt()
    {
        var w = new ShipyardWork();
        w.StartPaintedShip(ShipyardSamples.LinerHull, "L");
        float mid = w.DrawnHull!.Len / 2;
        Place(w, "d:tier?len=24&decks=1&front=square&back=square&look=cruise", mid);
        w.StartPartGhost("d:tier?len=6&decks=1&front=square&back=square&look=wood", 0);
        w.MoveDrawnGhost(mid);
        Assert.Equal(2, w.PartGhost!.Landing!.Floors.Count);
        float deck = w.PartGhost.Landing.Y;
        w.PartGhost.Floor = 1;
        w.MoveDrawnGhost(mid);
        Assert.Equal(1, w.PartGhost.Landing!.Floor);
        Assert.True(w.PartGhost.Landing.Y < deck - 1);
        Assert.True(w.PlacePartGhost());
        Assert.Equal(1, w.G.Design!.Parts[1].Floor);
        Assert.Equal(1, w.FloorsOf(1, []));
    }

    /// <summary>A tall house at the stern end puts a drawn ship down by the stern; the level fix gives the design a
    /// ballast count toward the bow that floats it level in one undo step, and every later rebuild lays that ballast
    /// again: repainting the hull and the house leaves the ship level, the fix asked again changes nothing, and the
    /// undo takes the ballast back out.</summary>
    [Fact]
    public void TheLevelFixBallastsTheDesignAndLaterEditsKeepItLevel()
    {
        var w = new ShipyardWork();
        w.StartDrawnShip(ShipyardDrawn.Types[0].Key, "T");
        const string house = "d:tier?len=16&decks=3&front=square&back=square&look=cruise";
        Place(w, house, ShipyardWork.HalfFoot(house));
        w.Estimate();
        double listed = ShipyardTrim.Degrees(w.Est);
        Assert.True(w.Est.Verdict == ShipyardVerdict.Float && listed >= 1.5, $"the house at the stern lists the ship {listed:F2}°");
        int BallastCells() => w.G.Mat.Count(m => m == (byte)ShipyardMat.Ballast);

        Assert.True(ShipyardTrim.Level(w.G, out int ballast, out double angle));
        Assert.True(ballast > 0, $"a ship down by the stern is ballasted toward the bow: {ballast}");
        Assert.InRange(Math.Abs(angle), 0, 1.5);
        Assert.Equal(0, BallastCells());
        int undo = w.UndoCount;
        List<int> laid = w.FixBallast();
        Assert.Equal(ballast, laid.Count);
        Assert.Equal(ballast, w.G.Design!.Ballast);
        Assert.All(laid, i => Assert.True(i % w.G.Width > w.G.Width / 2, "the ballast lies in the bow half"));
        Assert.Equal(undo + 1, w.UndoCount);
        Assert.True(ShipyardTrim.Level(w.Est), $"levelled to {ShipyardTrim.Degrees(w.Est):F2}°");

        ShipyardDrawn.Hull hull = w.DrawnHull!;
        hull.Top = 0x1000000 | ShipyardWork.Paints[2];
        Assert.True(w.SetDrawnHull(hull));
        Assert.True(w.SetPartLook(0, 0x1000000 | ShipyardWork.Paints[3], w.G.Design!.Parts[0].Mat));
        w.Estimate();
        Assert.Equal(ballast, BallastCells());
        Assert.True(ShipyardTrim.Level(w.Est), $"repainted, the ship heels {ShipyardTrim.Degrees(w.Est):F2}°");
        int painted = w.UndoCount;
        Assert.Empty(w.FixBallast());
        Assert.Equal(painted, w.UndoCount);

        while (w.UndoCount > undo)
        {
            Assert.True(w.Undo());
        }

        Assert.Equal(0, w.G.Design!.Ballast);
        Assert.Equal(0, BallastCells());
    }

    /// <summary>The stern the editor measures from is where the hull picture's deck begins, so a part placed a few
    /// metres from the stern stands that far from it on every hull type, and a hull moved on the grid takes its stern
    /// along.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(6)]
    public void TheSternIsWhereTheDeckBeginsAndPartsMeasureFromIt(int type)
    {
        var w = new ShipyardWork();
        w.StartDrawnShip(ShipyardDrawn.Types[type].Key, "T");
        ShipyardItem hull = w.Layout()!.Hull!;
        float stern = w.SternX();
        Assert.True(float.IsNaN(w.Layout()!.DeckAt(stern - 0.1f)), $"no deck just astern of {stern:F2}");
        Assert.False(float.IsNaN(w.Layout()!.DeckAt(stern + 0.01f)), $"a deck just ahead of {stern:F2}");
        // Parts count their metres from 1.5 m into the hull item, which must be this same stern.
        Assert.Equal(hull.X + 1.5f, stern, 2);

        const string house = "d:tier?len=16&decks=3&front=square&back=square&look=cruise";
        Place(w, house, 12);
        Assert.Equal(12, w.PartMetres(0), 1);
    }

    private static void Place(ShipyardWork w, string id, float metres)
    {
        w.StartPartGhost(id, 0);
        w.MoveDrawnGhost(metres);
        Assert.True(w.PlacePartGhost(), id + " lands at " + metres + " m");
    }
}
