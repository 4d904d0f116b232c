using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Plane;

namespace Divuvo.Tests.Plane.Looks;

/// <summary>The sea's hold on the plane's dots: a thrown piece falls and ends where it meets the water, ringing it
/// once; a foam streak rides on the waves; a spark or a piece still rising is left alone.</summary>
public sealed class PlaneDotsSeaTests
{
    private static bool Swell(float x, out float y)
    {
        y = 2f + MathF.Sin(x * 0.1f);
        return true;
    }

    [Fact]
    public void AThrownPieceFallsEndsOnTheWaterAndRingsItOnceWhileFoamRidesTheWaves()
    {
        var dots = new PlaneDots(16);
        dots.Add(new Vector2(10f, 12f), new Vector2(3f, 6f), 5f, 0.5f, 0.4f, new Color32(232, 236, 242, 255), debris: true);
        dots.Add(new Vector2(20f, 12f), new Vector2(3f, 6f), 5f, 0.5f, 0.4f, new Color32(255, 214, 120, 255));
        dots.Add(new Vector2(30f, 9f), new Vector2(-1f, 0f), 5f, 0.3f, 0.4f, new Color32(255, 255, PlaneDots.SeaStreakBlue, 200));
        var rings = new List<Vector2>();
        float rose = 0f;
        for (int f = 0; f < 4 * 60; f++)
        {
            dots.Step(1f / 60f, null, default);
            dots.Settle(Swell, rings.Add);
            rose = MathF.Max(rose, dots[0].At.Y);
        }

        Assert.True(rose > 12.5f, $"the piece is thrown up first: to {rose} m");
        Assert.Single(rings);
        Swell(rings[0].X, out float sea);
        Assert.Equal(sea, rings[0].Y, 3);
        Assert.True(dots[0].Age >= dots[0].Life, "the piece ends in the sea");
        Assert.True(dots[1].At.Y > 20f, "a spark does not fall");
        Swell(dots[2].At.X, out float under);
        Assert.Equal(under + 0.04f, dots[2].At.Y, 3);
    }
}
