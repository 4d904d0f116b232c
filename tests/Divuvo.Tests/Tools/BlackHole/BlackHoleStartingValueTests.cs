using Divuvo.Tests.Host;
using Divuvo.Tests.Support;
using Divuvo.Tools.BlackHole;
using static Divuvo.Tests.Host.Expect;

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
        Expect.All(
        [
            Row(DivuvoBlackHoleTool.BitsMost, Number(420)),
            Row(DivuvoBlackHoleTool.MainStrength, Number(1)),
            Row(DivuvoBlackHoleUpdraft.RecentMost, Number(12)),
            Row(tool.GulpAt, NegativeInfinity),
        ]);
    }
}
