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

    /// <summary>A drop of spray falls as it flies and fades out; a streak of wind keeps its speed and is drawn out
    /// fourteen times its height, faint as it comes and goes and full at the middle of its life.</summary>
    [Fact]
    public void SprayFallsAsItFliesAndAStreakKeepsItsSpeedDrawnOutFourteenTimesItsHeight()
    {
        var dots = new PlaneDots(8);
        dots.Add(new Vector2(0f, 10f), new Vector2(30f, 6f), 1f, 1f, 1f, new Color32(240, 248, 255, 228), falls: true);
        dots.Add(new Vector2(0f, 20f), new Vector2(40f, 0f), 1f, 1f, 1f, new Color32(255, 255, 255, 190), streak: true);
        var quads = new PlaneQuadList(8);
        var streakAlpha = new List<byte>();
        for (int f = 0; f < 30; f++)
        {
            quads.Begin();
            dots.Step(1f / 60f, quads, default);
            PlaneQuad streak = quads.Quads[1];
            Assert.Equal(14f, Vector2.Distance(streak.A, streak.B) / Vector2.Distance(streak.B, streak.C), 3);
            streakAlpha.Add(streak.Tint.A);
        }

        Assert.True(dots[0].Velocity.Y < 6f - (9.81f * 0.45f), $"the drop falls: vy {dots[0].Velocity.Y}");
        Assert.Equal(new Vector2(40f, 0f), dots[1].Velocity);
        Assert.Equal(20f, dots[1].At.Y, 4);
        Assert.True(streakAlpha[0] < 40 && streakAlpha[^1] > 180, "the streak swells in: " + string.Join(",", streakAlpha));
    }
}
