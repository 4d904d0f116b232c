using Divuvo.Plane;
using Divuvo.Tests.Host;

namespace Divuvo.Tests.Plane;

/// <summary>What the plane's damage and each of its parts hold before the first flight: pools at their sizes, numbers,
/// texts and the "not yet" markers.</summary>
public sealed class PlaneDamageStartingValueTests
{
    [Fact]
    public void ThePlanesDamageStartsAtItsStartingValues()
    {
        var damage = new DivuvoPlaneDamage();
        FeatureStartingValues.Check(damage,
        [
            ("_planeBoltLandAt", Expect.Array(4)),
            ("_planeBoltLandVertex", Expect.Array(4)),
            ("_planeMotorFlames", Expect.List(6)),
            ("_planeBoltLast", Expect.Text("")),
            ("_planeBoltHoleVertex", Expect.Number(-1)),
            ("_planeBoltHoleAt", Expect.Number(-1)),
            ("_planeBoltAimAt", Expect.Number(-1)),
            ("_planeBoltStruckBefore", Expect.Number(-1)),
            ("_planeBoltStruckClear", Expect.Number(-1)),
        ]);
        FeatureStartingValues.Check(damage.Burning, [("_planeBurns", Expect.List(24))]);
        FeatureStartingValues.Check(damage.Crack,
        [
            ("_planeCracks", Expect.List(0)),
            ("_planeTearLeft", Expect.List(0)),
            ("_planeCrackUnanchored", Expect.EmptySet),
            ("_planeCrackLast", Expect.Text("")),
            ("_planeTearSeam", Expect.Number(-1)),
            ("_planeTornSeam", Expect.Number(-1)),
            ("_planeTornAfter", Expect.Number(-1)),
            ("_planeTornAlt", Expect.Number(-1)),
            ("_planeSpringPointFrame", Expect.Number(-1)),
            ("_planeSpringPoint", Expect.Array(0)),
            ("_planeCrackColdUntil", Expect.Array(0)),
        ]);
        FeatureStartingValues.Check(damage.Grid,
        [
            ("_planeCellPoint", Expect.Array(0)),
            ("_planePointColumn", Expect.Array(0)),
            ("_planePointRow", Expect.Array(0)),
            ("_planeSeamPoint", Expect.Array(0)),
        ]);
        FeatureStartingValues.Check(damage.FireLighting,
        [
            ("_planeFlameAt", Expect.Array(64)),
            ("_planeFlameWeight", Expect.Array(64)),
            ("_planeFireX", Expect.Array(4)),
            ("_planeFireY", Expect.Array(4)),
            ("_planeFireWeight", Expect.Array(4)),
        ]);
        FeatureStartingValues.Check(damage.Wounds,
        [
            ("_planeWoundFrom", Expect.Array(8)),
            ("_planeWoundWay", Expect.Array(8)),
            ("_planeWoundFromSet", Expect.Array(8)),
            ("_woundsOnHole", Expect.EmptySet),
        ]);
        FeatureStartingValues.Check(damage.Lattice,
        [
            ("_latticeKnown", Expect.EmptySet),
            ("_latticeBaseSprings", Expect.EmptySet),
            ("_latticeNewPoints", Expect.List(64)),
            ("_latticeLastCount", Expect.Number(-1)),
        ]);
        FeatureStartingValues.Check(damage.Roots,
        [
            ("_planeRootVertex", Expect.Array(64)),
            ("_planeRootScale", Expect.Array(64)),
        ]);
        FeatureStartingValues.Check(damage.Scorch,
        [
            ("_planeScorched", Expect.List(128)),
            ("_planeHurts", Expect.List(8)),
            ("_planeHot", Expect.List(64)),
            ("_planeScorch", Expect.Array(0)),
        ]);
        FeatureStartingValues.Check(damage.Sea,
        [
            ("_seaProbe", Expect.Array(48)),
            ("_seaProbeY", Expect.Array(48)),
        ]);
    }
}
