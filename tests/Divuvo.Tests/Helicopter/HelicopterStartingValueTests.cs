/*
 * Pins the state of newly built helicopter objects before a frame has run. The first test builds a
 * helicopter without a host and compares a table of values, each row pairing an actual value with
 * its expectation; the second does the same for the beam field and its tractor with plain asserts.
 * Changing a default, a pool size or a marker in the helicopter code means changing its row here.
 */
using Divuvo.Helicopter;
using Divuvo.Helicopter.Ufo;
using Divuvo.Tests.Host;
using static Divuvo.Tests.Host.Expect;

namespace Divuvo.Tests.Helicopter;

/// <summary>What a freshly made helicopter holds before its first episode: pools at their sizes, numbers, texts and the "not yet" markers its readers test for.</summary>
public sealed class HelicopterStartingValueTests
{
    [Fact]
    public void TheHelicopterStartsAtItsStartingValues()
    {
        var heli = new DivuvoHelicopter();
        // The time markers lie far in the past so that "how long since" comes out large from the
        // start: at clock 0, a bite at -1000 is 1000 old, and one at negative infinity is
        // infinitely old. The -1 lengths cannot equal a real array length, so an empty mask or
        // topology still differs from one not yet taken.
        Expect.All(
        [
            Row(DivuvoHelicopter.ScaleOption, Number(1)),
            Row(heli.Scale, Number(1)),
            Row(heli.SpeedScale, Number(1)),
            Row(heli.Departure.LeaveSide, Number(1)),
            Row(heli.ToolToGoBackTo(), Named("Smash")),
            Row(heli.HandedOverAt, NegativeInfinity),
            Row(heli.Departure.UnparkedAt, NegativeInfinity),
            Row(heli.Camera.CameraSubjectFrame, Number(-1000)),
            Row(heli.Camera.CameraTakenAt, Number(-1000)),
            Row(DivuvoHelicopterHazards.MaxWrecks, Number(6)),
            Row(heli.Hazards.Wrecks.Length, Number(0)),
            Row(DivuvoHelicopterHazards.CirclesMost, Number(32)),
            Row(DivuvoHelicopterHazards.RecentMost, Number(8)),
            Row(heli.Hazards.LastCrash, Text("")),
            Row(DivuvoHelicopterCargo.MaxCargo, Number(8)),
            Row(DivuvoHelicopterHazards.MaxDots, Number(760)),
            Row(DivuvoHelicopterHazards.MaxBlades, Number(40)),
            Row(heli.Ship.Solid, Array(512)),
            Row(heli.Ship.Debris, Array(128)),
            Row(heli.Ship.Cloth, Array(256)),
            Row(DivuvoHelicopterShipSense.TopStartColumns, Number(512)),
            Row(heli.Ship.ClothMaskLength, Number(-1)),
            Row(heli.Ship.ClothMask, Array(0)),
            Row(DivuvoHelicopterClaw.TrackMost, Number(24)),
            Row(DivuvoHelicopterClaw.RootsMost, Number(16)),
            Row(heli.Claw.ClawTopologyLength, Number(-1)),
            Row(heli.Claw.ClawParents, Array(0)),
            Row(heli.Claw.ClawSizes, Array(0)),
            Row(heli.Claw.ClawTopology, AllBits),
            Row(heli.Tools.LastBites.BurOffAt, Number(-1000)),
            Row(heli.Tools.LastBites.SawBiteAt, Number(-1000)),
            Row(heli.Tools.LastBites.DrillBiteAt, Number(-1000)),
        ]);
    }

    [Fact]
    public void TheSaucersBeamFieldAndTractorStartAtTheirStartingValues()
    {
        // The field needs a world to be built, and the tractor needs the field, so the fake comes
        // first.
        var field = new DivuvoBeamField(new Ufo.BeamFieldTests.FakeBeamWorld());
        Assert.Equal(8, DivuvoBeamField.RecentMost);
        Assert.Equal(1f, field.Strength);
        // -1 lies below a count that starts at zero, so it cannot pass for a first sample.
        Assert.Equal(-1, new DivuvoBeamTractor(field).SampledAt);
    }
}
