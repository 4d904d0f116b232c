/*
 * Checks that drawn pictures are kept by id, that old ones are dropped within limits, and that
 * pictures made ahead on worker tasks equal those drawn on request. The ahead tests follow one
 * path: draw directly for a baseline, forget, start the tasks, wait, hand each finished task to a
 * Keep method, then compare. The caches and the banner word are static, so tests that count or
 * look up ShipyardDrawn entries begin with ClearCaches. The last test covers Finish, which cleans
 * up a sprite's pixels and works out its solid area.
 */
using Divuvo.Shipyard.Draw;
using Divuvo.Shipyard.Draw.Drawn;
using Divuvo.Shipyard.Model;

namespace Divuvo.Tests.Shipyard;

/// <summary>
/// xUnit runs the classes of one collection one after another. That matters here because a class
/// running alongside could add entries or change the banner word, and so upset the counts and
/// identity checks below.
/// </summary>
[Collection(DrawnCacheCollection.Name)]
public class ShipyardDrawnCacheTests
{
    private static void ClearCaches() => ShipyardDrawn.ForgetAll();

    /// <summary>
    /// A sprite with a size but no pixel data. The cache weighs W times H, so a 2000 by 1000 fake
    /// counts as 2,000,000 pixels without allocating them.
    /// </summary>
    private static ShipyardSprite Fake(int w, int h) => new() { W = w, H = h };

    [Fact]
    public void AnIdIsDrawnOnceAndInvalidIdsAreRememberedAsNone()
    {
        ClearCaches();
        var a = ShipyardDrawn.Sprite("d:vent?h=2");
        Assert.Same(a, ShipyardDrawn.Sprite("d:vent?h=2"));
        Assert.Null(ShipyardDrawn.Sprite("d:crane?x=1"));
        Assert.Null(ShipyardDrawn.Sprite("d:crane?x=1"));
        // An invalid id gives null either way, so only IsKept shows that the failure itself was
        // stored and need not be worked out again.
        Assert.True(ShipyardDrawn.IsKept("d:crane?x=1"));
        Assert.Null(ShipyardDrawn.Sprite("not drawn"));
        Assert.Same(a!.Def, ShipyardDrawn.Def("d:vent?h=2"));
    }

    /// <summary>The drawn hulls the hull wheel's cards are cut from, each on a grid as the board builds it.</summary>
    private static readonly (string Key, string HullId)[] WheelHulls =
    [
        ("liner", ShipyardSamples.LinerHull), ("tug", ShipyardSamples.TugHull),
        ("warship", ShipyardDrawn.HullId(ShipyardDrawn.NewHull("warship", 70))), ("yacht", ShipyardDrawn.HullId(ShipyardDrawn.NewHull("yacht", 40))),
        ("sail", ShipyardDrawn.HullId(ShipyardDrawn.NewHull("sail", 50))), ("barge", ShipyardDrawn.HullId(ShipyardDrawn.NewHull("barge", 50))),
    ];

    /// <summary>
    /// Makes a fresh grid on each call, so two pictures of one hull can differ only through the
    /// hull sprite behind them. The design has to be set before Build reads it.
    /// </summary>
    private static ShipyardGrid HullGrid((string Key, string HullId) hull)
    {
        var grid = new ShipyardGrid(84, ShipyardGrid.DefaultHeight);
        grid.Design = ShipyardDesigns.NewDesign(hull.HullId, 3, grid.Width);
        ShipyardDesigns.Build(grid);
        return grid;
    }

    [Fact]
    public void TheHullPicturesPaintedOnWorkersAreThoseDrawnOnTheSpotAndDrawNothingMore()
    {
        ClearCaches();
        var hulls = WheelHulls;
        List<byte[]?> onTheSpot = [.. hulls.Select(h => Divuvo.Shipyard.View.DivuvoShipyardView.GridPixels(HullGrid(h), 4))];
        Assert.All(onTheSpot, Assert.NotNull);

        // The yard made ahead paints only the edited ship's hull; the cards' hulls wait for the cards.
        ClearCaches();
        var paintings = Divuvo.Shipyard.View.DivuvoShipyardView.PaintHullsAhead(ShipyardSamples.StartHullId);
        Assert.Equal(ShipyardSamples.StartHullId is null ? 0 : 1, paintings.Count);
        Assert.True(Task.WaitAll([.. paintings.Select(p => p.Painting)], 120_000));
        foreach ((string id, Task<ShipyardSprite> painting) in paintings)
        {
            Assert.True(ShipyardDrawn.KeepPainted(id, painting));
        }

        // The start hull is kept by now, so there is nothing left to paint ahead.
        Assert.Empty(Divuvo.Shipyard.View.DivuvoShipyardView.PaintHullsAhead(ShipyardSamples.StartHullId));
        Assert.All(hulls.Where(h => h.HullId != ShipyardSamples.StartHullId), h => Assert.False(ShipyardDrawn.IsKept(h.HullId), h.Key + " was painted with the yard"));

        // Asked for by their cards, the hulls are painted on workers, side by side, and kept once done.
        var tileHulls = new Divuvo.Shipyard.View.ShipyardTileHulls();
        // Ready both asks and answers: a hull not yet kept gets its painting started and returns
        // false. The poll below repeats the question until the finished paintings have been taken
        // into the cache.
        Assert.Contains(hulls, h => !tileHulls.Ready(h.HullId));
        Assert.True(SpinWait.SpinUntil(() => hulls.All(h => tileHulls.Ready(h.HullId)), TimeSpan.FromMinutes(2)), "the cards' hulls were not painted in time");

        Assert.All(hulls, h => Assert.True(ShipyardDrawn.IsKept(h.HullId), h.Key + " is not kept"));
        // Counted before the tiles are drawn again: an unchanged count afterwards shows that they
        // used the kept hulls and added no entry.
        int kept = ShipyardDrawn.KeptCount;
        List<byte[]?> ahead = [.. hulls.Select(h => Divuvo.Shipyard.View.DivuvoShipyardView.GridPixels(HullGrid(h), 4))];
        Assert.Equal(kept, ShipyardDrawn.KeptCount);
        for (int i = 0; i < hulls.Length; i++)
        {
            Assert.True(onTheSpot[i]!.AsSpan().SequenceEqual(ahead[i]), hulls[i].Key + ": the tile's picture differs");
        }
    }

    /// <summary>The ready-made tiles' art hulls and parts, drawn ahead on workers, give those tiles the very pixels
    /// they get drawn on the spot, are what the art hands out afterwards, and are not drawn ahead twice.</summary>
    [Fact]
    public void TheReadyMadeTilesArtDrawnAheadIsThatDrawnOnTheSpot()
    {
        string[] styles = Divuvo.Shipyard.View.DivuvoShipyardView.ReadyStyles;
        Assert.NotEmpty(styles);
        static byte[]? Tile(string style)
        {
            var grid = new ShipyardGrid(84, ShipyardGrid.DefaultHeight) { Design = ShipyardDesigns.FleetDesign(style, 84) };
            ShipyardDesigns.Build(grid);
            return Divuvo.Shipyard.View.DivuvoShipyardView.GridPixels(grid, 4);
        }

        List<byte[]?> onTheSpot = [.. styles.Select(Tile)];
        Assert.All(onTheSpot, Assert.NotNull);

        // Forget just what the ready-made ships are drawn from.
        foreach (string style in styles)
        {
            ShipyardArt.Forget(null, (style, 3));
            foreach ((string id, _) in ShipyardDesigns.FleetParts(style))
            {
                ShipyardArt.Forget(id);
            }
        }

        var drawings = Divuvo.Shipyard.View.DivuvoShipyardView.DrawReadyPartsAhead();
        Assert.Contains(drawings, d => d.Id == "@" + styles[0]);
        Assert.Contains(drawings, d => d.Id == ShipyardDesigns.FleetParts(styles[0])[0].Id);
        Assert.True(Task.WaitAll([.. drawings.Select(d => d.Drawing)], 120_000));
        foreach ((string id, Task<ShipyardSprite> drawing) in drawings)
        {
            // The list mixes two kinds of id. One with a leading '@' is a hull, kept under the
            // style name after the sign together with the 3 it was forgotten with above; the
            // others are parts, kept under the id as it stands.
            Assert.True(id.StartsWith('@') ? ShipyardArt.KeepHull(id[1..], 3, drawing) : ShipyardArt.KeepDrawn(id, drawing));
        }

        Assert.Empty(Divuvo.Shipyard.View.DivuvoShipyardView.DrawReadyPartsAhead());
        foreach ((string id, Task<ShipyardSprite> drawing) in drawings)
        {
            // The same instance, not merely equal pixels, proves that the worker's sprite is
            // handed out and nothing is drawn again.
            Assert.Same(drawing.Result, id.StartsWith('@') ? ShipyardArt.HullSprite(id[1..], 3) : ShipyardArt.Sprite(id));
        }

        for (int i = 0; i < styles.Length; i++)
        {
            Assert.True(onTheSpot[i]!.AsSpan().SequenceEqual(Tile(styles[i])), styles[i] + ": the tile's picture differs");
        }
    }

    [Fact]
    public void AHullPaintedAheadIsThePictureSpriteWouldPaintAndNeverReplacesOneKeptMeanwhile()
    {
        ClearCaches();
        const string hull = ShipyardSamples.TugHull;

        // Parts, ids that are not drawn or do not parse get no worker.
        foreach (string? id in new[] { null, "d:vent?h=2", "not drawn", "d:hull?t=nope" })
        {
            Assert.Null(ShipyardDrawn.PaintHullAhead(id));
        }

        var painting = ShipyardDrawn.PaintHullAhead(hull)!;
        Assert.True(painting.Wait(60_000));
        var kept = Fake(3, 3);
        ShipyardDrawn.Keep(hull, kept);
        // True does not mean that this painting was stored: the fake kept in the meantime stays,
        // so sprites already handed out remain the cached ones.
        Assert.True(ShipyardDrawn.KeepPainted(hull, painting));
        Assert.Same(kept, ShipyardDrawn.Sprite(hull));

        ClearCaches();
        Assert.True(ShipyardDrawn.KeepPainted(hull, painting));
        ShipyardSprite ahead = ShipyardDrawn.Sprite(hull)!;
        Assert.Same(painting.Result, ahead);
        Assert.Null(ShipyardDrawn.PaintHullAhead(hull));
        // Clearing again forces Sprite to paint the hull itself; without it the comparison would
        // set the worker's picture against itself.
        ClearCaches();
        ShipyardSprite here = ShipyardDrawn.Sprite(hull)!;
        Assert.NotSame(ahead, here);
        Assert.Equal((here.W, here.H, here.Keel), (ahead.W, ahead.H, ahead.Keel));
        Assert.Equal(here.Px, ahead.Px);
        Assert.Equal(here.Solid, ahead.Solid);
        Assert.Equal(here.Deck, ahead.Deck);
    }

    [Fact]
    public void TheLeastRecentlyUsedPicturesGoFirstAndReleaseTheirTextures()
    {
        ClearCaches();
        var first = Fake(2000, 1000);
        first.Full = new ShipyardTexture(1, 1, "first");
        ShipyardDrawn.Keep("a", first);
        ShipyardDrawn.Keep("b", Fake(2000, 1000));
        ShipyardDrawn.Keep("c", Fake(2000, 1000));
        ShipyardDrawn.Keep("d", Fake(2000, 1000));
        Assert.Equal(8_000_000, ShipyardDrawn.KeptPixels);
        // Eviction sets first.Full to null, so the texture needs its own reference for the check
        // that it was released.
        var tex = first.Full;
        // Four fakes make 8,000,000 pixels, which still fit. This fifth picture exceeds the
        // budget, and dropping "a" alone frees 2,000,000, enough for "b" to stay.
        ShipyardDrawn.Sprite("d:light?v=1"); // a real request that pushes the total over the budget
        Assert.False(ShipyardDrawn.IsKept("a"));
        Assert.Null(first.Full);
        Assert.False(tex.IsAlive);
        Assert.True(ShipyardDrawn.IsKept("b"));

        // Asking again moves an entry to the back of the queue.
        ClearCaches();
        ShipyardDrawn.Keep("d:x1", Fake(2000, 1000));
        ShipyardDrawn.Keep("d:x2", Fake(2000, 1000));
        ShipyardDrawn.Keep("d:x3", Fake(2000, 1000));
        ShipyardDrawn.Keep("d:x4", Fake(2000, 1000));
        ShipyardDrawn.Sprite("d:x1");
        // Only 100 pixels more, yet 8,000,100 is over the budget and one entry must go. The
        // request above made "d:x1" recent, which leaves "d:x2" as the oldest.
        ShipyardDrawn.Keep("d:x5", Fake(10, 10));
        Assert.True(ShipyardDrawn.IsKept("d:x1"));
        Assert.False(ShipyardDrawn.IsKept("d:x2"));
    }

    [Fact]
    public void TheNewestEntryIsNeverEvictedAndBadIdsCannotGrowTheCacheWithoutEnd()
    {
        ClearCaches();
        // At 25,000,000 pixels this exceeds the whole budget by itself. It stays because the
        // newest entry is exempt; otherwise such a picture would be drawn anew on each request.
        ShipyardDrawn.Keep("huge", Fake(5000, 5000));
        Assert.True(ShipyardDrawn.IsKept("huge"));
        ClearCaches();
        // Ids without a picture have no pixels to weigh against the budget, so a separate limit on
        // the number of entries has to stop them.
        for (int i = 0; i < ShipyardDrawn.MaxKeptEntries + 50; i++)
        {
            ShipyardDrawn.Sprite("d:nothing?i=" + i);
        }

        Assert.Equal(ShipyardDrawn.MaxKeptEntries, ShipyardDrawn.KeptCount);
    }

    [Fact]
    public void BannerPicturesFollowTheWordWhileShapesDoNot()
    {
        ClearCaches();
        var saved = ShipyardDrawn.BannerWordSource;
        try
        {
            ShipyardDrawn.BannerWordSource = () => "AHOY";
            var ahoy = ShipyardDrawn.Sprite("d:banner?len=12");
            ShipyardDrawn.BannerWordSource = () => "HEJ";
            var hej = ShipyardDrawn.Sprite("d:banner?len=12");
            Assert.NotSame(ahoy, hej);
            // The key is the id, a line break and the word, so a changed word leads to a new
            // picture and the one for the old word can stay.
            Assert.True(ShipyardDrawn.IsKept("d:banner?len=12\nAHOY"));
            // Although two full banner pictures are kept, the shape comes back without pixels, so
            // it does not hang on either word.
            var shape = ShipyardDrawn.Shape("d:banner?len=12")!;
            Assert.Null(shape.Px);
        }
        finally
        {
            ShipyardDrawn.BannerWordSource = saved;
        }
    }

    [Fact]
    public void ShapesReuseFullPicturesAndSmallCachesEmptyWhenFull()
    {
        ClearCaches();
        var full = ShipyardDrawn.Sprite("d:vent?h=2");
        Assert.Same(full, ShipyardDrawn.Shape("d:vent?h=2"));
        // A hull's shape is its full picture, pixels included, even when no sprite was asked for
        // first.
        Assert.NotNull(ShipyardDrawn.Shape("d:hull?t=tug")!.Px);
        ClearCaches();
        // The lengths run from 3 to 7 in steps of 0.01, giving 401 different ids. The invariant
        // culture keeps the decimal sign a point. The next new id empties the full cache before it
        // is stored, hence the count of 1.
        for (int i = 0; i < 401; i++)
        {
            ShipyardDrawn.Shape("d:tier?len=" + (3 + i * 0.01f).ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        Assert.Equal(401, ShipyardDrawn.ShapeCount);
        ShipyardDrawn.Shape("d:tier?len=50");
        Assert.Equal(1, ShipyardDrawn.ShapeCount);
        // Bands follow the same rule with a smaller limit: 25 entries are held, and the 26th id
        // clears them and stands alone.
        for (int i = 0; i < 25; i++)
        {
            ShipyardDrawn.Band("d:nothing?" + i);
        }

        Assert.Equal(25, ShipyardDrawn.BandCount);
        ShipyardDrawn.Band("d:nothing?x");
        Assert.Equal(1, ShipyardDrawn.BandCount);
    }

    [Fact]
    public void FinishFillsEnclosedHolesAndErasesFarSpecks()
    {
        var s = new ShipyardSprite { W = 40, H = 40, Ppc = 4, Def = new ShipyardArtPart { kind = "house", footL = 0, footR = 0 }, Px = new Rgba32[1600] };
        var ink = new Rgba32(10, 20, 30, 255);
        // The frame covers 5 to 24 both ways and is 3 pixels thick, so the clear window spans 8 to
        // 21.
        for (int y = 5; y < 25; y++)
        {
            for (int x = 5; x < 25; x++)
            {
                if (x < 8 || x >= 22 || y < 8 || y >= 22)
                {
                    s.Px[y * 40 + x] = ink; // a frame with a clear window
                }
            }
        }

        s.Px[35 * 40 + 35] = ink;                        // a speck far away
        s.Px[26 * 40 + 15] = new Rgba32(1, 1, 1, 40);   // a faint pixel right by the body
        // Finish changes Px in place and fills Solid. The window at (15, 15) becomes solid though
        // it has no ink, and the speck at (35, 35), 11 pixels from the frame's corner both ways,
        // is erased. The faint pixel at (15, 26) is parted from the body by one clear row and
        // survives because it is close.
        ShipyardDrawn.Finish(s);
        Assert.True(s.Solid![15 * 40 + 15], "the window is enclosed by the body");
        Assert.False(s.Solid[35 * 40 + 35]);
        Assert.Equal(default, s.Px[35 * 40 + 35]);
        Assert.NotEqual(default, s.Px[26 * 40 + 15]);
    }
}
