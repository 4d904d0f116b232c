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
            ("_candidates", F("_candidates"), Expect.Array(12)),
            ("_candidateSquared", F("_candidateSquared"), Expect.Array(12)),
            ("_candidateShip", F("_candidateShip"), Expect.Array(12)),
            ("_candidateVertex", F("_candidateVertex"), Expect.Array(12)),
            ("_deep", F("_deep"), Expect.Array(12)),
            ("_patches", F("_patches"), Expect.Array(28)),
            ("_direction", F("_direction"), Expect.Vector(1f, 0f)),
            ("_travel", F("_travel"), Expect.Number(0.3)),
            ("_idle", F("_idle"), Expect.Number(1000)),
            ("_reach", F("_reach"), Expect.Number(2.2)),
            ("_forced", F("_forced"), Expect.Number(-1)),
            ("_side", F("_side"), Expect.Number(-1)),
            ("_pressFrame", F("_pressFrame"), Expect.Number(-1)),
            ("_answerFrames", F("_answerFrames"), Expect.Number(-1)),
            ("_answerWorst", F("_answerWorst"), Expect.Number(-1)),
            ("_litAfter", F("_litAfter"), Expect.Number(-1)),
            ("_seaLevel", F("_seaLevel"), Expect.NegativeInfinity),
        ]);
    }
}
