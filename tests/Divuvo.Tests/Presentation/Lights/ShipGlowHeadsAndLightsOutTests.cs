using System.Numerics;
using Divuvo.Presentation;

namespace Divuvo.Tests.Presentation;

/// <summary>
/// The crew in the portholes and the lights-out watch: a head within reach of a porthole shows as a weighted
/// silhouette (the nearest wins), heads far apart are not used; the crew are told once when most lamps go dark
/// at night and the watch arms again only when the ship is lit up well again.
/// </summary>
public sealed class ShipGlowHeadsAndLightsOutTests
{
    [Theory]
    [InlineData(10f, 5f, 0f, 1f)]
    [InlineData(10.375f, 5f, 0.5f, 0.5f)]
    [InlineData(9.625f, 6.1f, -0.5f, 0.25f)]
    [InlineData(10.8f, 5f, 0f, 0f)]
    [InlineData(10f, 6.2f, 0f, 0f)]
    public void AHeadNearAPortholeGivesItsOffsetAndWeight(float headX, float headY, float offset, float weight)
    {
        var heads = new DivuvoShipGlowHeads();
        heads.SetHeads([new Vector2(-30f, 5f), new Vector2(headX, headY), new Vector2(40f, 5f)], 3);
        Vector2 figure = heads.FigureAt(new Vector3(10f, 5f, 0f));
        Assert.Equal(offset, figure.X, 3);
        Assert.Equal(weight, figure.Y, 3);
    }

    [Fact]
    public void TheNearestHeadWinsAndHeadsSpreadTooFarAreNotUsed()
    {
        var heads = new DivuvoShipGlowHeads();
        heads.SetHeads([new Vector2(10.5f, 5f), new Vector2(10.1f, 5f), new Vector2(9.9f, 5f)], 3);
        Assert.Equal(0.1f / 0.75f, heads.FigureAt(new Vector3(10f, 5f, 0f)).X, 3); // the later equal head does not replace
        heads.SetHeads([new Vector2(10f, 5f), new Vector2(5000f, 5f)], 2);
        Assert.Equal(Vector2.Zero, heads.FigureAt(new Vector3(10f, 5f, 0f)));
        Assert.Equal(0, heads.Buckets);
    }

    [Fact]
    public void TheCrewAreToldOnceWhenTheLightsGoOutAtNight()
    {
        int told = 0;
        var watch = new DivuvoShipLightsOutWatch { LightsOut = () => ++told };
        for (int f = 0; f < 10; f++)
        {
            watch.Observe(20, 1f, 0.05f);
        }
        Assert.True(watch.Observe(7, 1f, 0.05f));
        for (int f = 0; f < 10; f++)
        {
            Assert.False(watch.Observe(7, 1f, 0.05f));
        }
        Assert.Equal(1, told);
        Assert.True(watch.Out);
        watch.Observe(11, 1f, 0.05f); // not more than 11: still out
        Assert.True(watch.Out);
        watch.Observe(18, 1f, 0.05f);
        Assert.False(watch.Out);
        Assert.Equal(1, watch.LightsOutCount);
    }

    [Theory]
    [InlineData(20, 7, 0.29f, false)]
    [InlineData(11, 2, 1f, false)]
    [InlineData(20, 8, 1f, false)]
    [InlineData(20, 7, 0.3f, true)]
    public void LightsOutNeedsADarkNightAndAFallFromTwelveOrMore(int peak, int lit, float night, bool goesOut)
    {
        var watch = new DivuvoShipLightsOutWatch();
        watch.Observe(peak, night, 0.05f);
        Assert.Equal(goesOut, watch.Observe(lit, night, 0.05f));
    }
}
