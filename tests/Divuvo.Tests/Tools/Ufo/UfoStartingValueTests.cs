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
            ("fire _burns", ToolFields.Of(tool.Fire, "_burns"), Expect.Array(4)),
            ("fire _look", ToolFields.Of(tool.Fire, "_look"), Expect.Number(1)),
            ("fire _zones", ToolFields.Of(tool.Fire, "_zones"), Expect.Array(8)),
            ("fire _wallHeat", ToolFields.Of(tool.Fire, "_wallHeat"), Expect.Array(96)),
            ("_escalateAt", F("_escalateAt"), Expect.NegativeInfinity),
            ("_swallowAt", F("_swallowAt"), Expect.NegativeInfinity),
            ("_hideAt", F("_hideAt"), Expect.PositiveInfinity),
        ]);
    }
}
