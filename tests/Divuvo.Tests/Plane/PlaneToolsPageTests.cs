using Divuvo.Features;
using Divuvo.Tests.Host;
using Divuvo.Tools;

namespace Divuvo.Tests.Plane;

/// <summary>The tools page of a plane game offers every tool the plane carries: one left off it (the rented anchor
/// was) cannot be picked anywhere but a quick slot.</summary>
[Collection("ShipDataStatics")]
public sealed class PlaneToolsPageTests
{
    [Fact]
    public void EveryToolThePlaneCarriesIsOnItsToolsPage()
    {
        using var harness = new HostHarness();
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        DivuvoToolSelection[] carried = harness.Host.Features.Tools.Tools
            .Where(tool => tool.GetType().Namespace?.StartsWith("Divuvo.Plane", StringComparison.Ordinal) == true)
            .Select(tool => tool.Selection).ToArray();
        Assert.Contains(DivuvoToolSelection.Anchor, carried);
        DivuvoToolSelection[] shown = DivuvoToolCatalog.PlaneShownOrder.ToArray();
        Assert.All(carried, tool => Assert.True(Array.IndexOf(shown, tool) >= 0, tool + " is not on the plane's tools page"));
    }
}
