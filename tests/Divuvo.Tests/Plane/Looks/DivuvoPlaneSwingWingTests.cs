using System.Numerics;
using Divuvo.Plane;
using static Divuvo.Native.NativeApi;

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

    /// <summary>Vertices laid out round the pivot and carried into the world by a known turn, scale and shift (the
    /// picture's y flipped, as the airframe draws it); the fit recovers that map, and its world point of the swept
    /// tip is where the map puts it.</summary>
    private static ShipRenderVertex[] Airframe(Vector2 shift, float degrees, float metresPerPixel, int columns, int rows, bool line = false)
    {
        DivuvoPlaneSwingWing wing = DivuvoPlaneSwingWing.Tomcat;
        float c = MathF.Cos(degrees * MathF.PI / 180f), s = MathF.Sin(degrees * MathF.PI / 180f);
        var points = new List<ShipRenderVertex>();
        for (int i = 0; i < columns; i++)
        {
            for (int j = 0; j < rows; j++)
            {
                var offset = new Vector2(-60f + 120f * i / Math.Max(1, columns - 1), line ? 0f : -40f + 80f * j / Math.Max(1, rows - 1));
                Vector2 picture = wing.Pivot + offset;
                var local = new Vector2(offset.X, -offset.Y) * metresPerPixel;
                Vector2 world = shift + new Vector2(local.X * c - local.Y * s, local.X * s + local.Y * c);
                points.Add(new ShipRenderVertex { X = world.X, Y = world.Y, U = picture.X / wing.Exterior.X, V = 1f - picture.Y / wing.Exterior.Y });
            }
        }

        return [.. points];
    }

    [Theory]
    [InlineData(8, 6, false, 0, true)]
    [InlineData(2, 3, false, 0, true)]
    [InlineData(8, 6, false, 5, false)]
    [InlineData(12, 1, true, 0, false)]
    public void TheFitRecoversTheAirframesMapOrGivesNone(int columns, int rows, bool line, int only, bool fits)
    {
        DivuvoPlaneSwingWing wing = DivuvoPlaneSwingWing.Tomcat;
        ShipRenderVertex[] points = Airframe(new Vector2(30f, 12f), 20f, 0.02f, columns, rows, line);
        var chosen = new List<int>();
        DivuvoPlaneSwingWingView.Seek(wing, points, chosen);
        Assert.Equal(points.Length, chosen.Count);
        if (only > 0)
        {
            // A handful spread over the grid, not on one line: still too few.
            chosen = chosen.Where((_, k) => k % 5 == 0).Take(only).ToList();
        }

        Assert.Equal(fits, DivuvoPlaneSwingWingView.Fit(wing, points, chosen, out Vector2 origin, out Vector2 px, out Vector2 py, out float rms));
        if (fits)
        {
            Assert.Equal(30f, origin.X, 3);
            Assert.Equal(12f, origin.Y, 3);
            Assert.Equal(20f, MathF.Atan2(px.Y, px.X) * 180f / MathF.PI, 2);
            Assert.True(px.X * py.Y - px.Y * py.X < 0f, "the picture's y runs down the world");
            Assert.Equal(0.02f, px.Length(), 4);
            Assert.InRange(rms, 0f, 1e-3f);
        }
    }
}
