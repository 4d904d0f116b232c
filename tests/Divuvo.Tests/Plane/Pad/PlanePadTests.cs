using Divuvo.Plane;

namespace Divuvo.Tests.Plane.Pad;

/// <summary>The wind key's gust as the world's wind: a headwind of 18.9 m/s on top of the steady wind for three
/// seconds, falling straight back over 0.8 s.</summary>
public sealed class PlanePadTests
{
    [Theory]
    [InlineData(-1f, -8f)] // none blowing
    [InlineData(0f, -76.04f)] // the blow, against the plane flying to the right
    [InlineData(2.99f, -76.04f)]
    [InlineData(3.4f, -42.02f)] // half way back
    [InlineData(3.8f, -8f)] // over
    public void TheGustIsAHeadwindThatFallsBack(float since, float kmh) => Assert.Equal(kmh, DivuvoPlanePad.GustWind(since, -8f), 2);

    [Fact]
    public void AGustInATailwindWorldStillBlowsAgainstThePlane() => Assert.Equal(8f - 68.04f, DivuvoPlanePad.GustWind(1f, 8f), 2);
}
