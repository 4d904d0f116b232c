using Divuvo.Tests.Host;
using Divuvo.Tests.Support;
using Divuvo.Tools.Ufo;

namespace Divuvo.Tests.Tools.Ufo;

/// <summary>What the saucer of a freshly made host holds before it ran: its pools at their sizes, its looks, the "not
/// yet" and "never" markers of its clocks, and its burns' starting values.</summary>
[Collection("ShipDataStatics")]
public sealed class UfoStartingValueTests
{
    [Fact]
    public void TheSaucerStartsAtItsStartingValues()
    {
        using var harness = new HostHarness(data => new FakeHostSession(data), toolWarmup: true);
        DivuvoUfoTool tool = harness.Host.Ufo;
        object? F(string name) => ToolFields.Of(tool, name);
        Expect.All(
        [
            ("_beamed", F("_beamed"), Expect.Array(48)),
            ("_beamedBig", F("_beamedBig"), Expect.Array(48)),
            ("_pilotFace", F("_pilotFace"), Expect.Number(1)),
            ("_pilotScale", F("_pilotScale"), Expect.Number(1)),
            ("_halfCircles", F("_halfCircles"), Expect.Array(24)),
            ("fire _burns", ToolFields.Of(tool.Fire, "_burns"), Expect.Array(4)),
            ("fire _look", ToolFields.Of(tool.Fire, "_look"), Expect.Number(1)),
            ("fire _zones", ToolFields.Of(tool.Fire, "_zones"), Expect.Array(8)),
            ("fire _shapes", ToolFields.Of(tool.Fire, "_shapes"), Expect.Array(8)),
            ("fire _published", ToolFields.Of(tool.Fire, "_published"), Expect.Vector(-1f, 0f, 0f, 0f)),
            ("fire _left", ToolFields.Of(tool.Fire, "_left"), Expect.List(0)),
            ("fire _right", ToolFields.Of(tool.Fire, "_right"), Expect.List(0)),
            ("fire _wallBest", ToolFields.Of(tool.Fire, "_wallBest"), Expect.Array(96)),
            ("fire _wallHeat", ToolFields.Of(tool.Fire, "_wallHeat"), Expect.Array(96)),
            ("_aimLook", F("_aimLook"), Expect.Named("Focus")),
            ("_heats", F("_heats"), Expect.Array(16)),
            ("_peopleUpAt", F("_peopleUpAt"), Expect.Number(-1)),
            ("_quietFrame", F("_quietFrame"), Expect.Number(-1)),
            ("_pilotWreck", F("_pilotWreck"), Expect.Number(-1)),
            ("_countTextNumber", F("_countTextNumber"), Expect.Number(-1)),
            ("_letGoAt", F("_letGoAt"), Expect.NegativeInfinity),
            ("_tipUntil", F("_tipUntil"), Expect.NegativeInfinity),
            ("_sweepUntil", F("_sweepUntil"), Expect.NegativeInfinity),
            ("_sweepFrom", F("_sweepFrom"), Expect.NegativeInfinity),
            ("_chargedAt", F("_chargedAt"), Expect.NegativeInfinity),
            ("_shotAt", F("_shotAt"), Expect.NegativeInfinity),
            ("_shotEndAt", F("_shotEndAt"), Expect.NegativeInfinity),
            ("_ringAt", F("_ringAt"), Expect.NegativeInfinity),
            ("_escalateAt", F("_escalateAt"), Expect.NegativeInfinity),
            ("_swallowAt", F("_swallowAt"), Expect.NegativeInfinity),
            ("_swallowEndAt", F("_swallowEndAt"), Expect.NegativeInfinity),
            ("_burpAt", F("_burpAt"), Expect.NegativeInfinity),
            ("_swallowGulpAt", F("_swallowGulpAt"), Expect.NegativeInfinity),
            ("_swallowTraceAt", F("_swallowTraceAt"), Expect.NegativeInfinity),
            ("_countIdle", F("_countIdle"), Expect.PositiveInfinity),
            ("_countPopAge", F("_countPopAge"), Expect.PositiveInfinity),
            ("_hideAt", F("_hideAt"), Expect.PositiveInfinity),
            ("_pieceSumX", F("_pieceSumX"), Expect.Array(0)),
            ("_pieceSumY", F("_pieceSumY"), Expect.Array(0)),
            ("_pieceSolid", F("_pieceSolid"), Expect.Array(0)),
            ("_aimOldX", F("_aimOldX"), Expect.Array(0)),
            ("_aimOldY", F("_aimOldY"), Expect.Array(0)),
            ("_aimNewX", F("_aimNewX"), Expect.Array(0)),
            ("_aimNewY", F("_aimNewY"), Expect.Array(0)),
        ]);
    }
}
