/*
 * Checks the picture parts and picture hulls of the yard, from the lookup of an id to a ship that
 * floats. The first tests ask ShipyardArt for definitions, sprites, tabs, names and cards and
 * compare them with each other. The later ones put the same art through ShipyardDesigns and
 * ShipyardWork, where a design is started, laid out, built into grid cells and then estimated.
 * Pictures hold 16 pixels to a unit of length and a grid cell spans two units, which is why the
 * checks divide lengths by 2. Sprites and cards are cached in static state, so the class runs in
 * the serial collection.
 */
using Divuvo.Shipyard.Draw.Art;
using Divuvo.Shipyard.Draw.Drawn;
using Divuvo.Shipyard.Model;
using Divuvo.Shipyard.View.Wheels;

namespace Divuvo.Tests.Shipyard.Art;

[Collection(DrawnCacheCollection.Name)]
public class ShipyardArtTests
{
    /// <summary>Every picture the wheel sections, the retired items, the tabs and the block card name: a body to
    /// build from, a foot inside the picture that the deck can carry, and a tab to file it under.</summary>
    [Fact]
    public void EveryArtIdTheYardNamesHasAPictureWithABodyAndAFootItStandsOn()
    {
        var ids = ShipyardWheelTables.Sections.SelectMany(s => s.Items).Concat(ShipyardWheelTables.Retired)
            .Where(i => i.Art is not null).Select(i => i.Art!)
            .Concat(ShipyardArt.Tabs.Select(t => t.icon)).Append("liner_house_short").Distinct().ToList();
        // Faults are gathered and asserted once at the end, so one run names every bad picture.
        // Only a missing picture skips the checks that follow, since they need its pixels.
        var faults = new List<string>();
        foreach (string id in ids)
        {
            ShipyardArtPart? def = ShipyardArt.Part(id);
            ShipyardSprite? s = ShipyardArt.Sprite(id);
            if (def is null || s is not { Px: not null, Solid: not null })
            {
                faults.Add(id + ": no picture");
                continue;
            }

            int solid = s.Solid.Count(b => b);
            if (s.W != def.w || s.H != def.h || s.Ppc != 16 || def.IsHull)
            {
                faults.Add($"{id}: {s.W}x{s.H}@{s.Ppc} against {def.w}x{def.h}");
            }

            // At least a twentieth of the picture must be body: a picture of 100 by 40 pixels
            // needs 200 solid ones.
            if (solid < s.W * s.H / 20)
            {
                faults.Add($"{id}: a body of {solid} of {s.W * s.H} pixels");
            }

            // The foot is a height measured down from the top edge, so it may equal the picture's
            // height, which is a part standing on its very bottom.
            if (!(def.footL >= 0 && def.footL < def.footR && def.footR <= s.W && def.foot > 0 && def.foot <= s.H))
            {
                faults.Add($"{id}: foot {def.footL}..{def.footR} at {def.foot}");
            }

            // Something of the body stands on the foot: the part does not float over the deck.
            int row = Math.Min(s.H - 1, (int)def.foot - 1), from = (int)def.footL, to = Math.Min(s.W - 1, (int)def.footR);
            // A foot at 40 is tested on pixel row 39, the last one above the line, and on the row
            // 8 pixels higher, half a unit, which lets in a body that ends slightly short. The Max
            // calls keep a foot near the top edge or an empty span from giving a negative index or
            // count.
            if (!Enumerable.Range(from, Math.Max(0, to - from)).Any(x => s.Solid[row * s.W + x] || s.Solid[Math.Max(0, row - 8) * s.W + x]))
            {
                faults.Add($"{id}: nothing of it stands on its foot");
            }

            string? tab = ShipyardArt.TabOf(def);
            // The "is var t" pattern always matches and only names the tab found. The last tab is
            // let through whatever kinds it lists, because it also takes the kinds that no tab
            // lists.
            if (tab is null || ShipyardArt.Tabs.First(t => t.id == tab) is var t && !t.kinds.Contains(def.kind) && t != ShipyardArt.Tabs[^1])
            {
                faults.Add($"{id}: kind {def.kind} filed under {tab}");
            }

            if (ShipyardArt.NameKey(id) is null)
            {
                faults.Add(id + ": no name");
            }
        }

        Assert.Empty(faults);
    }

    [Fact]
    public void TheArtAnswersDrawnIdsThroughTheDrawingKitAndUnknownIdsWithNothing()
    {
        const string funnel = "d:funnel?w=5&h=10&rake=12&color=buff";
        // Same, not Equal: both roads must give the one cached object, not a second drawing of it.
        Assert.Same(ShipyardDrawn.Sprite(funnel), ShipyardArt.Sprite(funnel));
        Assert.Same(ShipyardDrawn.Def(funnel), ShipyardArt.Part(funnel));
        Assert.Same(ShipyardDrawn.Def(ShipyardSamples.TugHull), ShipyardArt.HullPiece(ShipyardSamples.TugHull, "hull_mid"));
        Assert.Same(ShipyardArt.Sprite("funny_duck"), ShipyardArt.Sprite("funny_duck"));
        // The list ends with a hull style: "liner" is known to the hull calls but is not a part,
        // so Sprite and Card must answer null for it.
        foreach (string? bad in new[] { null, "", "no_such_part", "d:nothing?x=1", "liner" })
        {
            Assert.Null(ShipyardArt.Sprite(bad));
            Assert.Null(ShipyardArt.Card(bad, 128));
        }

        Assert.Null(ShipyardArt.HullPiece("galleon", "hull_mid"));
        Assert.Null(ShipyardArt.HullCard("galleon", 200, 80));
        Assert.Null(ShipyardArt.TabOf(null));
        Assert.Equal("fun", ShipyardArt.TabOf(new ShipyardArtPart { id = "x", kind = "nothing_listed" }));
        // The keys do not all follow from the id: a warship takes a ship class key, and a
        // particular funnel shares the key of funnels in general.
        Assert.Equal("shipyard.hull.liner", ShipyardArt.NameKey("liner"));
        Assert.Equal("ship_class_battleship", ShipyardArt.NameKey("warship"));
        Assert.Equal("shipyard.block.funnel", ShipyardArt.NameKey("titanic_funnel"));
        Assert.True(ShipyardArt.Available);
        Assert.Equal(["liner", "tug"], ShipyardArt.HullStyles);
    }

    /// <summary>The liner and tug hulls: stern, middle pieces and bow, a deck along the whole length, a bulkhead at
    /// each joint and the drive the stern carries.</summary>
    [Theory]
    [InlineData("liner", "steam")]
    [InlineData("tug", "diesel")]
    public void AnArtHullGrowsByItsMiddlePiecesAndCarriesItsDeckBulkheadsAndDrive(string style, string drive)
    {
        ShipyardArtHullStyle st = ShipyardArtHulls.Of(style)!;
        Assert.True(ShipyardDesigns.HasFleetDesign(style));
        Assert.True(ShipyardDrive.Sails(style));
        Assert.Equal(drive, ShipyardArt.HullPiece(style, "hull_stern")!.propulsion);
        foreach (int mids in new[] { 1, 3 })
        {
            ShipyardSprite hull = ShipyardArt.HullSprite(style, mids)!;
            // Only the middle piece repeats, so a hull with three of them is stern + 3 * mid + bow
            // long and has four joints, one bulkhead at each.
            float len = st.Stern + mids * st.Mid + st.Bow;
            Assert.Equal(len, ShipyardDesigns.HullLength(style, mids));
            Assert.Equal((int)MathF.Ceiling(len * 16), hull.W);
            Assert.Equal(mids + 1, hull.Def!.bulkX!.Length);
            Assert.All(hull.Deck!, d => Assert.False(float.IsNaN(d)));
            // The deck rises toward the bow and is the hull's depth over the keel amidships.
            Assert.Equal(st.Depth, (hull.Keel - hull.Deck![hull.W / 2]) / 16, 1);
            // Rows count downwards, so a smaller deck value at the last column means a higher deck
            // at the bow.
            Assert.True(hull.Deck[^1] < hull.Deck[hull.W / 2]);
            Assert.True(hull.Solid![(int)(hull.Keel - 8) * hull.W + hull.W / 2]);
        }

        // The pieces cut from the one-middle hull lie side by side as long as it is.
        int sum = new[] { "hull_stern", "hull_mid", "hull_bow" }.Sum(k => ShipyardArt.Sprite(ShipyardArt.HullPiece(style, k)!.id)!.W);
        // Each piece has a whole number of pixels, so the three together may fall up to two pixels
        // short of the hull but may not exceed it.
        Assert.InRange(sum, ShipyardArt.HullSprite(style, 1)!.W - 2, ShipyardArt.HullSprite(style, 1)!.W);
        var grid = new ShipyardGrid(84, ShipyardGrid.DefaultHeight);
        // Asking for 99 middle pieces must be cut down to the most that fit. With 84 columns the
        // limit is 2 * 84 - 1 = 167, and the two checks show that this count fits and one more
        // does not.
        ShipyardDesign huge = ShipyardDesigns.NewDesign(style, 99, grid.Width);
        Assert.True(ShipyardDesigns.HullLength(style, huge.Mids) <= 2 * grid.Width - 1);
        Assert.True(ShipyardDesigns.HullLength(style, huge.Mids + 1) > 2 * grid.Width - 1);
    }

    /// <summary>The ready-made liner and tug: every part lands on the deck, the build writes their bodies into cells
    /// of their own materials, and the estimate floats them.</summary>
    [Theory]
    [InlineData("liner")]
    [InlineData("tug")]
    public void TheReadyMadeDesignOfAStyleStandsOnItsDeckAndFloats(string style)
    {
        var work = new ShipyardWork();
        ShipyardDesign d = ShipyardDesigns.FleetDesign(style, work.G.Width)!;
        Assert.True(d.Ready);
        Assert.NotEmpty(d.Parts);
        work.StartDesign(d, "Test");
        ShipyardLayout layout = work.Layout()!;
        // The extra item is the hull itself, which has a negative Part and so must not be used as
        // an index into the design's parts.
        Assert.Equal(d.Parts.Count + 1, layout.Items.Count);
        Assert.All(layout.Items, i => Assert.True(i.Supported, $"{(i.Part >= 0 ? d.Parts[i.Part].Id : "hull")} is off the deck"));
        int hull = work.G.PartKey("hull"), parts = 0, hullCells = 0;
        for (int i = 0; i < work.G.Count; i++)
        {
            hullCells += work.G.Mat[i] != 0 && work.G.Part[i] == hull ? 1 : 0;
            parts += work.G.Mat[i] != 0 && work.G.Part[i] != hull ? 1 : 0;
        }

        float len = ShipyardDesigns.HullLength(style, d.Mids);
        // The expected area is half the length times half the depth, in cells. The hull must fill
        // at least 70 percent of it and may take one row more: a length of 40 and a depth of 8
        // would allow 56 to 100 cells.
        Assert.InRange(hullCells, len / 2 * ShipyardArtHulls.Of(style)!.Depth / 2 * 0.7f, len / 2 * (ShipyardArtHulls.Of(style)!.Depth / 2 + 1));
        Assert.True(parts > 0);
        if (ShipyardArtHulls.Of(style)!.Depth >= 7)
        {
            // A hull deep enough to have rooms is split by its bulkheads; a tug's is all shell.
            Assert.Contains(work.G.Kind, k => k == (byte)ShipyardKind.Bulkhead);
        }
        // The estimate has to run after the design is built, as Est is read straight after it. A
        // draft beyond the hull's depth would put the deck under water.
        work.Estimate();
        Assert.Equal(ShipyardVerdict.Float, work.Est.Verdict);
        Assert.InRange(work.Est.DraftMetres, 0.5, ShipyardArtHulls.Of(style)!.Depth);
    }

    /// <summary>A picture part taken from the wheel lands on a drawn hull's deck as a drawn part does.</summary>
    [Fact]
    public void APicturePartFromTheWheelLandsOnADrawnDeckAndIsBuiltIn()
    {
        var work = new ShipyardWork();
        ShipyardSamples.StartShip(work.G, "Test");
        // The count is taken before the ghost exists, so the rise at the end comes from the placed
        // lighthouse.
        int before = work.G.Mat.Count(m => m != 0);
        work.StartPartGhost("funny_lighthouse", 0);
        work.MoveDrawnGhost(work.DrawnHull!.Len / 2);
        // The ghost must have found a landing before it is placed; the new part is then the last
        // one both in the design and in the layout.
        Assert.NotNull(work.PartGhost!.Landing);
        Assert.True(work.PlacePartGhost());
        Assert.Equal("funny_lighthouse", work.G.Design!.Parts[^1].Id);
        Assert.True(work.Layout()!.Items[^1].Supported);
        Assert.True(work.G.Mat.Count(m => m != 0) > before, "the lighthouse left no cells");
    }

    [Fact]
    public void CardsFitThePictureInsideATwoPixelMarginAndAreKept()
    {
        foreach ((ShipyardTextureLike tex, int w, int h) in new[]
        {
            (new ShipyardTextureLike(ShipyardArt.Card("liner_house_short", 128)!), 128, 128),
            (new ShipyardTextureLike(ShipyardArt.Card("landed_rocket_stage", 64)!), 64, 64),
            (new ShipyardTextureLike(ShipyardArt.HullCard("liner", 300, 90)!), 300, 90),
        })
        {
            Assert.Equal((w, h), (tex.W, tex.H));
            Assert.True(tex.Opaque > w * h / 20, "the card is nearly empty");
            Assert.Equal(0, tex.OpaqueWithin(2));
        }

        Assert.Same(ShipyardArt.Card("funny_duck", 96), ShipyardArt.Card("funny_duck", 96));
        // The size is part of what a card is kept under, so another size of the same picture is
        // another texture.
        Assert.NotSame(ShipyardArt.Card("funny_duck", 96), ShipyardArt.Card("funny_duck", 48));
        Assert.Same(ShipyardArt.Texture("funny_duck"), ShipyardArt.Sprite("funny_duck")!.Full);
    }

    private sealed record ShipyardTextureLike(Divuvo.Shipyard.Draw.ShipyardTexture T)
    {
        public int W => T.Width;
        public int H => T.Height;
        /// <summary>
        /// Any alpha above zero counts as opaque here, so the margin check fails even on a faint
        /// edge pixel. For a width of 64 and a margin of 2 it looks at columns 0, 1, 62 and 63, and
        /// at rows likewise.
        /// </summary>
        public int Opaque => Enumerable.Range(0, W * H).Count(i => T.Rgba![4 * i + 3] > 0);

        /// <summary>Opaque pixels within <paramref name="margin"/> pixels of the edge.</summary>
        public int OpaqueWithin(int margin) => Enumerable.Range(0, W * H)
            .Count(i => T.Rgba![4 * i + 3] > 0 && (i % W < margin || i % W >= W - margin || i / W < margin || i / W >= H - margin));
    }
}
