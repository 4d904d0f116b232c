/*
 * Paints the offer sprites into raw bytes and compares single pixels with known colours, then
 * checks the cached sprites, the blend function and the icon lookup. The pixel cases come from a
 * data table that names the sprite, and the test picks the painter and the row width to match. The
 * last test needs a running app and reads a load counter shared by the whole process, so it
 * compares against the count taken just before.
 */
using Divuvo.Engine.Graphics;
using Divuvo.Screens.Kit;
using Divuvo.Hud.Skin;

namespace Divuvo.Tests.Screens.Kit;

/// <summary>The code-painted sprites of the screens, checked at chosen pixels (rows from the bottom).</summary>
[Collection("ShipDataStatics")]
public sealed class OfferArtTests
{
    /// <summary>
    /// Columns are sprite, column, row, then red, green, blue and alpha. The pill's rows 0 and 63
    /// are wholly clear, so its shade is sampled at rows 1 and 62, the outermost painted ones.
    /// </summary>
    public static TheoryData<string, int, int, byte, byte, byte, byte> Pixels => new()
    {
        { "disc", 32, 32, 255, 255, 255, 255 },
        { "disc", 0, 0, 0, 0, 0, 0 },
        { "glow", 0, 0, 255, 255, 255, 0 },
        { "glow", 64, 64, 255, 255, 255, 255 },
        { "sweep", 32, 128, 255, 255, 255, 222 },
        { "sweep", 0, 128, 255, 255, 255, 0 },
        { "sweep", 63, 128, 255, 255, 255, 0 },
        { "sweep", 32, 0, 255, 255, 255, 0 },
        { "sweep", 32, 255, 255, 255, 255, 0 },
        { "pill shade", 64, 32, 237, 237, 237, 255 },
        { "pill shade", 64, 1, 220, 220, 220, 255 },
        { "pill shade", 64, 62, 254, 254, 254, 255 },
        { "pill shade", 64, 0, 0, 0, 0, 0 },
        { "pill shade", 64, 63, 0, 0, 0, 0 },
        { "pill", 0, 32, 0, 0, 0, 0 },
        { "pill", 1, 32, 255, 255, 255, 254 },
        { "pill soft", 86, 54, 255, 255, 255, 255 },
        { "pill soft", 0, 0, 255, 255, 255, 0 },
        { "pill soft", 171, 107, 255, 255, 255, 0 },
    };

    [Theory]
    [MemberData(nameof(Pixels))]
    public void SpritesHaveTheirColourAtChosenPixels(string sprite, int column, int row, byte r, byte g, byte b, byte a)
    {
        (byte[] pixels, int width) = sprite switch
        {
            "disc" => (DivuvoOfferArt.Paint(64, 64, DivuvoOfferArt.DiscPixel), 64),
            "glow" => (DivuvoOfferArt.Paint(128, 128, DivuvoOfferArt.GlowPixel), 128),
            "sweep" => (DivuvoOfferArt.Paint(64, 256, DivuvoOfferArt.SweepPixel), 64),
            "pill" => (DivuvoOfferArt.MakePill(false), 128),
            "pill shade" => (DivuvoOfferArt.MakePill(true), 128),
            _ => (DivuvoOfferArt.MakePillSoft(), 172),
        };
        // Four bytes a pixel, row after row: the disc's pixel (32, 32) starts at (32 * 64 + 32) *
        // 4 = 8320. A wrong width in the switch above would read another pixel.
        int i = (row * width + column) * 4;
        Assert.Equal([r, g, b, a], pixels[i..(i + 4)]);
    }

    [Fact]
    public void TheCachedSpritesCarryTheirSizesAndSliceBorders()
    {
        Assert.Equal((64, 64), (DivuvoOfferArt.Disc.Texture.Width, DivuvoOfferArt.Disc.Texture.Height));
        Assert.Equal((64, 256), (DivuvoOfferArt.Sweep.Texture.Width, DivuvoOfferArt.Sweep.Texture.Height));
        Assert.Equal(32f, DivuvoOfferArt.Pill.Border.X);
        Assert.Equal(32f, DivuvoOfferArt.PillShade.Border.W);
        Assert.Equal(54f, DivuvoOfferArt.PillSoft.Border.Y);
        // Two reads must give the same object, so the sprite is not painted again on each use.
        Assert.Same(DivuvoOfferArt.Glow, DivuvoOfferArt.Glow);
        Assert.Equal("Offer Pill Soft", DivuvoOfferArt.PillSoft.Name);
    }

    [Fact]
    public void OverOfAClearColourOntoNothingIsNothingAndOpaqueOverAnythingIsItself()
    {
        // The clear source is white, yet the result must have zero colour as well as zero alpha.
        Assert.Equal(default, DivuvoOfferArt.Over(default, new System.Numerics.Vector4(1, 1, 1, 0), 1f));
        // An opaque source hides the 9s beneath: 0.2, 0.4 and 0.6 times 255 give 51, 102 and 153.
        Assert.Equal(new Color32(51, 102, 153, 255), DivuvoOfferArt.Over(new Color32(9, 9, 9, 255), new System.Numerics.Vector4(0.2f, 0.4f, 0.6f, 1f), 1f));
        // Half white over opaque black: mid grey, opaque.
        Assert.Equal(new Color32(128, 128, 128, 255), DivuvoOfferArt.Over(new Color32(0, 0, 0, 255), System.Numerics.Vector4.One, 0.5f));
    }

    [Fact]
    public void AMissingIconIsLookedUpOnceAndStaysNone()
    {
        using var app = new HeadlessScreenApp();
        // The random name cannot have been looked up earlier in the run, so the first lookup
        // really counts.
        string name = "no-such-icon-" + Guid.NewGuid().ToString("N");
        int before = DivuvoOfferArt.IconLoadCount;
        Assert.Null(DivuvoOfferArt.Icon(name));
        Assert.Null(DivuvoOfferArt.Icon(name));
        // One load for two lookups shows that the failed result is remembered too.
        Assert.Equal(before + 1, DivuvoOfferArt.IconLoadCount);
    }
}
