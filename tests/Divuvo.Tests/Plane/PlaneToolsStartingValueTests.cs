using Divuvo.Plane;

namespace Divuvo.Tests.Plane;

/// <summary>What the plane's tools hold before the first flight: three dynamite charges to place.</summary>
public sealed class PlaneToolsStartingValueTests
{
    [Fact]
    public void ThePlaneToolsStartWithThreeCharges() => Assert.Equal(3, new DivuvoPlaneTools().ChargesLeft);
}
