using Divuvo.Plane;
using Divuvo.Tests.Host;

namespace Divuvo.Tests.Plane;

/// <summary>What plane flight and plane mode hold before the first flight: engines on, the pilot's speed, empty queues and the "not yet" markers.</summary>
public sealed class PlaneFlightStartingValueTests
{
    [Fact]
    public void PlaneFlightAndModeStartAtTheirStartingValues() => FeatureStartingValues.Check(new DivuvoPlaneFlight(),
        [
            ("_planeEnginesOn", Expect.Number(1)),
            ("_planePilotSpeed", Expect.Number(65)),
            ("_planeSpool", Expect.Number(0.44)),
            ("_planeAirCreakIn", Expect.Number(6)),
            ("_planeAirTickIn", Expect.Number(4)),
            ("_planeEntryLastTap", Expect.Text("none")),
            ("_flightMainShare", Expect.Number(1)),
            ("_planeRebasedAt", Expect.Number(-10)),
            ("_planeSputterIn", Expect.Number(1)),
            ("_planeEngineRefs", Expect.List(12)),
            ("_planeSettings", Expect.List(0)),
            ("_planeSelectEntries", Expect.List(0)),
            ("_planeShipBackLastTap", Expect.Text("none")),
            ("_planeWarmMaterials", Expect.List(4)),
            ("_planeSlamAsked", Expect.Number(-1)),
            ("_planeElevatorControl", Expect.Number(-1)),
            ("_planeTelegraphControl", Expect.Number(-1)),
            ("_planeAirLayer", Expect.Number(-1)),
            ("_planeCaptionAge", Expect.Number(-1)),
            ("_planeCameraWreckOrtho", Expect.Number(-1)),
            ("_planeCameraTopFrame", Expect.Number(-1)),
            ("_planeEntryWantedAt", Expect.Number(-1)),
            ("_planeExitDrawnFrame", Expect.Number(-1)),
            ("_planeExitLoadFrame", Expect.Number(-1)),
            ("_planeMotorFireAge", Expect.Number(-1)),
            ("_planeSinceImpact", Expect.Number(-1)),
            ("_planeGustSince", Expect.Number(-1)),
            ("_planeFeelReadoutHigh", Expect.Number(-1)),
            ("_planeFeelReadoutAsked", Expect.Number(-1)),
            ("_planeEngineVertex", Expect.Number(-1)),
            ("_planeNearestIndex", Expect.Number(-1)),
            ("_planeVeilDrawnFrame", Expect.Number(-1)),
            ("_planeVeilLoadFrame", Expect.Number(-1)),
            ("_planeVeilAlphaAtLoad", Expect.Number(-1)),
            ("_planeEntryAge", Expect.Number(-1)),
            ("_planeWarmFrame", Expect.Number(-1)),
            ("_planeWarmMs", Expect.Number(-1)),
            ("_seaGovernorLevelAtPlane", Expect.Number(-1)),
            ("_planeAirRound", Expect.AllBits),
            ("_planeAirLastY", Expect.NaN),
            ("_planeEntryOpenedAt", Expect.NaN),
            ("_planeLastAdAt", Expect.NaN),
            ("_planeStartX", Expect.NaN),
            ("_planeAirLastCaption", Expect.Text("")),
            ("_planeLastAdVerdict", Expect.Text("")),
            ("_planeWarmWhat", Expect.Text("")),
            ("_planeAirReadoutKey", Expect.SmallestInt),
        ]);
}
