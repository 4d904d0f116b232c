using Divuvo.Tests.Host;

namespace Divuvo.Tests.Meta;

/// <summary>What the low-memory watch holds before it heard a signal: no unload and no working-set reading yet.</summary>
[Collection("ShipDataStatics")]
public sealed class LowMemoryStartingValueTests
{
    [Fact]
    public void LowMemoryWatchStartsAtItsStartingValues() => HostFeatureObjectStartingValues.Check(f => new (string, object?, Expect)[]
    {
        ("last unload at", f.LowMemory.LastUnloadAt, Expect.NegativeInfinity),
        ("last working-set reading at", f.LowMemory.LastPssAt, Expect.NegativeInfinity),
    });
}
