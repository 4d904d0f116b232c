using Divuvo.Plane;
using Divuvo.Tests.Host;

namespace Divuvo.Tests.Plane;

/// <summary>What the plane's tools hold before the first flight: three dynamite charges to place.</summary>
public sealed class PlaneToolsStartingValueTests
{
    [Fact]
    public void ThePlaneToolsStartWithThreeCharges() => FeatureStartingValues.Check(new DivuvoPlaneTools(),
        [
            ("_planeChargesLeft", Expect.Number(3)),
        ]);
}
