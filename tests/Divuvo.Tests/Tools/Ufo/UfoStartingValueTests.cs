using Divuvo.Tests.Host;
using Divuvo.Tests.Support;
using Divuvo.Tools.Ufo;
using static Divuvo.Tests.Host.Expect;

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
        Expect.All(
        [
            Row(DivuvoUfoFire.BurnsMost, Number(4)),
            Row(tool.Fire.Burns, Array(4)),
            Row(DivuvoUfoFire.Look, Number(1)),
            Row(DivuvoUfoFire.ZoneCapacity, Number(8)),
            Row(DivuvoUfoFire.WallHeatColumns, Number(96)),
            Row(tool.SwallowTimes.EscalateAt, NegativeInfinity),
            Row(tool.SwallowTimes.SwallowAt, NegativeInfinity),
            Row(tool.SwallowTimes.HideAt, PositiveInfinity),
        ]);
    }
}
