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
            ("_halfCircles", F("_halfCircles"), Expect.Array(24)),
            ("fire _burns", ToolFields.Of(tool.Fire, "_burns"), Expect.Array(4)),
            ("fire _look", ToolFields.Of(tool.Fire, "_look"), Expect.Number(1)),
            ("fire _zones", ToolFields.Of(tool.Fire, "_zones"), Expect.Array(8)),
            ("fire _wallHeat", ToolFields.Of(tool.Fire, "_wallHeat"), Expect.Array(96)),
            ("_heats", F("_heats"), Expect.Array(16)),
            ("_escalateAt", F("_escalateAt"), Expect.NegativeInfinity),
            ("_swallowAt", F("_swallowAt"), Expect.NegativeInfinity),
            ("_swallowEndAt", F("_swallowEndAt"), Expect.NegativeInfinity),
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
