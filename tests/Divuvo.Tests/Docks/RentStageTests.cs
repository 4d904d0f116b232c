/*
 * Checks the layout arithmetic of DivuvoShipStage, the alpha scan of DivuvoShipSilhouette, the
 * counted sharing in DivuvoShipPictures and the parsing of DivuvoShipRentArt. The layout tests
 * pass in stage and picture sizes and compare the returned numbers, while the scan reads
 * rectangles painted by Picture. The sharing test gives the store a loader of its own, so it can
 * count the reads and watch the textures that Sprite makes. The tests keep no fields, so they do
 * not depend on their order.
 */
using System.Numerics;
using Divuvo.Docks;

namespace Divuvo.Tests.Docks;

/// <summary>The rent stage's layout and the ship pictures it shares, as worked values.</summary>
public sealed class RentStageTests
{
    /// <summary>
    /// The range kept is 0.05 to 0.99: 0.02 rises to the lower end, 1.0 falls to the upper, and
    /// 0.625 passes unchanged.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 0.05f)]
    [InlineData(1.0f, 0.99f)]
    [InlineData(0.625f, 0.625f)]
    public void A_waterline_is_clamped_to_the_picture(float art, float used) => Assert.Equal(used, DivuvoShipStage.ClampWaterline(art));

    /// <summary>
    /// Halving the stage from 388 to 194 halves the whole chip. The last two values are 0.62 and
    /// 0.31 of the chip's height: 54 gives 33.48 and 16.74.
    /// </summary>
    [Theory]
    [InlineData(388f, 218f, 54f, 18f, -16f, 33.48f, 16.74f)]
    [InlineData(194f, 109f, 27f, 9f, -8f, 16.74f, 8.37f)]
    public void The_clock_chip_follows_the_stage_height(float height, float w, float h, float x, float y, float max, float min)
    {
        (Vector2 size, Vector2 at, float largest, float smallest) = DivuvoShipStage.Chip(height);
        Assert.Equal(new Vector2(w, h), size);
        Assert.Equal(new Vector2(x, y), at);
        Assert.Equal(max, largest, 3);
        Assert.Equal(min, smallest, 3);
    }

    /// <summary>
    /// The narrow case expects 1184 for a height of 388, a ratio of about 3.0515. Two decimals are
    /// compared, so a ratio of exactly 3.05, giving 1183.4, would not pass.
    /// </summary>
    [Theory]
    [InlineData(1500f, 388f, 1500f)] // a wide stage widens the sea strip
    [InlineData(800f, 388f, 1184f)] // a narrow one keeps it 3.05 heights wide, clipped by the frame
    public void The_sea_is_at_least_its_aspect_wide(float width, float height, float sea) =>
        Assert.Equal(sea, DivuvoShipStage.SeaWidth(width, height), 2);

    /// <summary>
    /// Seat must satisfy several bounds with one scale. In the first row the water is at 0.64 * 388
    /// = 248.32 and the ship's waterline is 80 picture pixels down, so top is 248.32 - 80 * scale:
    /// a larger scale lifts the top towards the strip.
    /// </summary>
    [Theory]
    // A 256 × 128 thumbnail on a 1184 × 388 stage with its water at 0.64: the clock strip bounds the scale.
    [InlineData(1184f, 388f, 256f, 128f, 0.64f, 0.625f, true)]
    [InlineData(1184f, 388f, 256f, 128f, 0.64f, 0.625f, false)]
    // A tall ship seated low is bounded by the keel margin; a long one by the stage width.
    [InlineData(1184f, 388f, 100f, 300f, 0.64f, 0.3f, true)]
    [InlineData(600f, 388f, 2000f, 100f, 0.64f, 0.8f, false)]
    public void A_ship_lies_with_its_waterline_on_the_water(float width, float height, float w, float h, float water, float waterline, bool clock)
    {
        (float scale, float top) = DivuvoShipStage.Seat(width, height, w, h, water, waterline, clock);
        Assert.Equal(water * height, top + (h * scale * waterline), 2); // the waterline lies on the stage's water
        // Without a clock the top only has to clear the same margin as the keel.
        float strip = (clock ? DivuvoShipStage.ClockStripOfStage : DivuvoShipStage.KeelMarginOfStage) * height;
        Assert.True(top >= strip - 0.01f, "the top stays below the clock strip");
        Assert.True(top + (h * scale) <= height - (DivuvoShipStage.KeelMarginOfStage * height) + 0.01f, "the keel stays above the bottom margin");
        Assert.True(w * scale <= width * DivuvoShipStage.ShipWidthOfStage + 0.01f);
    }

    [Fact]
    public void A_hovering_picture_with_a_clock_on_a_narrow_stage_shrinks_below_the_clock_strip()
    {
        (float scale, float shift) = DivuvoShipStage.Hover(500f, 388f, 400f, 200f, 0.64f, withClock: true);
        Assert.Equal(0f, shift);
        // The picture hovers 30 above the water at 248.32, so its bottom line is 218.32. Keeping
        // 76 free at the top leaves 142.32 for 200 pixels, a scale of about 0.71 at most.
        float line = (0.64f * 388f) - 30f;
        Assert.True(200f * scale <= line - 76f + 0.01f);
        (float wide, float moved) = DivuvoShipStage.Hover(1184f, 388f, 400f, 200f, 0.64f, withClock: true);
        // Only the stage width differs from the call above, so the larger scale comes from the
        // room beside the clock.
        Assert.True(wide > scale);
        Assert.True(moved >= 0f);
    }

    /// <summary>
    /// Paints one opaque rectangle on a transparent picture; all four bounds are inclusive, so a
    /// ship one pixel wide has left equal to right.
    /// </summary>
    private static byte[] Picture(int width, int height, int top, int bottom, int left, int right)
    {
        var rgba = new byte[width * height * 4];
        for (int y = top; y <= bottom; y++)
        {
            for (int x = left; x <= right; x++)
            {
                // Only alpha, the fourth byte of a pixel, is set. In a picture 16 wide, the pixel
                // at x 3, y 2 has its alpha at (2 * 16 + 3) * 4 + 3 = 143.
                rgba[((y * width) + x) * 4 + 3] = 255;
            }
        }

        return rgba;
    }

    /// <summary>
    /// The expected waterline lies 0.8 down the ship's own rows, and the keel is the edge below its
    /// last row. Rows 40 to 89 are 50 rows, so the waterline is (40 + 40) / 128 = 0.625 and the
    /// keel 90 / 128 = 0.7031.
    /// </summary>
    [Theory]
    [InlineData(256, 128, 40, 89, 10, 245, 0.6250f, 0.7031f)]
    [InlineData(256, 128, 0, 127, 0, 255, 0.8f, 1f)]
    [InlineData(16, 8, 2, 5, 3, 3, 0.65f, 0.75f)]
    public void The_silhouette_scan_finds_the_ship_and_its_waterline(int w, int h, int top, int bottom, int left, int right, float waterline, float keel)
    {
        DivuvoShipSilhouette s = DivuvoShipSilhouette.Scan(Picture(w, h, top, bottom, left, right), w, h);
        Assert.Equal((top, bottom, left, right), (s.Top, s.Bottom, s.Left, s.Right));
        Assert.Equal(waterline, s.Waterline, 4);
        Assert.Equal(keel, s.Keel, 4);
    }

    [Fact]
    public void An_empty_or_short_picture_seats_at_the_fallback()
    {
        Assert.True(DivuvoShipSilhouette.Scan(new byte[16 * 8 * 4], 16, 8).IsEmpty);
        // A 16 by 8 picture needs 512 bytes; three must give the fallback instead of an index
        // error.
        Assert.Equal(0.86f, DivuvoShipSilhouette.Scan(new byte[3], 16, 8).Waterline);
    }

    [Fact]
    public void Two_owners_of_one_path_read_it_once_and_the_last_gives_the_texture_back()
    {
        int reads = 0;
        // The loader makes a new sprite on every call, so object identity and the counter both
        // tell a shared picture from a second read.
        var pictures = new DivuvoShipPictures(path => { reads++; return path == "missing" ? null : new DivuvoShipPicture(Sprite(), default); });
        DivuvoShipPicture first = pictures.Take("Ships/a/thumbnail")!;
        DivuvoShipPicture second = pictures.Take("Ships/a/thumbnail")!;
        Assert.Same(first, second);
        Assert.Equal(1, reads);
        Assert.Equal(2, pictures.Users("Ships/a/thumbnail"));
        pictures.Give("Ships/a/thumbnail", first);
        Assert.True(first.Sprite.Texture.IsAlive, "the stage still holds it");
        pictures.Give("Ships/a/thumbnail", second);
        Assert.False(first.Sprite.Texture.IsAlive);

        // Read again, the path gives a new picture; a stale one given back releases nothing.
        DivuvoShipPicture again = pictures.Take("Ships/a/thumbnail")!;
        Assert.NotSame(first, again);
        // Give must compare the picture as well as the path, or this late return would release the
        // texture that the new owner still shows.
        pictures.Give("Ships/a/thumbnail", first);
        Assert.Equal(1, pictures.Users("Ships/a/thumbnail"));
        Assert.True(again.Sprite.Texture.IsAlive);

        Assert.Null(pictures.Take("missing"));
        // A failed read must not leave a user behind, since its caller has no picture to give
        // back.
        Assert.Equal(0, pictures.Users("missing"));
    }

    /// <summary>
    /// Two by two pixels of four bytes each need the 16 bytes; every call has its own texture, so
    /// one can die while another lives.
    /// </summary>
    private static Engine.UI.Graphics.UiSprite Sprite() =>
        Engine.UI.Graphics.UiSprite.Create(Engine.UI.Graphics.UiTexture.FromRgba(2, 2, new byte[16], rowsFromTop: true));

    [Fact]
    public void The_art_table_is_read_and_a_broken_one_is_refused()
    {
        DivuvoShipRentArt art = DivuvoShipRentArt.Parse("{\"stageWaterline\":0.64,\"stageHeight\":388,\"frontHeight\":140,"
            + "\"ships\":[{\"id\":\"a\",\"resource\":\"Ships/a/thumbnail\",\"waterline\":0.7}]}");
        Assert.Equal(0.7f, art.Find("a")!.Waterline);
        Assert.Null(art.Find("b"));
        // The refused tables hold a waterline above 1, text cut off before its closing brace, and
        // a front of 500 on a stage of 388. All three surface as InvalidOperationException, broken
        // JSON included.
        Assert.Throws<InvalidOperationException>(() => DivuvoShipRentArt.Parse("{\"stageWaterline\":1.5,\"stageHeight\":388,\"frontHeight\":140,\"ships\":[]}"));
        Assert.Throws<InvalidOperationException>(() => DivuvoShipRentArt.Parse("{\"stageHeight\":388"));
        Assert.Throws<InvalidOperationException>(() => DivuvoShipRentArt.Parse("{\"stageWaterline\":0.6,\"stageHeight\":388,\"frontHeight\":500,\"ships\":[]}"));
    }
}
