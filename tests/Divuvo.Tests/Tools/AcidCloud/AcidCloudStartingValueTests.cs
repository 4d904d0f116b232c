using Divuvo.Tests.Host;
using Divuvo.Tests.Support;
using Divuvo.Tools.AcidCloud;
using static Divuvo.Tests.Host.Expect;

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
        Expect.All(
        [
            Row(DivuvoAcidCloudTool.CloudsMost, Number(6)),
            Row(DivuvoAcidCloudTool.GroundColumns, Number(432)),
            Row(DivuvoAcidCloudTool.FxMost, Number(192)),
            Row(DivuvoAcidCloudTool.MarksMost, Number(128)),
            Row(DivuvoAcidCloudTool.DentsMost, Number(24)),
            Row(DivuvoAcidCloudTool.StainsMost, Number(40)),
            Row(tool.Hold.Grabbed, Number(-1)),
            Row(tool.Hold.WaterHissAt, NegativeInfinity),
        ]);
    }
}
