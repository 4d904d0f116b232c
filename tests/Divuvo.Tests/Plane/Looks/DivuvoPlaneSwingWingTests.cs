using System.Numerics;
using Divuvo.Plane;

namespace Divuvo.Tests.Plane.Looks;

/// <summary>The Tomcat's swing wing: its sweep by airspeed, its geometry and the law it blends.</summary>
public sealed class DivuvoPlaneSwingWingTests
{
    [Theory]
    [InlineData(40f, 0f)]
    [InlineData(62f, 0f)]
    [InlineData(78.5f, 0.5f)]
    [InlineData(95f, 1f)]
    [InlineData(130f, 1f)]
    public void TheWingSweepsBetween62And95(float air, float sweep) =>
        Assert.Equal(sweep, DivuvoPlaneSwingWing.Tomcat.SweepFor(air), 4);

    [Fact]
    public void AWingWithOneAirNeverSweeps() =>
        Assert.Equal(0f, (DivuvoPlaneSwingWing.Tomcat with { SweptAir = 62f }).SweepFor(120f));

    /// <summary>Fully swept, the picture stays as drawn; fully spread, a point on the axis at distance d ends at
    /// d x span, turned by the spread turn the other way in picture space.</summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    [InlineData(0.5f)]
    public void APointOnTheAxisIsStretchedAndTurnedBySweep(float sweep)
    {
        DivuvoPlaneSwingWing wing = DivuvoPlaneSwingWing.Tomcat;
        Vector2 axis = Vector2.Normalize(wing.Tip - wing.Pivot);
        float d = Vector2.Distance(wing.Tip, wing.Pivot);
        Vector2 moved = wing.At(wing.Tip, sweep) - wing.Pivot;
        float span = wing.SpreadSpan + (1f - wing.SpreadSpan) * sweep, turn = wing.SpreadTurn * (1f - sweep);
        Assert.Equal(d * span, moved.Length(), 3);
        float turned = MathF.Atan2(moved.Y, moved.X) - MathF.Atan2(axis.Y, axis.X);
        Assert.Equal(-turn, turned * 180f / MathF.PI, 2);
    }

    /// <summary>The blended law is the spread profile at 0, the plane's own at 1, halfway between at 0.5; fields the
    /// wing does not touch stay the plane's own.</summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void TheLawBlendsHandlingBetweenSpreadAndSwept(float sweep)
    {
        DivuvoPlaneSwingWing wing = DivuvoPlaneSwingWing.Tomcat;
        PlaneFlightLaw.Profile own = PlaneFlightLaw.Tomcat(swept: true), into = new();
        wing.Blend(own, sweep, into);
        Assert.Equal(wing.Spread.Stall + (own.Stall - wing.Spread.Stall) * sweep, into.Stall, 4);
        Assert.Equal(wing.Spread.SpeedFloor + (own.SpeedFloor - wing.Spread.SpeedFloor) * sweep, into.SpeedFloor, 4);
        Assert.Equal(wing.Spread.NoseAccel + (own.NoseAccel - wing.Spread.NoseAccel) * sweep, into.NoseAccel, 4);
        Assert.Equal(own.CruiseAir, into.CruiseAir);
        Assert.Equal(own.ThrustToWeight, into.ThrustToWeight);
    }

    [Fact]
    public void OnlyTheTomcatHasASwingWing()
    {
        foreach (string id in DivuvoPlaneHangar.Order)
        {
            Assert.Equal(id == "f14", DivuvoPlaneSwingWing.For(id) is not null);
        }

        Assert.StartsWith("spread<62 swept>95 travel=3.0s turn=28 span=0.50 spread_law[cruise_air=117.2", DivuvoPlaneSwingWing.Tomcat.Describe());
    }
}
