using Divuvo.Shipyard;
using Divuvo.Shipyard.Model;
using Divuvo.Tests.Host;

namespace Divuvo.Tests.Shipyard.View;

/// <summary>The sea under the yard: held and hidden while the yard shows (unless the launch option keeps it
/// presented), hidden again when a refused launch reopens the yard, and released and shown when the yard closes or
/// the ship goes to sea.</summary>
[Collection("ShipDataStatics")]
public sealed class ShipyardFlowWorldTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheYardHoldsAndHidesTheSeaWhileItShows(bool shownUnder)
    {
        using var harness = new HostHarness();
        var shipyard = new DivuvoShipyard(() => harness.App.DataFolder, new DivuvoRuntimeShipRegistry());
        ShipyardSamples.PaintedLiner(shipyard.Work.G, "Liner");
        bool held = false;
        string? refusal = "the hull is too long";
        var flow = new DivuvoShipyardFlow(shipyard, () => harness.Host.Transform, h => held = h, (_, _) => refusal, () => shownUnder);
        try
        {
            Assert.False(flow.WorldHidden);
            flow.OpenYard("test");
            Assert.True(held);
            Assert.Equal(!shownUnder, flow.WorldHidden);

            flow.View!.Saving.Launch();
            Assert.True(flow.Open, "a refused ship reopens the yard");
            Assert.True(held);
            Assert.Equal(!shownUnder, flow.WorldHidden);

            flow.CloseYard();
            Assert.False(held);
            Assert.False(flow.WorldHidden);

            refusal = null;
            flow.OpenYard("test");
            flow.View!.Saving.Launch();
            Assert.False(flow.Open);
            Assert.False(held);
            Assert.False(flow.WorldHidden, "the launched ship's sea is shown");
        }
        finally
        {
            flow.Dispose();
        }
    }
}
