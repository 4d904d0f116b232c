using Divuvo.Tests.Host;
using Divuvo.Tests.Support;
using Divuvo.Tools.AcidCloud;

namespace Divuvo.Tests.Tools.AcidCloud;

/// <summary>What the acid cloud of a freshly made host holds before it ran: its pools at their sizes and the "not
/// yet" markers.</summary>
[Collection("ShipDataStatics")]
public sealed class AcidCloudStartingValueTests
{
    [Fact]
    public void TheAcidCloudStartsAtItsStartingValues()
    {
        using var harness = new HostHarness(data => new FakeHostSession(data), toolWarmup: true);
        DivuvoAcidCloudTool tool = harness.Host.AcidCloud;
        object? F(string name) => ToolFields.Of(tool, name);
        Expect.All(
        [
            ("_clouds", F("_clouds"), Expect.Array(6)),
            ("_ground", F("_ground"), Expect.Array(432)),
            ("_fx", F("_fx"), Expect.Array(192)),
            ("_marks", F("_marks"), Expect.Array(128)),
            ("_dents", F("_dents"), Expect.Array(24)),
            ("_stains", F("_stains"), Expect.Array(40)),
            ("_grab", F("_grab"), Expect.Number(-1)),
            ("_waterHissAt", F("_waterHissAt"), Expect.NegativeInfinity),
        ]);
    }
}
