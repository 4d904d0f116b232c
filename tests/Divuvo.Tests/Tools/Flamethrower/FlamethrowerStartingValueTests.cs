using Divuvo.Tests.Host;
using Divuvo.Tests.Support;
using Divuvo.Tools.Flamethrower;
using static Divuvo.Tests.Host.Expect;

namespace Divuvo.Tests.Tools.Flamethrower;

/// <summary>What the flamethrower of a freshly made host holds before it ran: its pools at their sizes, its strength
/// and reach, its aim along +x and the "not yet" markers.</summary>
[Collection("ShipDataStatics")]
public sealed class FlamethrowerStartingValueTests
{
    [Fact]
    public void TheFlamethrowerStartsAtItsStartingValues()
    {
        using var harness = new HostHarness(data => new FakeHostSession(data), toolWarmup: true);
        DivuvoFlamethrowerTool tool = harness.Host.Flamethrower;
        Expect.All(
        [
            Row(DivuvoFlamethrowerTool.HeatStrength, Number(1.2)),
            Row(DivuvoFlamethrowerTool.PiecesMost, Number(384)),
            Row(DivuvoFlamethrowerTool.HeatsMost, Number(12)),
            Row(DivuvoFlamethrowerTool.PatchesMost, Number(28)),
            Row(tool.Pointing.Direction, Vector(1f, 0f)),
            Row(tool.Pointing.Side, Number(-1)),
        ]);
    }
}
