/*
 * Feeds ship ids one by one to the host's two preference sinks and checks the lists they fill:
 * recent ids stop at eight, favourites go past that.
 */
using Divuvo.Tests.Support;

namespace Divuvo.Tests.Host;

[Collection("ShipDataStatics")]
public sealed class HudShipPreferenceSinkTests
{
    [Fact]
    public void RecentShipsKeepTheFirstEightDistinctIdsAndFavouritesKeepEveryId()
    {
        using var harness = new HostHarness(data => new FakeHostSession(data));
        var host = harness.Host;

        foreach (string id in new[] { "a", "b", "a", "c", "d", "e", "f", "g", "h", "i" })
        {
            host.HudRecentShipSink(id);
            host.HudFavouriteShipSink(id);
        }

        // Ten ids go in with "a" twice, so nine are distinct; the ninth, "i", finds the recent
        // list full.
        Assert.Equal(new[] { "a", "b", "c", "d", "e", "f", "g", "h" }, host._hudRecentShipIds);
        Assert.Equal(9, host._hudFavouriteShipIds.Count);
        Assert.Contains("i", host._hudFavouriteShipIds);
        // Stable ids compare exactly.
        host.HudFavouriteShipSink("A");
        Assert.Equal(10, host._hudFavouriteShipIds.Count);
    }
}
