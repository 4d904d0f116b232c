using Divuvo.Tests.Host;

namespace Divuvo.Tests.Meta;

/// <summary>What the offline block holds before any load reached its gate: no block, no clock marks, no placement.</summary>
[Collection("ShipDataStatics")]
public sealed class OfflineBlockStartingValueTests
{
    [Fact]
    public void OfflineBlockStartsAtItsStartingValues() => HostFeatureObjectStartingValues.Check(f => new (string, object?, Expect)[]
    {
        ("block started at", f.OfflineBlock.StartedAt, Expect.NaN),
        ("next automatic probe at", f.OfflineBlock.NextAutoProbeAt, Expect.NaN),
        ("gate arrived at", f.OfflineBlock.GateArrivedAt, Expect.NaN),
        ("placement", f.OfflineBlock.Placement, Expect.Text("")),
    });
}
