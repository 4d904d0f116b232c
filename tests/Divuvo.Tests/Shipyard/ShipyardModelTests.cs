/*
 * Covers two pieces of shipyard geometry: mirroring a stamp's columns, and finding the deck height
 * at a point along the hull. The second joins layout units with sprite pixels, at 16 pixels to a
 * unit.
 */
using Divuvo.Shipyard.Draw.Drawn;
using Divuvo.Shipyard.Model;

namespace Divuvo.Tests.Shipyard;

[Collection(DrawnCacheCollection.Name)]
public class ShipyardModelTests
{
    [Fact]
    public void AFlippedStampMirrorsItsColumns()
    {
        var s = new ShipyardStamp { Width = 3, Height = 1, Layout = [new(0, 0, ShipyardMat.Steel, "hull", 0), new(2, 0, ShipyardMat.Glass, "super", 1)] };
        // Column c becomes Width - 1 - c, so 0 and 2 swap, while the cells keep the order of the
        // layout.
        Assert.Equal([2, 0], s.Cells(true).Select(c => c.C));
        Assert.Equal([0, 2], s.Cells(false).Select(c => c.C));
    }

    [Fact]
    public void DeckAtReadsTheHullSpritesDeckLineAndIsNaNOffTheHull()
    {
        var hull = ShipyardDrawn.Sprite("d:hull?t=tug")!;
        var layout = new ShipyardLayout { Hull = new ShipyardItem { Sprite = hull, X = 10, Y = 4 } };
        // Half the sprite's width in units past the hull's X lands on pixel column W / 2, whose
        // deck line, divided by 16, is added to the hull's Y.
        float mid = layout.DeckAt(10 + hull.W / 2f / 16);
        Assert.Equal(4 + hull.Deck![hull.W / 2] / 16, mid, 4);
        Assert.True(float.IsNaN(layout.DeckAt(10.2f)));   // inside the 1.5 m end margin
        Assert.True(float.IsNaN(layout.DeckAt(500)));
        Assert.True(float.IsNaN(new ShipyardLayout().DeckAt(0)));
        Assert.True(hull.Def!.IsHull);
        Assert.False(new ShipyardArtPart { kind = null }.IsHull);
    }
}
