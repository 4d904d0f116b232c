using Divuvo.Shipyard.Draw.Drawn;
using Divuvo.Shipyard.View.Wheels;

namespace Divuvo.Tests.Shipyard.View.Wheels;

/// <summary>How a wheel entry's name is broken for two lines, and the name mark's pixels as its texture takes them.</summary>
[Collection(DrawnCacheCollection.Name)]
public sealed class ShipyardWheelNameLinesTests
{
    [Theory]
    [InlineData("CARRIER ISLAND", "CARRIER\nISLAND")]
    [InlineData("ВОЕННЫЙ КОРАБЛЬ", "ВОЕННЫЙ\nКОРАБЛЬ")]
    [InlineData("10 COMPARTMENTS", "10\nCOMPARTMENTS")]
    [InlineData("SHIP OF THE LINE", "SHIP OF\nTHE LINE")]
    [InlineData("RETTUNGSBOOTE", null)]
    [InlineData(" TRAILING", null)]
    [InlineData("LEADING ", null)]
    public void ANameBreaksAtTheSpaceNearestItsMiddleAndOneWordNotAtAll(string name, string? expected) =>
        Assert.Equal(expected, ShipyardWheelPicture.TwoLines(name));

    /// <summary>The first smaller level as the graphics card makes it: each texel the plain mean of four, colour and
    /// alpha apart.</summary>
    private static byte[] HalfLevel(byte[] rgba, int w, int h, out int hw, out int hh)
    {
        hw = w / 2;
        hh = h / 2;
        var half = new byte[hw * hh * 4];
        for (int y = 0; y < hh; y++)
        {
            for (int x = 0; x < hw; x++)
            {
                for (int c = 0; c < 4; c++)
                {
                    int sum = 0;
                    for (int k = 0; k < 4; k++)
                    {
                        sum += rgba[4 * ((2 * x + k % 2) + (2 * y + k / 2) * w) + c];
                    }

                    half[4 * (x + y * hw) + c] = (byte)((sum + 2) / 4);
                }
            }
        }

        return half;
    }

    [Fact]
    public void TheNamesSmallerLevelsKeepTheLettersInkWhereTheyThinOut()
    {
        var mark = ShipyardDrawn.Name("d:hull?t=liner&len=47", "Liner #1", 0)!;
        var sprite = mark.Sprite;
        byte[] shown = ShipyardWheelPicture.NameTextureBytes(sprite);
        byte[] half = HalfLevel(shown, sprite.W, sprite.H, out int hw, out int hh);
        // Every texel of the level that is partly covered shows the ink's light colour: none goes dark, as it did
        // when the clear texels' black was averaged in (the "i" of a 47 m hull went out against its black side).
        int partly = 0;
        float darkest = 1;
        for (int k = 0; k < hw * hh; k++)
        {
            if (half[4 * k + 3] is > 0 and < 255)
            {
                partly++;
                float lum = (0.3f * half[4 * k] + 0.59f * half[4 * k + 1] + 0.11f * half[4 * k + 2]) / 255f;
                darkest = MathF.Min(darkest, lum);
            }
        }

        Assert.True(partly > 20, $"only {partly} partly covered texels: the name was not drawn");
        Assert.True(darkest > 0.75f, $"a partly covered texel of the name's smaller level is dark (luminance {darkest:F2}); the ink is light");
    }
}
