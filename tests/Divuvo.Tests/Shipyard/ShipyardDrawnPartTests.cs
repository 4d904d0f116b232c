/*
 * Checks the size, shape and pixels of the parts that stand on a hull. Frame gives a part's reach
 * around its origin in units, and MakePart turns that into a picture at 16 pixels to the unit,
 * with foot and roof lines in its Def. CapSpan and OnRoof work in those same pixel columns, so
 * Frame's left reach is what converts between the two. The banner test swaps a static word source,
 * which is one more reason to keep the class in its shared collection.
 */
using Divuvo.Shipyard.Draw.Drawn;

namespace Divuvo.Tests.Shipyard;

[Collection(DrawnCacheCollection.Name)]
public class ShipyardDrawnPartTests
{
    /// <summary>
    /// Suits only ids known to parse, since a null result passes through unchecked.
    /// </summary>
    private static ShipyardDrawn.Part P(string id) => ShipyardDrawn.ParsePart(id)!;

    [Fact]
    public void ADefaultTierHasItsFrameFootAndRoof()
    {
        var p = P("d:tier?");
        Assert.Equal((-10f, 10f), ShipyardDrawn.Footprint(p));
        // The picture is the frame times 16, rounded up: 22.6 units across give 361.6, so 362
        // columns, and 5.2 units down give 83.2, so 84 rows. Foot is 4 × 16 = 64, and the roof
        // lies one deck of 2.5 units above it, at 24.
        var f = ShipyardDrawn.Frame(p);
        Assert.Equal(11.2f, f.Left, 4);
        Assert.Equal(11.4f, f.Right, 4);
        Assert.Equal((4f, 1.2f), (f.Top, f.Bottom));
        var s = ShipyardDrawn.MakePart("d:tier?", p, false, false)!;
        Assert.Equal((362, 84), (s.W, s.H));
        // With the last argument false, only the measurements are made and Px stays null.
        Assert.Null(s.Px);
        Assert.Equal((64f, 24f), (s.Def!.foot, s.Def.roof));
        Assert.Equal(19.2f, s.Def.roofL, 3);
        Assert.Equal(339.2f, s.Def.roofR, 3);
        Assert.Equal("house", s.Def.kind);
    }

    [Fact]
    public void StepsSetBackEachLevelAndEndInABridge()
    {
        var p = P("d:steps?len=18&decks=3");
        // Each level moves in by a share of the full length of 18: 2.52 at the low end and 1.386
        // at the high end. The third level thus starts at -9 + 5.04 = -3.96 and ends at 9 - 2.772
        // = 6.228. Levels are 2.5 units high, and the top one becomes the bridge.
        var t = ShipyardDrawn.TiersOf(p);
        Assert.Equal(3, t.Count);
        Assert.Equal((-9f, 9f, 0f), (t[0].X0, t[0].X1, t[0].Y0));
        Assert.Equal(-6.48f, t[1].X0, 3);
        Assert.Equal(7.614f, t[1].X1, 3);
        Assert.Equal(2.5f, t[1].Y0);
        Assert.Equal(-3.96f, t[2].X0, 3);
        Assert.Equal(6.228f, t[2].X1, 3);
        Assert.True(t[2].Bridge);
        Assert.Equal(("bridge", 0.8f), (t[2].Front, t[2].Wing));
        var f = ShipyardDrawn.Frame(p);
        Assert.Equal(10.4f, f.Right, 3);
        Assert.Equal(9f, f.Top, 3);
    }

    /// <summary>
    /// A frame that is too small would clip the drawing. For the turret, face=-1 points the barrel
    /// left, so the left reach is half the width (5), plus the barrel (10), plus a margin of 0.6,
    /// while the right needs only 5.7.
    /// </summary>
    [Theory]
    [InlineData("d:mast?flag=us", 5.9f, 1.3f)]
    [InlineData("d:mast?flag=1", 3.4f, 3.2f)]
    [InlineData("d:turret?face=-1&w=10&barrel=10", 15.6f, 5.7f)]
    public void FramesReachAsFarAsTheirDrawing(string id, float left, float right)
    {
        var f = ShipyardDrawn.Frame(P(id));
        Assert.Equal(left, f.Left, 3);
        Assert.Equal(right, f.Right, 3);
    }

    [Fact]
    public void CapSpanIsTheFlatTopOfTheHighestTier()
    {
        // Rounded ends leave no flat roof, so the usable span shrinks from 10 to 7.25 units each
        // side of the centre, which is columns 63.2 to 295.2. A dome and a funnel have no flat top
        // and give null.
        var span = ShipyardDrawn.CapSpan("d:tier?len=20&decks=2&front=round&back=round")!.Value;
        Assert.Equal((11.2f - 7.25f) * 16, span.From, 3);
        Assert.Equal((11.2f + 7.25f) * 16, span.To, 3);
        Assert.Null(ShipyardDrawn.CapSpan("d:dome?len=20"));
        Assert.Null(ShipyardDrawn.CapSpan("d:funnel?w=6"));
    }

    /// <summary>
    /// Each array holds from-to pairs in pixel columns. Spans are clipped to the roof, sorted,
    /// snapped and merged: 100 is -4.95 units and snaps to -5, and 99.2 and 99.3 are close enough
    /// to join. A sliver such as 19.2 to 19.3 disappears. Full cover is written without a list,
    /// whereas no cover must say "none", or the two would read alike. Ids that cannot take a roof
    /// list come back unchanged.
    /// </summary>
    public static TheoryData<string, float[]?, string?> RoofCases() => new()
    {
        // Pixel columns of the default tier's picture: X(x) = (11.2 + x) * 16.
        { "d:tier?", [0, 400], "d:tier?len=20&decks=1&front=square&back=square&on=roof" },
        { "d:tier?", [], "d:tier?len=20&decks=1&front=square&back=square&on=roof&roof=none" },
        { "d:tier?", [19.2f, 99.2f, 99.3f, 179.2f], "d:tier?len=20&decks=1&front=square&back=square&on=roof&roof=-10_0" },
        { "d:tier?", [179.2f, 259.2f, 19.2f, 100], "d:tier?len=20&decks=1&front=square&back=square&on=roof&roof=-10_-5_0_5" },
        { "d:tier?", [19.2f, 19.3f, 179.2f, 259.2f, 200, 300], "d:tier?len=20&decks=1&front=square&back=square&on=roof&roof=0_7.5" },
        { "d:mast?h=8", [0, 100], "d:mast?h=8" },
        { "not drawn", [0, 100], "not drawn" },
    };

    [Theory]
    [MemberData(nameof(RoofCases))]
    public void OnRoofSnapsClipsAndMergesSpans(string id, float[]? flat, string? expected)
    {
        var spans = flat == null ? null : Enumerable.Range(0, flat.Length / 2).Select(i => (flat[2 * i], flat[2 * i + 1])).ToList();
        Assert.Equal(expected, ShipyardDrawn.OnRoof(id, spans));
    }

    [Fact]
    public void FinishedPartsEndTheirBodyAtTheDeckLine()
    {
        string id = "d:tier?";
        var s = ShipyardDrawn.MakePart(id, P(id), true, true)!;
        // Foot is a fractional row in general, so rounding up skips a row that the body may still
        // partly cover.
        int foot = (int)MathF.Ceiling(s.Def!.foot);
        Assert.All(Enumerable.Range(foot, s.H - foot), y => Assert.All(Enumerable.Range(0, s.W), x => Assert.False(s.Solid![y * s.W + x])));
        Assert.True(s.Solid![(foot - 8) * s.W + s.W / 2]);
        // The transparent gaps between rail stanchions close into the body.
        Assert.True(s.Solid![(int)(s.Def.roof - 10) * s.W + s.W / 2]);
    }

    [Fact]
    public void TheBannerMarksItsClothAsCanvas()
    {
        string id = "d:banner?len=12";
        var s = ShipyardDrawn.MakePart(id, P(id), false, true)!;
        Assert.Equal("wood", s.Def!.material);
        var f = ShipyardDrawn.Frame(P(id));
        // Frame's Left is the distance from the picture edge to the part's centre, so the cloth
        // reaches 5.5 units to each side of it. Floor and ceiling widen the area to whole pixels,
        // and the equal count shows that no other pixels carry the canvas mark, although the part
        // as a whole is wood.
        int x0 = (int)MathF.Floor((f.Left - 5.5f) * 16), x1 = (int)MathF.Ceiling((f.Left + 5.5f) * 16);
        int y0 = (int)MathF.Floor((f.Top - 4.1f) * 16), y1 = (int)MathF.Ceiling((f.Top - 1.5f) * 16);
        int marked = s.Mat!.Count(b => b == 1);
        Assert.Equal((x1 - x0) * (y1 - y0), marked);
        Assert.Equal(1, s.Mat![(y0 + 1) * s.W + x0 + 1]);
    }

    [Fact]
    public void AnEmptyBannerWordDrawsNoTextAndTheWordIsScaledToFit()
    {
        // The word source is static, so it is put back in the finally block even when an assertion
        // fails; otherwise later tests would draw this word.
        var saved = ShipyardDrawn.BannerWordSource;
        try
        {
            ShipyardDrawn.BannerWordSource = () => null;
            var plain = ShipyardDrawn.MakePart("d:banner?len=6", P("d:banner?len=6"), false, true)!;
            ShipyardDrawn.BannerWordSource = () => "WWWWWWWWWWWWWWWWWWWW";
            var word = ShipyardDrawn.MakePart("d:banner?len=6", P("d:banner?len=6"), false, true)!;
            Assert.NotEqual(plain.Px, word.Px);
            Assert.Equal(plain.W, word.W); // the word is scaled into the cloth, the picture stays the same size
        }
        finally
        {
            ShipyardDrawn.BannerWordSource = saved;
        }
    }
}
