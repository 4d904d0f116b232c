using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Plane;

namespace Divuvo.Tests.Plane;

/// <summary>The plane's trail: its nodes, odometer and ribbon, and how strong it is by height.</summary>
public sealed class PlaneTrailTests
{
    private static readonly Color32 White = new(255, 255, 255, 255);

    [Fact]
    public void TheTrailKeepsAtMostItsLimitDroppingTheOldestAndSpacesItsNodes()
    {
        var trail = new DivuvoPlaneTrail();
        for (int i = 0; i <= DivuvoPlaneTrail.Limit; i++)
        {
            trail.Step(0.001f, new Vector2(3f * i, 100f), 1f);
        }

        Assert.Equal(DivuvoPlaneTrail.Limit, trail.Nodes);
        Assert.Equal(3f, trail.NodeAt(0).At.X, 3);
        Assert.Equal(3f * DivuvoPlaneTrail.Limit, trail.NodeAt(DivuvoPlaneTrail.Limit - 1).At.X, 3);

        // A head that stands still adds nothing and runs no odometer; a jump counts at most 12 m.
        float odometer = trail.Odometer;
        trail.Step(0.001f, new Vector2(3f * DivuvoPlaneTrail.Limit, 100f), 1f);
        Assert.Equal(DivuvoPlaneTrail.Limit, trail.Nodes);
        Assert.Equal(odometer, trail.Odometer);
        trail.Step(0.001f, new Vector2(5000f, 100f), 1f);
        Assert.Equal(odometer + 12f, trail.Odometer, 3);
    }

    [Fact]
    public void A_trail_without_the_plane_cloud_shader_is_not_made_and_says_which_shader_is_missing()
    {
        using var shaders = new ShaderRegistry(_ => null);
        var error = Assert.Throws<InvalidOperationException>(() => new DivuvoPlaneTrail(null, shaders));
        Assert.Equal("Missing shader Shaders/Pelwick/PelwickPlaneCloud", error.Message);
    }

    [Fact]
    public void NodesRiseAgeOutAndAWeakStrengthLeavesNone()
    {
        var trail = new DivuvoPlaneTrail();
        trail.Step(0.1f, Vector2.Zero, 0.02f);
        Assert.Equal(0, trail.Nodes);
        trail.Step(0.1f, new Vector2(5f, 0f), 1f);
        trail.Step(1f, new Vector2(6f, 0f), 0f);
        Assert.Equal(DivuvoPlaneTrail.Rise, trail.NodeAt(0).At.Y, 3);
        trail.Step(DivuvoPlaneTrail.Life, new Vector2(7f, 0f), 0f);
        Assert.Equal(0, trail.Nodes);
    }

    [Fact]
    public void TheRibbonRunsFromTheHeadThroughEveryNodeAndHidesWithoutTwoPoints()
    {
        var trail = new DivuvoPlaneTrail();
        trail.Step(0.01f, Vector2.Zero, 1f);
        trail.Draw(Vector2.Zero, drawing: false, 1f, White);
        Assert.Equal(0, trail.DrawnQuads);
        for (int i = 1; i <= 10; i++)
        {
            trail.Step(0.01f, new Vector2(3f * i, 0f), 1f);
        }

        trail.Draw(new Vector2(31f, 0f), drawing: true, 1f, White);
        Assert.Equal(11, trail.DrawnQuads);
        Assert.Equal(24, trail.DrawnVertices);
        trail.Draw(new Vector2(31f, 0f), drawing: false, 1f, White);
        Assert.Equal(10, trail.DrawnQuads);
        trail.Clear();
        Assert.Equal(0, trail.Nodes);
        Assert.Equal(0, trail.DrawnQuads);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)] // the head itself
    [InlineData(0f, 9f, 0.95f)] // full weight 9 m back
    [InlineData(5.5f, 9f, 0f)] // gone at the end of its life
    public void TheRibbonFadesInFromTheHeadAndOutWithAge(float age, float along, float alpha) =>
        Assert.Equal(alpha, DivuvoPlaneTrail.PointAlpha(age, along, 1f), 3);

    [Theory]
    [InlineData(-20f, 0f)]
    [InlineData(-8f, 0f)]
    [InlineData(0f, 0.5f)]
    [InlineData(8f, 1f)]
    public void TheContrailFormsAtItsLineFullSixteenMetresAboveItsStart(float aboveLine, float strength)
    {
        Assert.InRange(DivuvoPlaneAir.ContrailY, 392f, 410f);
        Assert.Equal(strength, DivuvoPlaneContrails.Contrail(DivuvoPlaneAir.ContrailY + aboveLine), 3);
    }

    [Theory]
    [InlineData(50f, 1f, 1f)]
    [InlineData(100f, 0.844f, 0f)] // just inside the low deck's edge
    [InlineData(120f, 0f, 0f)] // in the low deck: none
    [InlineData(170f, 1f, 0f)]
    [InlineData(230f, 0f, 0f)] // in the icy deck: none
    [InlineData(300f, 1f, 0f)]
    public void TheTrailIsSeenOutsideTheDecksAndTheExhaustOnlyLowDown(float y, float seen, float exhaust)
    {
        Assert.Equal(seen, DivuvoPlaneContrails.TrailSeen(y), 3);
        Assert.Equal(exhaust, DivuvoPlaneContrails.ExhaustSeen(y), 3);
    }

    [Fact]
    public void TheBandIsOpaqueInItsMiddleClearAtItsEdgesAndDarkerUnderneath()
    {
        byte[] band = DivuvoPlaneTrail.MakeBand();
        int Alpha(int row, int column) => band[4 * ((row * DivuvoPlaneTrail.BandWidth) + column) + 3];
        int Red(int row, int column) => band[4 * ((row * DivuvoPlaneTrail.BandWidth) + column)];
        Assert.True(Alpha(16, 64) > 200, "opaque in the middle");
        Assert.Equal(0, Alpha(0, 64));
        Assert.Equal(0, Alpha(31, 64));
        Assert.True(Red(8, 64) < Red(24, 64), "darker underneath");
        Assert.Equal(255, Red(24, 64));
    }

    /// <summary>A flying piece of 30 × 6 points a metre apart about (100, 50), and one loose point in no triangle; its
    /// mask marks the piece.</summary>
    private static (Divuvo.Native.NativeApi.ShipRenderVertex[] Points, PlanePieces Mask) Airframe()
    {
        const int columns = 30, rows = 6;
        var points = new Divuvo.Native.NativeApi.ShipRenderVertex[(columns * rows) + 1];
        var indices = new List<uint>();
        for (int c = 0; c < columns; c++)
        {
            for (int r = 0; r < rows; r++)
            {
                points[(c * rows) + r] = new Divuvo.Native.NativeApi.ShipRenderVertex { X = 85f + c, Y = 47f + r };
                if (c + 1 < columns && r + 1 < rows)
                {
                    uint a = (uint)((c * rows) + r), b = a + 1, d = a + rows, e = d + 1;
                    indices.AddRange([a, b, d, b, e, d]);
                }
            }
        }

        points[^1] = new Divuvo.Native.NativeApi.ShipRenderVertex { X = 100f, Y = 45f };
        var mask = new PlanePieces();
        mask.Build(points.Length, indices.ToArray(), indices.Count);
        return (points, mask);
    }

    /// <summary>Vapour streaks come with a hard manoeuvre, up to 34 a second, off the flying piece from 9 m behind its
    /// centre to 6 m ahead and no higher than a metre over it, streaming back at half the plane's speed.</summary>
    [Theory]
    [InlineData(0f, 5f, 0f, 0f)]           // a calm flight sheds none
    [InlineData(4f, 5f, 0f, 17f)]          // a pitch of 4°/s, half the rate
    [InlineData(-8f, 5f, 0f, 34f)]         // either way
    [InlineData(0f, 10.5f, 0f, 17f)]       // a high angle of attack
    [InlineData(0f, 5f, 0.5f, 25.5f)]      // a gust's knock counts half again
    [InlineData(6f, 12f, 1f, 34f)]         // never more than 34
    public void AHardManoeuvreShedsVapourStreaksOffTheWing(float rate, float alpha, float jolt, float perSecond)
    {
        (var points, PlanePieces mask) = Airframe();
        var law = new PlaneFlightLaw { Rate = rate, Alpha = alpha, Jolt = jolt, Cx = 100f, Cy = 49.5f, Vx = 70f };
        var dots = new PlaneDots(4000);
        var random = new Random(20261014);
        float debt = 0f;
        for (int frame = 0; frame < 600; frame++)
        {
            debt = DivuvoPlaneContrails.VapourStreaks(dots, random, debt, 1f / 60f, law, points, mask);
        }

        // Of the 181 points 64 are of the piece and within reach (16 columns, 4 rows): that share of the tries owed
        // over 10 s becomes a streak.
        float expected = perSecond * 10f * 64f / 181f;
        Assert.InRange(dots.Made, expected * 0.75f, (expected * 1.25f) + 0.5f);
        for (int k = 0; k < dots.Count; k++)
        {
            PlaneDot dot = dots[k];
            Assert.InRange(dot.At.X, 91f, 106f);
            Assert.InRange(dot.At.Y, 47.4f, 50.9f);
            Assert.Equal(new Vector2(38.5f, 0.4f), dot.Velocity);
            Assert.InRange(dot.Life, 0.25f, 0.45f);
            Assert.Equal(150, dot.Colour.A);
        }
    }
}
