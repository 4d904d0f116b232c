/*
 * Checks a freshly made launch feature against a table of field names and expected starting
 * values. The names are plain strings, so renaming a field there means renaming it here as well.
 */
using Divuvo.Shipyard;
using Divuvo.Tests.Host;

namespace Divuvo.Tests.Shipyard;

/// <summary>What the shipyard and its launch timings hold before the first launch: the "not yet" markers and unmeasured timings.</summary>
public sealed class ShipyardLaunchStartingValueTests
{
    /// <summary>
    /// The markers start at -1 and the measurements at NaN, so zero stays free to be a real value.
    /// NaN needs an expectation of its own because it never equals itself under the == operator.
    /// </summary>
    [Fact]
    public void TheShipyardAndItsLaunchTimingsStartAtTheirStartingValues() => FeatureStartingValues.Check(new DivuvoShipyardLaunch(),
        [
            ("_shipyardDeletedWhileMaking", Expect.EmptySet),
            ("_coverSource", Expect.Text("navy")),
            ("_shipyardOpenWatchFrom", Expect.Number(-1)),
            ("_shipyardWorldUnderYard", Expect.Number(-1)),
            ("_shipyardCycleLeft", Expect.Number(-1)),
            ("_shipyardTrialWait", Expect.Number(-1)),
            ("_shipyardSwitch", Expect.Number(-1)),
            ("_shipyardFrameWindowFrom", Expect.Number(-1)),
            ("_shipyardCycleAt", Expect.NaN),
            ("_shipyardSunkLoad", Expect.NaN),
            ("_qaLaunchTotalMs", Expect.NaN),
            ("_qaLaunchLoadMs", Expect.NaN),
            ("_qaLaunchBuildMs", Expect.NaN),
            ("_qaLaunchShelfMs", Expect.NaN),
            ("_qaLaunchPressMs", Expect.NaN),
            ("_qaLaunchMaxFrameMs", Expect.NaN),
            ("_qaLaunchSeaMaxFrameMs", Expect.NaN),
            ("_qaReturnMaxFrameMs", Expect.NaN),
            ("_qaReturnCallMs", Expect.NaN),
        ]);
}
