/*
 * Checks how DivuvoPlaneViews frees its owners, using small owners that write their names to a
 * shared list, so the list shows who was reached and in what order. One test frees real layers
 * that never drew, and the last goes through the plane feature's own Dispose to show that it
 * passes the call on to its views.
 */
using Divuvo.Features;
using Divuvo.Plane;

namespace Divuvo.Tests.Plane;

/// <summary>The plane's layers freed together: every owner in its order, even past one that throws, whose fault then
/// passes on; and a view owner freed before any frame made its layer is freed without a fault.</summary>
public sealed class PlaneViewsTests
{
    private sealed class Owner(List<string> freed, string name, bool throws = false) : IDisposable
    {
        public void Dispose()
        {
            // The name is listed before the throw, so an owner that fails still shows in the
            // order.
            freed.Add(name);
            if (throws)
            {
                throw new InvalidOperationException(name + " would not go");
            }
        }
    }

    [Fact]
    public void EveryOwnerIsFreedInOrderAndTheFirstFaultPassesOnAfterAll()
    {
        var freed = new List<string>();
        // Two owners throw, so the message tells which fault passes on: that of "lights", not the
        // later one of "decks". "pad" stands after both to show the freeing goes on.
        var views = new DivuvoPlaneViews([new Owner(freed, "looks"), new Owner(freed, "lights", throws: true), new Owner(freed, "decks", throws: true),
            new Owner(freed, "pad")]);
        InvalidOperationException fault = Assert.Throws<InvalidOperationException>(views.Dispose);
        Assert.Equal("lights would not go", fault.Message);
        Assert.Equal(["looks", "lights", "decks", "pad"], freed);
    }

    [Fact]
    public void OwnersThatNeverDrewAreFreedQuietlyAndMayBeFreedAgain()
    {
        var decks = new DivuvoPlaneCloudDecks();
        var views = new DivuvoPlaneViews([decks, new DivuvoPlaneSkyBackdrop(), new DivuvoPlaneFarBolt()]);
        views.Dispose();
        views.Dispose();
        Assert.Equal(0, decks.PuffsLastFrame);
    }

    [Fact]
    public void FreeingThePlaneFeatureFreesItsViewsWhetherOrNotAPlaneFlew()
    {
        var freed = new List<string>();
        foreach (bool flying in new[] { false, true })
        {
            // Both rounds share the list, so names left from the first would spoil the second's
            // comparison.
            freed.Clear();
            IDivuvoFeature plane = new DivuvoPlaneFeature(() => flying, [], [], [],
                new DivuvoPlaneViews([new Owner(freed, "looks"), new Owner(freed, "lights")]));
            plane.Dispose();
            Assert.Equal(["looks", "lights"], freed);
        }
    }
}
