using Divuvo.Tests.Host;
using Divuvo.Tests.Support;
using Divuvo.Tools.Asteroid;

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
        object? F(string name) => ToolFields.Of(tool, name);
        Expect.All(
        [
            ("_rocks", F("_rocks"), Expect.Array(16)),
            ("_outcomes", F("_outcomes"), Expect.Array(3)),
            ("_lastLaunch", F("_lastLaunch"), Expect.NegativeInfinity),
        ]);
    }
}
