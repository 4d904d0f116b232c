using System.Numerics;
using Divuvo.Plane;

namespace Divuvo.Tests.Plane.Looks;

/// <summary>The streaks that make speed visible: how many a second, where in the view they stand, and how a gust
/// sweeps them across it.</summary>
public sealed class PlaneSpeedStreakTests
{
    private static readonly Vector2 Centre = new(1000f, 150f);
    private const float Half = 40f, Width = 142f;

    private static (PlaneDots Dots, float Debt) Fly(bool gust, float speed, float seconds, Func<float, float> seaAt)
    {
        var dots = new PlaneDots(4000);
        var random = new Random(20261014);
        float debt = 0f;
        const float dt = 1f / 60f;
        for (float t = 0f; t < seconds - (dt / 2f); t += dt)
        {
            debt = DivuvoPlaneLooks.SpeedStreaks(dots, random, seaAt, debt, speed, dt, gust, Centre, Half, Width);
        }

        return (dots, debt);
    }

    private static float NoSea(float x) => float.NaN;

    /// <summary>At full speed (65 m/s and over) 16 a second stand still in the front quarter of the view; in a gust 40
    /// a second race right across it; at half speed half as many come. The fraction owed carries on, so the count
    /// follows the seconds flown and not the frames.</summary>
    [Theory]
    [InlineData(false, 65f, 16)]
    [InlineData(false, 130f, 16)]
    [InlineData(false, 32.5f, 8)]
    [InlineData(true, 65f, 40)]
    [InlineData(true, 32.5f, 20)]
    public void StreaksComeWithSpeedAndAGustSweepsThemAcrossTheView(bool gust, float speed, int perSecond)
    {
        (PlaneDots dots, float debt) = Fly(gust, speed, 10f, NoSea);
        Assert.InRange(dots.Made, (perSecond * 10) - 1, perSecond * 10);
        Assert.InRange(debt, 0f, 1f);
        float left = float.MaxValue, right = float.MinValue;
        for (int i = 0; i < dots.Count; i++)
        {
            PlaneDot dot = dots[i];
            left = MathF.Min(left, dot.At.X);
            right = MathF.Max(right, dot.At.X);
            Assert.InRange(dot.At.Y, Centre.Y - (0.95f * Half) - 0.01f, Centre.Y + (0.95f * Half) + 0.01f);
            if (gust)
            {
                Assert.InRange(dot.Velocity.X, 35f, 60f);
                Assert.InRange(dot.Life, 0.5f, 0.8f);
                Assert.Equal(190, dot.Colour.A);
            }
            else
            {
                Assert.Equal(Vector2.Zero, dot.Velocity);
                Assert.InRange(dot.Life, 0.9f, 1.4f);
                Assert.Equal(150, dot.Colour.A);
            }
        }

        // Without a gust they stand in the front quarter (centre to a quarter width ahead of it) for the plane to
        // pass; a gust lays them from half a width behind the centre to beyond its front edge.
        if (gust)
        {
            Assert.True(left < Centre.X - (0.3f * Width) && right > Centre.X + (0.5f * Width), $"gust streaks span {left:0}..{right:0}");
        }
        else
        {
            Assert.True(left >= Centre.X + (0.5f * Width) - 0.01f && right <= Centre.X + (0.75f * Width) + 0.01f, $"streaks span {left:0}..{right:0}");
        }
    }

    /// <summary>A streak is never laid in the sea nor within 1.5 m over it.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void NoStreakLiesOnTheSea(bool gust)
    {
        const float sea = 150f;
        (PlaneDots dots, _) = Fly(gust, 80f, 10f, _ => sea);
        Assert.True(dots.Made > 0, "streaks above the sea still come");
        for (int i = 0; i < dots.Count; i++)
        {
            Assert.True(dots[i].At.Y >= sea + 1.5f, $"a streak at {dots[i].At.Y:0.00} m over a sea at {sea} m");
        }
    }

    [Fact]
    public void AStandingPlaneMakesNoStreaks()
    {
        (PlaneDots dots, float debt) = Fly(true, 0f, 5f, NoSea);
        Assert.Equal(0, dots.Made);
        Assert.Equal(0f, debt);
    }
}
