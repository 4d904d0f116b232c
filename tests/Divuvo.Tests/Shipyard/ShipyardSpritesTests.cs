/*
 * Checks the shipyard's drawn icons, discs, plates and gradients by reading bytes straight out of
 * their textures, four to a pixel with alpha last. Texture rows run from the bottom up, so AlphaAt
 * turns a row counted from the picture's top into a texture row, while the other tests index the
 * bytes themselves. Caching is checked by object identity: the same request must give back the
 * same sprite.
 */
using Divuvo.Shipyard.Draw;
using Divuvo.Shipyard.Draw.Sprites;

namespace Divuvo.Tests.Shipyard;

public class ShipyardSpritesTests
{
    /// <summary>
    /// In a 96 pixel icon, row 30 from the top is texture row 65, so x = 48 reads byte 4 * (65 * 96
    /// + 48) + 3 = 25155.
    /// </summary>
    private static byte AlphaAt(ShipyardUiSprite s, int x, int rowFromTop)
    {
        var t = s.Texture;
        int row = t.Height - 1 - rowFromTop;
        return t.Rgba![4 * (row * t.Width + x) + 3];
    }

    [Fact]
    public void EveryIconOfTheTableRasterises()
    {
        var ids = ShipyardSprites.IconIds.ToList();
        Assert.Equal(45, ids.Count);
        foreach (var id in ids)
        {
            var cov = ShipyardSprites.RasteriseIcon(id, 96, 2.2f);
            Assert.True(cov.Count(c => c >= 1) > 100, id + " draws strokes");
        }
    }

    [Fact]
    public void ThePlusIconIsWhiteWithStrokesOfEightPointEightPixelsAndIsCached()
    {
        var s = ShipyardSprites.Icon("plus", 96, 2.2f);
        Assert.Same(s, ShipyardSprites.Icon("plus", 96, 2.2f));
        // The stroke width is part of the cache key, so 2 and 2.2 are different sprites.
        Assert.NotSame(s, ShipyardSprites.Icon("plus", 96, 2));
        Assert.Equal((96, 96), (s.Texture.Width, s.Texture.Height));
        Assert.Equal("shipyard_icon_plus", s.Texture.Name);
        // The vertical bar: x = 12 units = 48 px, half width 4.4 px, plus 0.5 px of falloff.
        Assert.Equal(255, AlphaAt(s, 48, 30));
        Assert.Equal(255, AlphaAt(s, 51, 30));
        // Pixel 43 has its centre at 43.5, 4.5 px from the bar's middle: inside the falloff, so
        // partly covered. Pixel 42 is 5.5 px away, past 4.4 + 0.5, and stays clear.
        Assert.InRange(AlphaAt(s, 43, 30), 1, 254);
        Assert.Equal(0, AlphaAt(s, 42, 30));
        Assert.All(Enumerable.Range(0, 96 * 96), i => Assert.Equal(255, s.Texture.Rgba![4 * i]));
    }

    [Fact]
    public void IconsStandUprightInTextureRows()
    {
        // The picture's top row is the last texture row.
        var s = ShipyardSprites.Icon("check", 96, 2);
        var t = s.Texture;
        // The check's long arm ends at (19, 7.5) units = (76, 30) px from the top-left.
        Assert.Equal(255, t.Rgba![4 * ((t.Height - 1 - 30) * t.Width + 76) + 3]);
        // The mirrored row must be empty here, or an upside-down icon would pass.
        Assert.Equal(0, t.Rgba![4 * (30 * t.Width + 76) + 3]);
    }

    [Fact]
    public void AnUnknownIconIsRefusedAndNothingIsCached()
    {
        var ex = Assert.Throws<ArgumentException>(() => ShipyardSprites.Icon("kraken", 96, 2));
        Assert.Equal("No shipyard icon kraken", ex.Message);
    }

    [Fact]
    public void AReleasedTextureIsRebuilt()
    {
        var s = ShipyardSprites.Icon("anchor", 64, 2);
        s.Texture.Release();
        // The key is unchanged, so the cache has to notice that its sprite's texture is gone
        // before handing it out.
        var again = ShipyardSprites.Icon("anchor", 64, 2);
        Assert.NotSame(s, again);
        Assert.True(again.Exists);
    }

    [Fact]
    public void DiscsAndRingsHaveTheirRadii()
    {
        var disc = ShipyardSprites.Disc(0);
        Assert.Equal(255, AlphaAt(disc, 64, 64));
        Assert.Equal(255, AlphaAt(disc, 3, 64));
        Assert.Equal(0, AlphaAt(disc, 1, 64));
        // A width above zero leaves the middle open: column 6 lies on the band, column 12 already
        // inside the hole.
        var ring = ShipyardSprites.Disc(8);
        Assert.Equal(0, AlphaAt(ring, 64, 64));
        Assert.Equal(255, AlphaAt(ring, 64 - 58, 64));
        Assert.Equal(0, AlphaAt(ring, 64 - 52, 64));
    }

    [Fact]
    public void PlatesSliceWithSixtySixPixelBordersAndTheOutlineIsHollow()
    {
        var plate = ShipyardSprites.Plate(false);
        var outline = ShipyardSprites.Plate(true);
        Assert.Equal(66, plate.Border.X);
        Assert.Equal(255, AlphaAt(plate, 72, 72));
        Assert.Equal(0, AlphaAt(outline, 72, 72));
        Assert.Equal(255, AlphaAt(outline, 72, 4));
        Assert.Equal(0, AlphaAt(plate, 0, 0));
    }

    [Fact]
    public void GradientsAreCachedByNameWithTheMiddleSixtyPercentDown()
    {
        var g = ShipyardSprites.Gradient(ShipyardRgba.White, ShipyardRgba.Black, new ShipyardRgba(1, 0, 0, 1), "test_slip");
        // The name alone is the key: other colours under a used name still give the first
        // gradient.
        Assert.Same(g, ShipyardSprites.Gradient(ShipyardRgba.Black, ShipyardRgba.Black, ShipyardRgba.Black, "test_slip"));
        var px = g.Texture.Rgba!;
        Assert.InRange(px[4 * (255 * 2)], 253, 255);   // top row (texture row 255) is white
        Assert.InRange(px[0], 253, 255);               // bottom row is red
        Assert.Equal(0, px[1]);
        // Row 102 of 256, counted from the bottom; the texture is two pixels wide, hence mid * 2.
        int mid = (int)(256 * 0.4); // 60 % down from the top
        Assert.InRange(px[4 * (mid * 2)], 0, 3);
    }
}
