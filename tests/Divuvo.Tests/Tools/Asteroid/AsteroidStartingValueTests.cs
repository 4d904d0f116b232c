using Divuvo.Tests.Host;
using Divuvo.Tests.Support;
using Divuvo.Tools.Asteroid;
using static Divuvo.Tests.Host.Expect;

namespace Divuvo.Tests.Tools.Asteroid;

/// <summary>What the asteroid of a freshly made host holds before it ran: its pools at their sizes and no launch yet.</summary>
[Collection("ShipDataStatics")]
public sealed class AsteroidStartingValueTests
{
    [Fact]
    public void TheAsteroidStartsAtItsStartingValues()
    {
        using var harness = new HostHarness(data => new FakeHostSession(data), toolWarmup: true);
        DivuvoAsteroidTool tool = harness.Host.Asteroid;
        Expect.All(
        [
            Row(DivuvoAsteroidTool.RocksMost, Number(16)),
            Row(DivuvoAsteroidTool.Outcomes, Number(3)),
            Row(tool.LastLaunch, NegativeInfinity),
        ]);
    }
}
