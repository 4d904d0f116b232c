using Divuvo.Tests.Host;
using Divuvo.Tests.Support;
using Divuvo.Tools.Annihilation;

namespace Divuvo.Tests.Tools.Annihilation;

/// <summary>What the annihilation field of a freshly made host holds before it ran.</summary>
[Collection("ShipDataStatics")]
public sealed class AnnihilationStartingValueTests
{
    [Fact]
    public void TheAnnihilationFieldStartsAtItsStartingValues()
    {
        using var harness = new HostHarness(data => new FakeHostSession(data), toolWarmup: true);
        DivuvoAnnihilationTool tool = harness.Host.Annihilation;
        object? F(string name) => ToolFields.Of(tool, name);
        Expect.All(
        [
            ("_cores", F("_cores"), Expect.Array(6)),
            ("_sparks", F("_sparks"), Expect.Array(48)),
            ("_pops", F("_pops"), Expect.Array(4)),
            ("_biteOfShip", F("_biteOfShip"), Expect.Array(2)),
        ]);
    }
}
