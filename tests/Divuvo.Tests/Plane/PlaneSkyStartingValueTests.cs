using Divuvo.Plane;

namespace Divuvo.Tests.Plane;

/// <summary>What the plane's sky holds before the first flight: no cabin windows laid out yet.</summary>
public sealed class PlaneSkyStartingValueTests
{
    [Fact]
    public void ThePlanesSkyStartsWithNoCabinWindows() => Assert.Empty(new DivuvoPlaneSky().CabinWindowXs);
}
