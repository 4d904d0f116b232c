using Divuvo.Tests.Host;
using Divuvo.Tests.Meta;

namespace Divuvo.Tests.Tools.FallingLoads;

/// <summary>The sent loads' tally before any load: one count per load kind and the pool of waiting taps at its size.</summary>
[Collection("ShipDataStatics")]
public sealed class SentLoadsStartingValueTests
{
    [Fact]
    public void TheSentLoadsStartAtTheirStartingValues() => HostFeatureObjectStartingValues.Check(f => new (string, object?, Expect)[]
    {
        ("_waitingLoadTaps", f.SentLoads.WaitingTaps, Expect.Array(16)),
        ("_loadKindsSent", f.SentLoads.KindsSent, Expect.Array(3)),
    });
}
