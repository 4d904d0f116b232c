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
}
