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
            ("_mainStrength", F("_mainStrength"), Expect.Number(1)),
            ("updraft _recent", ToolFields.Of(tool.Updraft, "_recent"), Expect.Array(12)),
            ("_gulpAt", F("_gulpAt"), Expect.NegativeInfinity),
        ]);
    }
}
