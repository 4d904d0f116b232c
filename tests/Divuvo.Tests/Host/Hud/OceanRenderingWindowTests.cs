using Divuvo.Features;
using Divuvo.Host;
using Divuvo.Presentation;

namespace Divuvo.Tests.Host;

/// <summary>A new way of drawing the sea reaches the sea on screen in the same call, not a frame later: the
/// coverage of the view is built again with the new detail, and a call that changes nothing builds nothing.</summary>
[Collection("ShipDataStatics")]
public sealed class OceanRenderingWindowTests
{
    [HostWindowFact]
    public void ANewSeaDetailRebuildsTheSeaOnScreenAtOnce()
    {
        using var harness = new HostHarness(headless: false);
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        DivuvoHost host = harness.Host;
        harness.RunUntil(() => host.WorldPresentation is { OceanCoverage.HasCoverage: true }, "the sea drawn");
        DivuvoWorldPresentation world = host.WorldPresentation!;
        DivuvoOceanRenderDetail first = host.SeaDrawDetail;
        DivuvoOceanRenderDetail other = first == DivuvoOceanRenderDetail.Detailed ? DivuvoOceanRenderDetail.Basic : DivuvoOceanRenderDetail.Detailed;

        long builds = world.OceanCoverageBuildCount;
        host.SetOceanRendering(host.SeaDrawMode, host.SeaDrawDetail, host.SeaSkinIndex);
        Assert.Equal(builds, world.OceanCoverageBuildCount);

        host.SetOceanRendering(host.SeaDrawMode, other, host.SeaSkinIndex);
        Assert.Equal(other, host.SeaDrawDetail);
        Assert.True(world.OceanCoverageBuildCount > builds, "the sea on screen kept its old drawing until the next frame");

        host.SetOceanRendering(host.SeaDrawMode, first, host.SeaSkinIndex);
        harness.App.RunFrame();
        Assert.Equal(AppState.Running, host.State);
    }
}
