using Divuvo.Plane;
using Divuvo.Tests.Host;

namespace Divuvo.Tests.Plane.Looks;

/// <summary>What the plane's looks hold before the first flight.</summary>
public sealed class PlaneLooksStartingValueTests
{
    [Fact]
    public void ThePlanesLooksStartAtTheirStartingValues() => FeatureStartingValues.Check(new DivuvoPlaneLooks(null!, null!, null!, null!),
        [
            ("_planeChargeSpots", Expect.List(0)),
            ("_feelVertex", Expect.List(12)),
            ("_feelOffset", Expect.List(12)),
            ("_feelAt", Expect.List(12)),
            ("_feelStartSmoke", Expect.Number(-1)),
            ("_planePropVertex", Expect.Number(-1)),
            ("_planeSweep", Expect.Number(1)),
            ("_planeSwingEnd", Expect.Number(-1)),
        ]);

    [Fact]
    public void TheEffectBitPoolHoldsNinetySixSlots() => FeatureStartingValues.Check(new PlaneVfxBits(), [("_bits", Expect.Array(96))]);
}
