using Divuvo.Tests.Host;
using Divuvo.Tests.Support;
using Divuvo.Tools.Flamethrower;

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
        object? F(string name) => ToolFields.Of(tool, name);
        Expect.All(
        [
            ("_strength", F("_strength"), Expect.Number(1.2)),
            ("_pieces", F("_pieces"), Expect.Array(384)),
            ("_heats", F("_heats"), Expect.Array(12)),
            ("_patches", F("_patches"), Expect.Array(28)),
            ("_direction", F("_direction"), Expect.Vector(1f, 0f)),
            ("_side", F("_side"), Expect.Number(-1)),
        ]);
    }
}
