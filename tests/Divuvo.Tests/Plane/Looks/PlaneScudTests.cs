using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Plane;

namespace Divuvo.Tests.Plane.Looks;

/// <summary>Low scud streaming past the plane: how often a group comes, what a group is at each height, and how the
/// puffs part round the plane.</summary>
public sealed class PlaneScudTests
{
    /// <summary>Groups come every 3.2 m of travel with the view centred 117.5 m over the sea, every 20 m far from it.</summary>
    [Theory]
    [InlineData(117.5f, 0f, 60f, 3.2f)]
    [InlineData(127.5f, 10f, 60f, 3.2f)]
    [InlineData(117.5f + 41.25f, 0f, 60f, 11.6f)]
    [InlineData(400f, 0f, 60f, 20f)]
    [InlineData(20f, 0f, 30f, 20f)]
    public void ScudGroupsComeOftenestWithTheViewInTheScudBand(float centreY, float sea, float half, float gap) =>
        Assert.Equal(gap, DivuvoPlaneLooks.ScudGap(centreY, sea, half), 3);

    /// <summary>With the view's half height 0 every group lies at the view's centre: in the band each has three large
    /// dense puffs; at 60 m three in ten are skipped and the rest have two small thin ones; below 14 m there are none.</summary>
    [Theory]
    [InlineData(120f, 3, 1f, 18f * 0.8f, 34f * 1.1f, 215)]
    [InlineData(60f, 2, 0.7f, 8f * 0.8f, 15f * 1.1f, 140)]
    [InlineData(13f, 0, 0f, 0f, 0f, 0)]
    public void AScudGroupIsThickInTheBandThinOutsideItAndNoneLow(float height, int puffs, float made, float smallest, float largest, int leastAlpha)
    {
        var random = new Random(7);
        var scud = new PlaneDots(4000);
        int groups = 0, total = 0;
        for (int i = 0; i < 1000; i++)
        {
            int n = DivuvoPlaneLooks.ScudGroup(scud, random, height, 0f, 500f, 0f, 300f, 100f);
            Assert.True(n == 0 || n == puffs, $"a group of {n} puffs at {height} m");
            groups += n > 0 ? 1 : 0;
            total += n;
        }

        Assert.InRange(groups / 1000f, made - 0.05f, made + 0.05f);
        for (int k = 0; k < total; k++)
        {
            PlaneDot puff = scud[k];
            Assert.InRange(puff.Size0, smallest, largest);
            Assert.True(puff.Colour.R == 255 && puff.Colour.A >= leastAlpha && puff.FadeIn > 0f, "a white smoke puff");
            Assert.True(puff.At.X > 500f, "it enters beyond the view's right edge");
            Assert.True(puff.Life * 100f / 2.4f >= 300f, "it lives long enough to cross the view");
        }
    }

    [Fact]
    public void ScudPartsRoundThePlaneAndLeavesOtherDotsAlone()
    {
        var dots = new PlaneDots();
        var white = new Color32(255, 255, 255, 230);
        dots.Add(new Vector2(0f, 5f), Vector2.Zero, 5f, 20f, 24f, white, 0.05f);
        dots.Add(new Vector2(0f, -5f), Vector2.Zero, 5f, 20f, 24f, white, 0.05f);
        dots.Add(new Vector2(0f, 5f), Vector2.Zero, 5f, 2f, 3f, white, 0.05f);
        dots.Add(new Vector2(0f, 5f), Vector2.Zero, 5f, 20f, 24f, new Color32(90, 88, 88, 170), 0.05f);
        dots.Add(new Vector2(0f, 5f), Vector2.Zero, 5f, 20f, 24f, white);
        dots.Add(new Vector2(40f, 5f), Vector2.Zero, 5f, 20f, 24f, white, 0.05f);
        dots.PartScud(Vector2.Zero, new Vector2(16f, 12f), 0.1f, 100f);
        Assert.Equal(new Vector2(9f, 9f), dots[0].Velocity);
        Assert.Equal(new Vector2(9f, -9f), dots[1].Velocity);
        for (int k = 2; k < 6; k++)
        {
            Assert.Equal(Vector2.Zero, dots[k].Velocity);
        }
    }
}
