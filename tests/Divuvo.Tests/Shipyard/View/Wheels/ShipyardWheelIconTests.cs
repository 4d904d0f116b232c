/*
 * Checks how the wheel's card pictures are made, from sprite to RGBA bytes with a width and
 * height. Hand-made sprites with a known box pin the scaling, while real hulls and parts go
 * through ShipyardDrawn, whose ids stand between a part's settings and its sprite. WCardPixels
 * takes a sprite, a column range and a size limit; WEndColumns supplies such a range for a hull
 * end, and WCardPartId gives the id of the part to draw. The class shares an xUnit collection with
 * other drawing tests, so they don't run in parallel.
 */
using Divuvo.Shipyard.Draw;
using Divuvo.Shipyard.Draw.Drawn;
using Divuvo.Shipyard.Model;
using Divuvo.Shipyard.View;
using Divuvo.Shipyard.View.Wheels;

namespace Divuvo.Tests.Shipyard.View.Wheels;

/// <summary>The right wheel's item pictures: the visible box of a picture reduced to fit its card and never enlarged,
/// nothing for a picture with nothing visible, a hull end cropped to that end, and a part drawn short enough to read
/// on its card.</summary>
[Collection(DrawnCacheCollection.Name)]
public sealed class ShipyardWheelIconTests
{
    /// <summary>
    /// The box starts 5 columns in and 3 rows down in an otherwise clear picture, so w must be at
    /// least boxW + 5, or its rows would wrap into the next ones.
    /// </summary>
    private static ShipyardSprite Box(int w, int h, int boxW, int boxH, byte alpha)
    {
        var px = new Rgba32[w * h];
        for (int y = 0; y < boxH; y++)
        {
            for (int x = 0; x < boxW; x++)
            {
                px[x + 5 + (y + 3) * w] = new Rgba32(200, 100, 50, alpha);
            }
        }

        return new ShipyardSprite { W = w, H = h, Ppc = 16, Px = px };
    }

    /// <summary>
    /// One scale serves both sides: 400 × 120 at a limit of 180 shrinks by 0.45 to 180 × 54, while
    /// 90 × 60 already fits and stays.
    /// </summary>
    [Theory]
    [InlineData(400, 120, 180, 54)]
    [InlineData(90, 60, 90, 60)]
    [InlineData(100, 400, 45, 180)]
    public void AVisibleBoxIsReducedToFitTheCardAndNeverEnlarged(int boxW, int boxH, int w, int h)
    {
        (byte[] rgba, int cw, int ch) = ShipyardWheelPicture.WCardPixels(Box(boxW + 10, boxH + 6, boxW, boxH, 255), 0, boxW + 10, 180)!.Value;
        Assert.Equal((w, h), (cw, ch));
        // Every output pixel averages visible pixels only: the colour stays, fully opaque.
        Assert.Equal([200, 100, 50, 255], rgba.AsSpan(4 * (cw / 2 + ch / 2 * cw), 4).ToArray());
    }

    /// <summary>
    /// Alpha 8 is not zero, so this also holds that very faint pixels count as invisible.
    /// </summary>
    [Fact]
    public void APictureWithNothingVisibleGivesNoCard() =>
        Assert.Null(ShipyardWheelPicture.WCardPixels(Box(40, 40, 20, 20, 8), 0, 40, 180));

    [Fact]
    public void AHullEndTakesOnlyItsOwnEndOfThePicture()
    {
        ShipyardDrawn.Hull hull = ShipyardDrawn.NewHull(ShipyardDrawn.Types[0].Key, 40);
        ShipyardSprite sprite = ShipyardDrawn.Sprite(ShipyardDrawn.HullId(hull))!;
        Assert.Equal((0, sprite.W), ShipyardWheelPicture.WEndColumns(sprite, hull, null));
        (int b0, int b1) = ShipyardWheelPicture.WEndColumns(sprite, hull, "bow");
        (int s0, int s1) = ShipyardWheelPicture.WEndColumns(sprite, hull, "stern");
        Assert.Equal(sprite.W, b1);
        Assert.Equal(0, s0);
        // The two ranges may overlap in the middle third: at 300 columns the bow must start after
        // 100 and the stern end before 200.
        Assert.True(b0 > sprite.W / 3 && s1 < 2 * sprite.W / 3, $"bow from {b0}, stern to {s1} of {sprite.W}");
    }

    /// <summary>
    /// Not a plain clamp: a tier of 5.5 comes out at 5, as does one of 4.
    /// </summary>
    [Theory]
    [InlineData("tier", false, 4, 5)]
    [InlineData("tier", false, 5.5f, 5)]
    [InlineData("tier", false, 8, 8)]
    [InlineData("tier", false, 24, 10)]
    [InlineData("tier", true, 12, 7)]
    [InlineData("dome", false, 12, 10)]
    [InlineData("steps", false, 18, 12)]
    [InlineData("boat", false, 10, 10)]
    public void APartsCardShowsItShortEnoughToRead(string kind, bool bridge, float len, float shown)
    {
        var template = new ShipyardDrawn.Part { Kind = kind, Len = len, Bridge = bridge };
        ShipyardDrawn.Part card = ShipyardDrawn.ParsePart(ShipyardWheelPicture.WCardPartId(template))!;
        Assert.Equal(shown, card.Len, 3);
        // Wheel items pass their own part to the same call, so shortening must work on a copy.
        Assert.Equal(len, template.Len);
    }

    [Fact]
    public void EveryPartOfEverySectionHasACardPicture()
    {
        for (int s = 0; s < ShipyardWheelTables.Sections.Length; s++)
        {
            foreach (ShipyardWheelItem item in ShipyardWheelTables.Sections[s].Items)
            {
                ShipyardSprite? sprite = item.Art is { } art ? ShipyardArt.Sprite(art) : ShipyardDrawn.Sprite(ShipyardWheelPicture.WCardPartId(item.P!));
                Assert.True(sprite is { Px: not null }, $"{ShipyardWheelTables.Sections[s].Name}/{item.Key}: nothing drawn");
                (byte[] _, int w, int h) = ShipyardWheelPicture.WCardPixels(sprite!, 0, sprite!.W, 180)
                    ?? throw new Xunit.Sdk.XunitException($"{item.Key}: nothing visible");
                // Only the longer side needs 20 pixels, so a long flat part such as 180 × 12
                // passes.
                Assert.True(w <= 180 && h <= 180 && Math.Max(w, h) >= 20, $"{item.Key}: card {w} × {h}");
            }
        }
    }
}
