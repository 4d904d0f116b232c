using Divuvo.Helicopter;
using Divuvo.Tests.Host;

namespace Divuvo.Tests.Helicopter;

/// <summary>What a freshly made helicopter holds before its first episode: pools at their sizes, numbers, texts and the "not yet" markers its readers test for.</summary>
public sealed class HelicopterStartingValueTests
{
    [Fact]
    public void TheHelicopterStartsAtItsStartingValues()
    {
        var heli = new DivuvoHelicopter();
        FeatureStartingValues.Check(heli,
        [
            ("_heliScaleOption", Expect.Number(1)),
            ("_heliScale", Expect.Number(1)),
            ("_heliSpeedScale", Expect.Number(1)),
            ("_heliLeaveSide", Expect.Number(1)),
            ("_heliToolBefore", Expect.Named("Smash")),
            ("_heliHandedOverAt", Expect.NegativeInfinity),
            ("_heliUnparkedAt", Expect.NegativeInfinity),
        ]);
        FeatureStartingValues.Check(heli.Camera,
        [
            ("_heliCameraSubjectFrame", Expect.Number(-1000)),
            ("_heliCameraTakenAt", Expect.Number(-1000)),
        ]);
        FeatureStartingValues.Check(heli.Hazards,
        [
            ("_heliWrecks", Expect.Array(6)),
            ("_heliCentres", Expect.Array(32)),
            ("_heliRadii", Expect.Array(32)),
            ("_heliRecentBlasts", Expect.Array(8)),
            ("_heliRecentBolts", Expect.Array(8)),
            ("_heliLastCrash", Expect.Text("")),
        ]);
        FeatureStartingValues.Check(heli.Cargo,
        [
            ("_heliCargo", Expect.Array(8)),
        ]);
        FeatureStartingValues.Check(heli.Pieces,
        [
            ("_heliDots", Expect.Array(760)),
            ("_heliBlades", Expect.Array(40)),
        ]);
        FeatureStartingValues.Check(heli.Ship,
        [
            ("_heliSolid", Expect.Array(512)),
            ("_heliDebris", Expect.Array(128)),
            ("_heliCloth", Expect.Array(256)),
            ("_heliTop", Expect.Array(512)),
            ("_heliClothMaskLength", Expect.Number(-1)),
            ("_heliClothMask", Expect.Array(0)),
        ]);
        FeatureStartingValues.Check(heli.Claw,
        [
            ("_heliClawTrack", Expect.Array(24)),
            ("_heliClawTrack0", Expect.Array(24)),
            ("_heliClawRoots", Expect.Array(16)),
            ("_heliClawTopologyLength", Expect.Number(-1)),
            ("_heliClawParents", Expect.Array(0)),
            ("_heliClawSizes", Expect.Array(0)),
            ("_heliClawHeld", Expect.Array(0)),
            ("_heliClawTopology", Expect.AllBits),
        ]);
        FeatureStartingValues.Check(heli.Tools,
        [
            ("_heliBurDir", Expect.Vector(1f, 0f)),
            ("_heliBurOffAt", Expect.Number(-1000)),
            ("_heliSawBiteAt", Expect.Number(-1000)),
            ("_heliDrillBiteAt", Expect.Number(-1000)),
        ]);
    }

    [Fact]
    public void TheSaucersBeamFieldAndTractorStartAtTheirStartingValues()
    {
        var field = new Divuvo.Helicopter.Ufo.DivuvoBeamField(new Ufo.BeamFieldTests.FakeBeamWorld());
        FeatureStartingValues.Check(field, [("_recent", Expect.Array(8))]);
        Assert.Equal(1f, field.Strength);
        FeatureStartingValues.Check(new Divuvo.Helicopter.Ufo.DivuvoBeamTractor(field), [("_clock", Expect.Number(-1))]);
    }
}
