using Divuvo.Plane;
using Divuvo.Tests.Host;

namespace Divuvo.Tests.Plane;

/// <summary>What the plane's sky holds before the first flight: no cabin windows laid out yet.</summary>
public sealed class PlaneSkyStartingValueTests
{
    [Fact]
    public void ThePlanesSkyStartsWithNoCabinWindows() => FeatureStartingValues.Check(new DivuvoPlaneSky(),
        [
            ("_sevWindowX", Expect.Array(0)),
        ]);
}
