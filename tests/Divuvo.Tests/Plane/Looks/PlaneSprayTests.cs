using Divuvo.Plane;

namespace Divuvo.Tests.Plane.Looks;

/// <summary>The sea's answer to the plane: the wash's spray rate by height and speed, the splash's spray by impact
/// speed.</summary>
public sealed class PlaneSprayTests
{
    [Theory]
    [InlineData(0f, 1f, 0f)] // 45 m up or higher: no wash
    [InlineData(1f, 1f, 370f)] // at the surface at 65 m/s or more
    [InlineData(1f, 0.5f, 185f)] // at half that speed
    [InlineData(0.25f, 1f, 71.25f)] // about 34 m up: the square root keeps a thin wash
    public void TheWashThickensTowardTheSurfaceAndWithSpeed(float low, float k, float rate) =>
        Assert.Equal(rate, DivuvoPlaneLooks.WashSprayRate(low, k), 2);

    [Theory]
    [InlineData(40f, 110)]
    [InlineData(90f, 110)]
    [InlineData(195f, 165)]
    [InlineData(300f, 220)]
    [InlineData(900f, 220)]
    public void TheSplashGrowsWithTheImpactSpeed(float kmh, int spray) => Assert.Equal(spray, DivuvoPlaneLooks.SplashSprayCount(kmh));
}
