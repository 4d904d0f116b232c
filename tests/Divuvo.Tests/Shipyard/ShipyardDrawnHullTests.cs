/*
 * Covers the road from a hull id to geometry, colours and pixels. The tests parse an id through
 * Hull, then take GeoOf's result into Sheer, DeckPts, HullOutline or LookOf, or call MakeHull for
 * a finished sprite. MakeBand comes last in that chain, because it cuts its strip from a sprite
 * MakeHull has already made. The class shares the DrawnCacheCollection with other drawing tests,
 * so xUnit does not run them in parallel with one another.
 */
using Divuvo.Shipyard.Draw.Drawn;

namespace Divuvo.Tests.Shipyard;

[Collection(DrawnCacheCollection.Name)]
public class ShipyardDrawnHullTests
{
    /// <summary>
    /// ParseHull returns null for an id it rejects. The null-forgiving operator hides that here, so
    /// a mistyped id shows up only later, inside the method that receives the hull.
    /// </summary>
    private static ShipyardDrawn.Hull Hull(string id) => ShipyardDrawn.ParseHull(id)!;

    [Fact]
    public void ALinerIsSixteenFortyEightByThreeHundredWithItsKeelAndDeck()
    {
        // At 16 pixels to the unit, a length of 100 takes 1600 columns, and 24 spare columns on
        // each side make 1648. Deck is NaN across those margins, so column 24 is the first with a
        // deck row.
        string id = "d:hull?t=liner";
        var s = ShipyardDrawn.MakeHull(id, Hull(id), true);
        Assert.Equal((1648, 300), (s.W, s.H));
        Assert.Equal(283.2f, s.Keel, 3);
        Assert.Equal(283.2f, s.Def!.keel, 3);
        Assert.All(s.Deck![..24], d => Assert.True(float.IsNaN(d)));
        Assert.All(s.Deck![^24..], d => Assert.True(float.IsNaN(d)));
        Assert.False(float.IsNaN(s.Deck[24]));
        Assert.Equal("hull_mid", s.Def.kind);
        Assert.Equal(6, s.Def.bulkX!.Length);
        // The floor of 320,000 solid pixels, out of 494,400 in the picture, catches a body that is
        // left hollow without pinning its exact outline.
        Assert.True(s.Solid!.Count(b => b) > 1600 * 200, "the hull body is solid");
    }

    [Fact]
    public void GeometryMatchesTheTypeTables()
    {
        var g = ShipyardDrawn.GeoOf(Hull("d:hull?t=liner"));
        Assert.Equal((14f, 14f), (g.D, g.S));
        Assert.Equal(4.76f, g.Dw, 4);
        Assert.Equal(0f, ShipyardDrawn.Sheer(g, 50));
        Assert.Equal(2.5f, ShipyardDrawn.Sheer(g, 100), 4);
        Assert.Equal(1f, ShipyardDrawn.Sheer(g, 0), 4);
        // The bulkhead count is limited by length: the liner's default of 6 falls to 3 at length
        // 20, and an explicit 6 falls to 0 at length 4.
        var small = ShipyardDrawn.GeoOf(Hull("d:hull?t=liner&len=20&h=0"));
        Assert.Equal(11.2f, small.D, 4);
        Assert.Equal(5.6f, small.S, 4);
        Assert.Equal(3, small.Bulk);
        Assert.Equal(0, ShipyardDrawn.GeoOf(new ShipyardDrawn.Hull { Len = 4, Bulk = 6 }).Bulk);
        Assert.Equal(2, ShipyardDrawn.GeoOf(Hull("d:hull?t=sail&motor=2")).Props);
        Assert.Equal(1, ShipyardDrawn.GeoOf(Hull("d:hull?t=sail&motor=1")).Props);
        // A barge has no sheer, so its deck points lie level at depth D. The next lines check
        // point spacing: a liner of 100 steps by 100/120, while a yacht of 45 would get 0.375 by
        // that rule and gets 0.5.
        var barge = ShipyardDrawn.GeoOf(Hull("d:hull?t=barge"));
        Assert.All(ShipyardDrawn.DeckPts(barge), p => Assert.Equal(barge.D, p.Y));
        Assert.Equal(100f / 120, ShipyardDrawn.DeckPts(g)[1].X, 4);
        Assert.Equal(0.5f, ShipyardDrawn.DeckPts(ShipyardDrawn.GeoOf(Hull("d:hull?t=yacht")))[1].X, 4);
    }

    [Fact]
    public void TheOutlineRunsDeckThenBowThenSternAndClosesOnTheFirstDeckPoint()
    {
        // The outline is closed explicitly by repeating its first point. The sum already includes
        // that repeat, and the minus one is for a point that two neighbouring runs share and the
        // list holds once.
        var g = ShipyardDrawn.GeoOf(Hull("d:hull?t=cargo"));
        var o = ShipyardDrawn.HullOutline(g);
        Assert.Equal(o[0], o[^1]);
        Assert.Equal(ShipyardDrawn.DeckPts(g).Count + ShipyardDrawn.BowPts(g).Count - 1 + ShipyardDrawn.SternPts(g).Count, o.Count);
    }

    /// <summary>
    /// With motor=2 the hull type picks the engine: steam for a liner, diesel for a cargo ship. The
    /// last two rows give no motor and so also test the type's default.
    /// </summary>
    public static TheoryData<string, bool, string> Propulsion() => new()
    {
        { "d:hull?t=liner&motor=0", false, "" },
        { "d:hull?t=liner&motor=1", false, "outboard" },
        { "d:hull?t=cargo&motor=2", false, "diesel" },
        { "d:hull?t=liner&motor=2", false, "steam" },
        { "d:hull?t=tug&len=20", true, "diesel" },
        { "d:hull?t=warship&mat=balsa", true, "diesel" },
    };

    [Theory]
    [MemberData(nameof(Propulsion))]
    public void DefinitionsCarryPropulsionAndLightSkin(string id, bool lightSkin, string propulsion)
    {
        var def = ShipyardDrawn.MakeHull(id, Hull(id), false).Def!;
        Assert.Equal((lightSkin, propulsion), (def.lightSkin, def.propulsion));
    }

    [Fact]
    public void LooksFollowMaterialAndOverrides()
    {
        var steelTug = ShipyardDrawn.LookOf(ShipyardDrawn.GeoOf(Hull("d:hull?t=tug")));
        Assert.Equal(ShipyardDrawn.C("#c9383a"), steelTug.Band);
        Assert.Equal(0.8f, steelTug.BandH);
        Assert.False(steelTug.HasLine);
        var rubberTug = ShipyardDrawn.LookOf(ShipyardDrawn.GeoOf(Hull("d:hull?t=tug&mat=rubber")));
        Assert.Equal(ShipyardDrawn.C("#e4572e"), rubberTug.Top);
        Assert.Equal(ShipyardDrawn.C("#ffd23f"), rubberTug.Band);
        // A band colour in the id does not give a band to a type without one: HasBand stays false
        // and the height stays 0.
        var warship = ShipyardDrawn.LookOf(ShipyardDrawn.GeoOf(Hull("d:hull?t=warship&band=ff0000")));
        Assert.False(warship.HasBand);
        Assert.Equal(0, warship.BandH);
        Assert.True(ShipyardDrawn.LookOf(ShipyardDrawn.GeoOf(Hull("d:hull?t=warship&mat=balsa"))).Grain);
        // An override replaces the colour but not the see-through quality of glass, so pure red
        // comes out with alpha 0.45. Below, text that is not a usable colour becomes white, and
        // Rgb ignores the bit above the 24 colour bits.
        var glass = ShipyardDrawn.LookOf(ShipyardDrawn.GeoOf(Hull("d:hull?t=liner&mat=glass&top=ff0000")));
        Assert.Equal(new Divuvo.Shipyard.Draw.ShipyardRgba(1, 0, 0, 0.45f), glass.Top);
        Assert.Equal(ShipyardDrawn.C("#ffffff"), ShipyardDrawn.C("red"));
        Assert.Equal(ShipyardDrawn.C("#ffffff"), ShipyardDrawn.C("#12"));
        Assert.Equal(ShipyardDrawn.Rgb(0x123456), ShipyardDrawn.Rgb(0x1123456));
        Assert.Equal(16f, ShipyardDrawn.Px(16.24f), 5);
    }

    [Fact]
    public void TheBandIsTheDeckEdgeStripOfTheHullPicture()
    {
        string id = "d:hull?t=tug";
        var hull = ShipyardDrawn.MakeHull(id, Hull(id), false);
        var band = ShipyardDrawn.MakeBand(hull, Hull(id))!;
        Assert.Equal((hull.W, hull.H), (band.W, band.H));
        Assert.All(band.Solid!, b => Assert.False(b));
        // Deck holds picture rows, so it can index pixels directly. The tug's band is 0.8 units,
        // or 12.8 pixels, deep: 10 rows below the deck must match the hull, and 40 rows below must
        // be transparent.
        int x = hull.W / 2, deckRow = (int)hull.Deck![x];
        Assert.Equal(hull.Px![(deckRow + 10) * hull.W + x], band.Px![(deckRow + 10) * hull.W + x]);
        Assert.Equal(0, band.Px[(deckRow + 40) * hull.W + x].A);
        Assert.Null(ShipyardDrawn.MakeBand(null, Hull(id)));
    }
}
