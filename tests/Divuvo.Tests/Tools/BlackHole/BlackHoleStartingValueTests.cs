using Divuvo.Tests.Host;
using Divuvo.Tests.Support;
using Divuvo.Tools.BlackHole;

namespace Divuvo.Tests.Tools.BlackHole;

/// <summary>What the black hole of a freshly made host holds before it ran: its pools at their sizes, its strengths
/// and the "not yet" markers, and its updraft's ring of placements.</summary>
[Collection("ShipDataStatics")]
public sealed class BlackHoleStartingValueTests
{
    [Fact]
    public void TheBlackHoleStartsAtItsStartingValues()
    {
        using var harness = new HostHarness(data => new FakeHostSession(data), toolWarmup: true);
        DivuvoBlackHoleTool tool = harness.Host.BlackHole;
        object? F(string name) => ToolFields.Of(tool, name);
        Expect.All(
        [
            ("_bits", F("_bits"), Expect.Array(420)),
            ("_fountains", F("_fountains"), Expect.Array(4)),
            ("_chunkFrom", F("_chunkFrom"), Expect.Array(10)),
            ("_dropFrom", F("_dropFrom"), Expect.Array(10)),
            ("_mainStrength", F("_mainStrength"), Expect.Number(1)),
            ("_tearStrength", F("_tearStrength"), Expect.Number(1)),
            ("_tuneHold", F("_tuneHold"), Expect.Number(1)),
            ("_tuneReach", F("_tuneReach"), Expect.Number(2.6)),
            ("updraft _recent", ToolFields.Of(tool.Updraft, "_recent"), Expect.Array(12)),
            ("_onForced", F("_onForced"), Expect.Number(-1)),
            ("_framesToPicture", F("_framesToPicture"), Expect.Number(-1)),
            ("_downFrame", F("_downFrame"), Expect.Number(-1)),
            ("_dentFrame", F("_dentFrame"), Expect.Number(-1)),
            ("_look", F("_look"), Expect.Number(-1)),
            ("_lookForced", F("_lookForced"), Expect.Number(-1)),
            ("_crowdedUntil", F("_crowdedUntil"), Expect.NegativeInfinity),
            ("_kickAt", F("_kickAt"), Expect.NegativeInfinity),
            ("_gulpAt", F("_gulpAt"), Expect.NegativeInfinity),
        ]);
    }
}
