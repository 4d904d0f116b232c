using Divuvo.Host;
using Divuvo.Tests.Host;
using Divuvo.Tests.Support;

namespace Divuvo.Tests.Tools.Host;

/// <summary>What a freshly made host's tool set holds before any tool ran: an off switch for each newer tool.</summary>
[Collection("ShipDataStatics")]
public sealed class HostToolSetStartingValueTests
{
    [Fact]
    public void TheToolSetStartsWithEveryToolOn()
    {
        using var harness = new HostHarness(data => new FakeHostSession(data), toolWarmup: true);
        DivuvoHost h = harness.Host;
        Expect.All(
        [
            ("_newToolFaulted", h.Tools.FaultedFlags, Expect.Array(11)),
        ]);
        Assert.DoesNotContain(true, h.Tools.FaultedFlags);
    }
}
