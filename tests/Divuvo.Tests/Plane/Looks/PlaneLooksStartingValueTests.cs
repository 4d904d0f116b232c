/*
 * Pins the values the plane's looks hold straight after construction, plus two fixed capacities,
 * without opening a window or running a frame.
 */
using Divuvo.Plane;
using Divuvo.Tests.Host;
using static Divuvo.Tests.Host.Expect;

namespace Divuvo.Tests.Plane.Looks;

/// <summary>What the plane's looks hold before the first flight.</summary>
public sealed class PlaneLooksStartingValueTests
{
    [Fact]
    public void ThePlanesLooksStartAtTheirStartingValues()
    {
        // All five collaborators are null, so this passes only while the constructor and the
        // members read below never dereference them.
        var looks = new DivuvoPlaneLooks(null!, null!, null!, null!, null!);
        Expect.All(
        [
            Row(looks.BundleSpots.Count, Number(0)),
            Row(DivuvoPlaneLooks.FeelPointsCapacity, Number(12)),
            Row(looks.LooksMarks.StartSmoke, Number(-1)),
            Row(looks.LooksMarks.PropVertex, Number(-1)),
            Row(looks.LooksMarks.SweepStepped, Number(1)),
            Row(looks.LooksMarks.SwingEnd, Number(-1)),
        ]);
    }

    [Fact]
    public void TheEffectBitPoolHoldsNinetySixSlots() => Assert.Equal(96, PlaneVfxBits.Capacity);
}
