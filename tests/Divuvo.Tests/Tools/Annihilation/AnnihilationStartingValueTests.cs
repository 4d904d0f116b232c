/*
 * Builds a host with tool warm-up on and compares the annihilation tool's pool limits and ship
 * count with fixed numbers, so a changed limit shows up here.
 */
using Divuvo.Tests.Host;
using Divuvo.Tests.Support;
using Divuvo.Tools.Annihilation;
using static Divuvo.Tests.Host.Expect;

namespace Divuvo.Tests.Tools.Annihilation;

/// <summary>What the annihilation field of a freshly made host holds before it ran.</summary>
[Collection("ShipDataStatics")]
public sealed class AnnihilationStartingValueTests
{
    [Fact]
    public void TheAnnihilationFieldStartsAtItsStartingValues()
    {
        using var harness = new HostHarness(data => new FakeHostSession(data), toolWarmup: true);
        // The tool belongs to the harness's host, so it is read while the harness is still
        // undisposed.
        DivuvoAnnihilationTool tool = harness.Host.Annihilation;
        Expect.All(
        [
            Row(DivuvoAnnihilationTool.CoresMost, Number(6)),
            Row(DivuvoAnnihilationTool.SparksMost, Number(48)),
            Row(DivuvoAnnihilationTool.PopsMost, Number(4)),
            Row(DivuvoAnnihilationTool.Ships, Number(2)),
        ]);
    }
}
