/*
 * Pins the state of a freshly constructed plane damage object, together with the fixed capacities
 * of its parts, in one table of value and expectation pairs. Capacities are read from the types
 * and the rest from a single instance on which nothing has been called, so a changed pool size or
 * initialiser shows up here and its row must change with it.
 */
using Divuvo.Plane;
using Divuvo.Tests.Host;
using static Divuvo.Tests.Host.Expect;

namespace Divuvo.Tests.Plane;

/// <summary>What the plane's damage and each of its parts hold before the first flight: pools at their sizes, nothing
/// held yet, texts and the "not yet" markers.</summary>
public sealed class PlaneDamageStartingValueTests
{
    [Fact]
    public void ThePlanesDamageStartsAtItsStartingValues()
    {
        // Built without hosts, and no grid is laid, crack born or frame grown before the rows read
        // it, so they see only what construction leaves behind.
        var damage = new DivuvoPlaneDamage();
        // Counts start at 0 but index-like markers at -1, because 0 can be a real index: seam 0
        // exists, so TearSeam = 0 would name a seam, while a negative value means none is tearing.
        Expect.All(
        [
            Row(DivuvoPlaneDamage.BoltsInFlightMost, Number(4)),
            Row(DivuvoPlaneDamage.MotorFlamesMost, Number(6)),
            Row(damage.BoltLast, Text("")),
            Row(damage.BoltWaits.HoleVertex, Number(-1)),
            Row(damage.BoltWaits.HoleAt, Number(-1)),
            Row(damage.BoltWaits.AimAt, Number(-1)),
            Row(damage.BoltWaits.StruckBefore, Number(-1)),
            Row(damage.BoltStruckClear, Number(-1)),
            Row(PlaneBurns.MaxBurns, Number(24)),
            Row(damage.Burning.Count, Number(0)),
            Row(damage.Crack.Cracks.Count, Number(0)),
            Row(damage.Crack.CrackLast, Text("")),
            Row(damage.Crack.TearSeam, Number(-1)),
            Row(damage.Crack.TornSeam, Text("")),
            Row(damage.Crack.TornAfter, Number(-1)),
            Row(damage.Crack.TornAltitude, Number(-1)),
            Row(damage.Crack.SpringPointFrame, Number(-1)),
            Row(damage.Grid.PointCount, Number(0)),
            Row(DivuvoPlaneDamage.FlamesMost, Number(64)),
            Row(PlaneFireLights.FireLightCapacity, Number(4)),
            Row(PlaneWounds.WoundRibbons, Number(8)),
            Row(damage.Wounds.Count, Number(0)),
            Row(damage.Lattice.BaseSprings, Number(0)),
            Row(PlaneLatticeWatch.NewPointsCapacity, Number(64)),
            Row(damage.Lattice.LastCount, Number(-1)),
            Row(damage.Roots.Count, Number(0)),
            Row(PlaneScorch.ScorchedCapacity, Number(128)),
            Row(PlaneScorch.HurtsCapacity, Number(8)),
            Row(PlaneScorch.HotCapacity, Number(64)),
            Row(damage.Scorch.ScorchedList.Length, Number(0)),
            Row(damage.Scorch.Hurts, Number(0)),
            Row(damage.Scorch.HotRim, Number(0)),
            Row(damage.Scorch.ScorchLength, Number(0)),
            Row(PlaneSeaRings.SeaProbes, Number(48)),
        ]);
    }
}
