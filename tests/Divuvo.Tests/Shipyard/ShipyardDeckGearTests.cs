using Divuvo.Shipyard.Draw;
using Divuvo.Shipyard.Draw.Drawn;
using Divuvo.Shipyard.Model;

namespace Divuvo.Tests.Shipyard;

/// <summary>Deck gear as drawn: a raked funnel leans aft above an upright collar and only the white one wears the
/// red band; a banner's word is centred on its cloth, scaled down to fit a short banner, and an empty word leaves the
/// cloth bare; the cloth is marked as canvas, the posts are not.</summary>
[Collection(DrawnCacheCollection.Name)]
public class ShipyardDeckGearTests
{
    private static ShipyardSprite Draw(string id) =>
        ShipyardDrawn.MakePart(id, ShipyardDrawn.ParsePart(id) ?? throw new Xunit.Sdk.XunitException("no part: " + id), finish: false, picture: true)!;

    private static bool Near(Rgba32 p, int r, int g, int b) => p.A > 200 && Math.Abs(p.R - r) + Math.Abs(p.G - g) + Math.Abs(p.B - b) < 30;

    [Theory]
    [InlineData("white", 0f, true)]
    [InlineData("white", 15f, true)]
    [InlineData("buff", 15f, false)]
    [InlineData("black", 0f, false)]
    public void AFunnelLeansAftByItsRakeAboveAnUprightCollar(string colour, float rake, bool redBand)
    {
        ShipyardSprite s = Draw($"d:funnel?w=2&h=9&rake={rake}&color={colour}");
        float x0 = (s.Def!.footL + s.Def.footR) / 2, deck = s.Def.foot;
        // The funnel's top band: its dark colour in the rows a metre below the top.
        (int r, int g, int b) band = colour == "black" ? (0x16, 0x18, 0x1c) : (0x24, 0x26, 0x2e);
        float top = deck - 9 * 16;
        var xs = new List<int>();
        for (int y = (int)(top + 6); y < (int)(top + 14); y++)
        {
            for (int x = 0; x < s.W; x++)
            {
                if (Near(s.Px![y * s.W + x], band.r, band.g, band.b))
                {
                    xs.Add(x);
                }
            }
        }

        Assert.NotEmpty(xs);
        float lean = (float)xs.Average() - x0;
        Assert.InRange(lean, -MathF.Tan(rake * MathF.PI / 180) * (9 * 16 - 10) - 4, -MathF.Tan(rake * MathF.PI / 180) * (9 * 16 - 14) + 4);

        // The collar at the foot stands upright, centred, whatever the rake.
        var collar = Enumerable.Range(0, s.W).Where(x => s.Px![(int)(deck - 4) * s.W + x].A > 200).ToList();
        Assert.InRange((collar.Min() + collar.Max()) / 2f - x0, -2, 2);

        int red = s.Px!.Count(p => Near(p, 0xd2, 0x3a, 0x30));
        Assert.True(redBand ? red > 100 : red == 0, $"{red} red pixels on a {colour} funnel");
    }

    [Theory]
    [InlineData(12f, "SALE", false)]
    [InlineData(6f, "WWWWWW", true)]
    [InlineData(6f, "", false)]
    public void ABannersWordSitsOnItsClothScaledToFit(float len, string word, bool scaled)
    {
        Func<string?> was = ShipyardDrawn.BannerWordSource;
        ShipyardDrawn.BannerWordSource = () => word;
        try
        {
            ShipyardSprite s = Draw($"d:banner?len={len}");
            float x0 = (s.Def!.footL + s.Def.footR) / 2, deck = s.Def.foot;
            float a = x0 + (0.5f - len / 2) * 16, b = x0 + (len / 2 - 0.5f) * 16;
            // The word's ink, between the red borders at the top and the foot of the cloth.
            var ink = new List<(int X, int Y)>();
            for (int y = (int)(deck - 3.7f * 16); y < (int)(deck - 1.9f * 16); y++)
            {
                for (int x = 0; x < s.W; x++)
                {
                    Rgba32 p = s.Px![y * s.W + x];
                    if (p.A > 200 && p.R > 110 && p.G < 90 && p.B < 90)
                    {
                        ink.Add((x, y));
                    }
                }
            }

            if (word.Length == 0)
            {
                Assert.Empty(ink);
            }
            else
            {
                Assert.NotEmpty(ink);
                float left = ink.Min(i => i.X), right = ink.Max(i => i.X) + 1;
                Assert.True(left >= a && right <= b, $"the word runs off the cloth: {left}..{right} outside {a}..{b}");
                Assert.InRange((left + right) / 2 - x0, -2, 2);
                float room = (b - a) - 0.7f * 16;
                if (scaled)
                {
                    Assert.InRange(right - left, room * 0.9f, room + 1);
                }

                // The capitals are 20 px tall at full size, centred 2.8 m up; scaled, they keep their proportions.
                float height = ink.Max(i => i.Y) + 1 - ink.Min(i => i.Y);
                Assert.InRange((ink.Max(i => i.Y) + 1 + ink.Min(i => i.Y)) / 2f, deck - 2.8f * 16 - 2, deck - 2.8f * 16 + 2);
                Assert.True(scaled ? height < 18 : Math.Abs(height - 20) <= 2, $"capitals {height} px tall");
            }

            // The cloth is canvas in the sprite's materials; the posts are the part's own wood.
            Assert.Equal(1, s.Mat![(int)(deck - 2.8f * 16) * s.W + (int)x0]);
            Assert.Equal(0, s.Mat[(int)(deck - 2.8f * 16) * s.W + (int)(x0 - (len / 2 - 0.25f) * 16)]);
        }
        finally
        {
            ShipyardDrawn.BannerWordSource = was;
        }
    }
}
