/*
 * Tests the name painted on a hull's side, from cleaning the text to choosing its size and colour.
 * A hull is given by a text key; from the key, the name and an ink number comes a mark, or null
 * when there is nothing to draw. Marks are cached and compared by reference here, so the class
 * belongs to the collection for tests that touch that cache.
 */
using Divuvo.Shipyard.Draw;
using Divuvo.Shipyard.Draw.Drawn;

namespace Divuvo.Tests.Shipyard;

[Collection(DrawnCacheCollection.Name)]
public class ShipyardNamePlateTests
{
    /// <summary>
    /// Control characters vanish without leaving a gap, and outer spaces go too. In the last case
    /// the 40th character is the space after "lazy", so cutting at 40 and trimming leaves 39.
    /// </summary>
    [Theory]
    [InlineData(null, "")]
    [InlineData("  \u0001\t \u009F ", "")]
    [InlineData(" Ma\u0007ry\u0085 ", "Mary")]
    [InlineData("The quick brown fox jumps over the lazy d og, twice", "The quick brown fox jumps over the lazy")]
    public void NamesAreCleanedOfControlsAndCut(string? name, string expected) => Assert.Equal(expected, ShipyardDrawn.CleanName(name));

    [Fact]
    public void NoMarkForNamesWithNothingToDraw()
    {
        Assert.Null(ShipyardDrawn.Name("d:hull?t=liner", " \u0002 ", 0));
        // These characters are not controls and pass the cleaning, yet still give no mark; the
        // next key fails for another reason, as it names no hull.
        Assert.Null(ShipyardDrawn.Name("d:hull?t=liner", "\u4E2D\u6587", 0));
        Assert.Null(ShipyardDrawn.Name("d:tier?len=3", "Ada", 0));
    }

    [Fact]
    public void TheSameKeyGivesTheSameMarkAndAnotherInkAnother()
    {
        var a = ShipyardDrawn.Name("d:hull?t=liner", "Ada", 0);
        Assert.Same(a, ShipyardDrawn.Name("d:hull?t=liner", "Ada", 0));
        Assert.NotSame(a, ShipyardDrawn.Name("d:hull?t=liner", "Ada", 2));
        // The mark is paint only: none of its cells counts as solid.
        Assert.All(a!.Sprite.Solid!, s => Assert.False(s));
        Assert.Equal("d:hull?t=liner#name", a.Sprite.Def!.id);
    }

    [Fact]
    public void ALongNameShrinksToThreeQuartersThenSqueezes()
    {
        var hull = ShipyardDrawn.ParseHull("d:hull?t=tug&len=20")!;
        var g = ShipyardDrawn.GeoOf(hull);
        var mark = ShipyardDrawn.Name("d:hull?t=tug&len=20", "Very Long Ship Name Here And There Again", 0)!;
        // The unshrunk letter size is 0.12 of the hull's D, held between 0.9 and 1.7 units, then
        // turned into pixels.
        float natural = Math.Clamp(0.12f * g.D, 0.9f, 1.7f) * 16;
        Assert.Equal(0.75f * natural, mark.Em, 3);
        Assert.True(mark.Squeeze < 1);
        // Squeezed to end exactly at the right end and fill exactly the room.
        float xe = g.L - 0.6f * g.S, maxW = MathF.Max(MathF.Min(g.L / 2, xe - MathF.Max(g.L / 6, 0.8f * g.S)), 1) * 16;
        // The font's width is per unit of letter size, so size and squeeze both multiply it. The
        // squeeze takes up whatever the three-quarter size could not.
        float width = Divuvo.Shipyard.Draw.ShipyardFont.Width("Very Long Ship Name Here And There Again") * mark.Em * mark.Squeeze;
        Assert.Equal(maxW, width, 2);
        var shortMark = ShipyardDrawn.Name("d:hull?t=tug&len=20", "Io", 0)!;
        Assert.Equal((natural, 1f), (shortMark.Em, shortMark.Squeeze));
    }

    [Fact]
    public void HullColoursAnswerForTheNameAndTheBand()
    {
        Assert.Equal(ShipyardRgba.Transparent, ShipyardDrawn.SideColour("d:tier?len=3"));
        Assert.Equal(ShipyardDrawn.C("#1d2129"), ShipyardDrawn.SideColour("d:hull?t=liner"));
        // Ink 0 follows the hull, light on the dark liner and dark on the yacht, with glass giving
        // a third colour. Ink 2 is fixed, so even a key that is no hull gets an answer.
        Assert.Equal(ShipyardDrawn.C("#f5efe0"), ShipyardDrawn.InkColour("d:hull?t=liner", 0));
        Assert.Equal(ShipyardDrawn.C("#1b2a3c"), ShipyardDrawn.InkColour("d:hull?t=yacht", 0));
        Assert.Equal(ShipyardDrawn.C("#123049"), ShipyardDrawn.InkColour("d:hull?t=yacht&mat=glass", 0));
        Assert.Equal(ShipyardDrawn.C("#1b2a3c"), ShipyardDrawn.InkColour("anything", 2));
        Assert.Equal(0f, ShipyardDrawn.BandOf(null));
        Assert.Equal(1.4f, ShipyardDrawn.BandOf(ShipyardDrawn.ParseHull("d:hull?t=liner")));
        Assert.Equal(0f, ShipyardDrawn.BandOf(ShipyardDrawn.ParseHull("d:hull?t=warship")));
    }
}
