using Divuvo.Host;

namespace Divuvo.Tests.Host;

/// <summary>The structure read-outs for test tooling: the snapshot's live triangles come from the session, and the
/// structure presenter's counters read zero and empty bounds while no world presentation exists (a headless host)
/// rather than failing.</summary>
[Collection("ShipDataStatics")]
public sealed class StructureReadoutTests
{
    [Fact]
    public void WithoutAPresenterTheStructureReadsNothingAndTheTrianglesComeFromTheSnapshot()
    {
        using var harness = new HostHarness();
        DivuvoHost host = harness.Host;
        Assert.Equal(0u, host.QaActiveTriangleCount);
        Assert.True(harness.RunUntilRunning() > 0, host.ErrorText);
        harness.RunUntil(() => host.Session!.SnapshotInfo.ActiveTriangleCount > 0, "a snapshot with the ship's triangles");

        Assert.Equal(host.Session!.SnapshotInfo.ActiveTriangleCount, host.QaActiveTriangleCount);
        Assert.Null(host.WorldPresentation);
        Assert.Equal((0UL, 0, 0, 0UL, default(Divuvo.Engine.Graphics.Bounds)),
            (host.QaStructureTopologyRebuilds, host.QaStructureSpringElements, host.QaStructureExpandedVertices,
                host.QaStructureTopologyUploadBytes, host.QaStructureBounds));
    }
}
