/*
 * Pins the depth a seabed gives at x, the shallow stretches found from that depth, and the outline
 * of an iceberg. DepthAt is checked as a curve through the points with BumpsAt added, so the curve
 * tests either add the bumps to the expected depth or build a seabed from points alone.
 * DivuvoWorldRefuges.Of is then checked on whole seabeds. The iceberg tests need no seabed: a
 * placement comes first, and the profile reads its span and top from it.
 */
using Divuvo.World;

namespace Divuvo.Tests.World;

/// <summary>The shape-keeping seabeds, their shallow refuges and the iceberg's shape.</summary>
public sealed class WorldSeabedTests
{
    public static TheoryData<string, double, double> WorkedDepths => new()
    {
        { "antarctica", 0, 517.596 },
        { "antarctica", 1000, 808.454 },
        { "bermuda", 0, 83.818 },
        { "bermuda", 700, 1388.974 },
        { "bermuda", -3600, 42.675 },
    };

    [Theory]
    [MemberData(nameof(WorkedDepths))]
    public void TheSeabedsGiveTheirWorkedDepths(string id, double x, double depth) =>
        Assert.Equal(depth, DivuvoWorlds.Find(id)!.Seabed!.DepthAt(x), 3);

    [Fact]
    public void TheAntarcticCurveAtTheCentreIsMostlyCurveWithTheBumpsOnTop()
    {
        DivuvoWorldSeabed seabed = DivuvoWorldSeabeds.Antarctica;
        Assert.Equal(4.888, seabed.BumpsAt(0), 3);
        // The two parts add up to the worked depth at 0: 512.708 + 4.888 = 517.596.
        Assert.Equal(512.708, seabed.DepthAt(0) - seabed.BumpsAt(0), 3);
    }

    /// <summary>
    /// The bumps go on varying past the last point, so only the curve is held at 520.
    /// </summary>
    [Theory]
    [InlineData(-5000)]
    [InlineData(-10000)]
    [InlineData(7000)]
    public void BeyondItsEndsASeabedKeepsItsEndDepthPlusTheBumps(double x) =>
        Assert.Equal(520 + DivuvoWorldSeabeds.Antarctica.BumpsAt(x), DivuvoWorldSeabeds.Antarctica.DepthAt(x), 9);

    [Theory]
    [InlineData(-2960)]
    [InlineData(-2940)]
    [InlineData(-2920)]
    [InlineData(-2905)]
    public void BetweenTwoPointsOfEqualDepthTheCurveStaysLevel(double x) =>
        Assert.Equal(612 + DivuvoWorldSeabeds.Antarctica.BumpsAt(x), DivuvoWorldSeabeds.Antarctica.DepthAt(x), 9);

    [Fact]
    public void TheCurveNeverOvershootsItsPoints()
    {
        // Taking over the points alone leaves the bumps unset; they could carry the depth past its
        // neighbouring points and hide what the curve does.
        DivuvoWorldSeabed plain = new() { Points = DivuvoWorlds.BermudaSeabed.Points };
        System.Numerics.Vector2[] p = plain.Points;
        for (int i = 0; i + 1 < p.Length; i++)
        {
            double lo = Math.Min(p[i].Y, p[i + 1].Y), hi = Math.Max(p[i].Y, p[i + 1].Y);
            for (int k = 1; k < 8; k++)
            {
                double d = plain.DepthAt(p[i].X + (p[i + 1].X - p[i].X) * k / 8.0);
                Assert.InRange(d, lo - 1e-6, hi + 1e-6);
            }
        }
    }

    [Fact]
    public void ASeabedWithARepeatedXFailsOnItsFirstQuery()
    {
        // The constructor accepts the points; the order is checked in DepthAt, and x = 5 is
        // refused although it lies between two well-ordered points.
        var bad = new DivuvoWorldSeabed { Points = [new(0, 10), new(0, 20), new(10, 30)] };
        Assert.Equal("A world's seabed points must go in order of x", Assert.Throws<InvalidOperationException>(() => bad.DepthAt(5)).Message);
    }

    [Fact]
    public void TheTrenchHasTwoRefugesAndTheShelvesJustDeeperAreNone()
    {
        DivuvoWorldStretch[] refuges = DivuvoWorldRefuges.Of(DivuvoWorlds.BermudaSeabed, 40f);
        Assert.Equal([new DivuvoWorldStretch(-650, -357.5), new DivuvoWorldStretch(2475, 3035)], refuges);
        // A repeated query hands back the same array, so a caller that changed it would change
        // later answers too.
        Assert.Same(refuges, DivuvoWorldRefuges.Of(DivuvoWorlds.BermudaSeabed, 40f));
        Assert.Empty(DivuvoWorldRefuges.Of(DivuvoWorlds.BermudaSeabed, 0f));
        Assert.Empty(DivuvoWorldRefuges.Of(null, 40f));
    }

    [Fact]
    public void ARefugeStillOpenAtTheWorldsEndClosesThere()
    {
        var ramp = new DivuvoWorldSeabed { Points = [new(-5000, 100), new(5000, 0)] };
        DivuvoWorldStretch refuge = Assert.Single(DivuvoWorldRefuges.Of(ramp, 20f));
        Assert.Equal(5000, refuge.To);
        // The start is the first sample under the limit: one step of 2.5 earlier the floor is
        // still 20 or deeper.
        Assert.True(ramp.DepthAt(refuge.From) < 20 && ramp.DepthAt(refuge.From - 2.5) >= 20);
    }

    [Fact]
    public void AnIcebergIsPlacedForTheShipWithItsLeastLengthAndDraught()
    {
        var berg = new DivuvoWorldIceberg();
        DivuvoWorldIcebergPlacement at = DivuvoWorldIcebergPlacement.ForShip(berg, 0.5f, 10f, 0.3f);
        // The bow is 0.5 + 10 = 10.5, while the draught of 0.3 is raised to the least one, 1.5.
        Assert.Equal((10.5f, 89f, 1.5f), (at.BowX, at.Length, at.Draught));
        Assert.True(at.IsValid);
        Assert.False(new DivuvoWorldIcebergPlacement(float.NaN, 10f, 1f).IsValid);
        DivuvoWorldIcebergProfile.Span(berg, at, out float near, out float far);
        Assert.Equal(10.5f + 8.9f, near, 3);
        Assert.Equal(10.5f + 8.9f + 0.48f * 89f, far, 3);
    }

    [Fact]
    public void TheIcebergsTopFollowsItsSpurMountainAndFarSlope()
    {
        var ram = new DivuvoWorldIceberg();
        var wall = new DivuvoWorldIceberg { Form = DivuvoWorldIcebergShape.Wall };
        // With the bow at 0 and a length of 100 the ice spans 10 to 58, both ends included; 9 and
        // 58.5 fall outside and give NaN.
        var at = new DivuvoWorldIcebergPlacement(0f, 100f, 10f);
        Assert.Equal(-5.5f, DivuvoWorldIcebergProfile.TopAt(ram, at, 10f, 500f), 4);
        Assert.Equal(100f * 0.12f * 0.1f, DivuvoWorldIcebergProfile.TopAt(wall, at, 10f, 500f), 4);
        Assert.Equal(12f, DivuvoWorldIcebergProfile.TopAt(ram, at, 27f, 500f), 3);
        Assert.Equal(-175f, DivuvoWorldIcebergProfile.TopAt(ram, at, 58f, 500f), 3);
        Assert.True(float.IsNaN(DivuvoWorldIcebergProfile.TopAt(ram, at, 9f, 500f)));
        Assert.True(float.IsNaN(DivuvoWorldIcebergProfile.TopAt(ram, at, 58.5f, 500f)));
    }
}
