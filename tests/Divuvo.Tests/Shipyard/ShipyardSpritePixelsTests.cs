using Divuvo.Shipyard.Draw;
using Divuvo.Shipyard.Draw.Drawn;

namespace Divuvo.Tests.Shipyard;

/// <summary>A picture laid smaller onto another keeps its ink: the name on a drawn hull, painted at 16 pixels a cell,
/// goes onto the ship's exterior and the dock cards at a few pixels a cell, and its thin letters ("i", "l", "t") must
/// come along instead of falling between the pixels a one-in-several pick reads.</summary>
public sealed class ShipyardSpritePixelsTests
{
    public static TheoryData<string, int> Shrinks => new()
    {
        { "iiiiiiii", 2 },
        { "iiiiiiii", 3 },
        { "iiiiiiii", 4 },
        { "iiiiiiii", 5 },
        { "Liner #1", 4 },
        { "Titanic", 6 },
    };

    [Theory]
    [MemberData(nameof(Shrinks))]
    public void ANameLaidSmallerKeepsItsInk(string name, int shrink)
    {
        string hull = ShipyardDrawn.HullId(ShipyardDrawn.NewHull(ShipyardDrawn.Types[0].Key, 0));
        ShipyardDrawn.NameMark mark = ShipyardDrawn.Name(hull, name, 1) ?? throw new Xunit.Sdk.XunitException("no name mark");
        byte[] src = ShipyardSpritePixels.Bytes(mark.Sprite, false);
        int sw = mark.Sprite.W, sh = mark.Sprite.H;
        // Whole blocks only, so the picture's ink and the smaller one's cover the same ground.
        int w = sw / shrink, h = sh / shrink;
        var cut = new byte[w * shrink * h * shrink * 4];
        for (int y = 0; y < h * shrink; y++)
        {
            Array.Copy(src, 4 * y * sw, cut, 4 * y * w * shrink, 4 * w * shrink);
        }

        var dst = new byte[w * h * 4];
        ShipyardSpritePixels.Over(dst, w, h, cut, w * shrink, h * shrink, 0, 0, w, h);

        double ink = 0, laid = 0;
        for (int i = 3; i < cut.Length; i += 4)
        {
            ink += cut[i];
        }

        for (int i = 3; i < dst.Length; i += 4)
        {
            laid += dst[i] * (double)(shrink * shrink);
        }

        Assert.True(ink > 0, "the name drew nothing");
        Assert.InRange(laid / ink, 0.97, 1.03);
    }

    [Fact]
    public void APictureLaidAtItsOwnSizeIsCopiedPixelForPixel()
    {
        var src = new byte[3 * 2 * 4];
        for (int i = 0; i < src.Length; i++)
        {
            src[i] = (byte)(i % 4 == 3 ? 255 : 17 * i);
        }

        var dst = new byte[src.Length];
        ShipyardSpritePixels.Over(dst, 3, 2, src, 3, 2, 0, 0, 3, 2);
        Assert.Equal(src, dst);
    }
}
