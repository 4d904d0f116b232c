using Divuvo.Shipyard;
using Divuvo.Shipyard.View;
using Divuvo.Tests.Host;

namespace Divuvo.Tests.Shipyard.View;

/// <summary>The yard's screen made ahead under the loading screen and then warmed hidden: it becomes the yard's own
/// only when the loading screen's warm-up wanted it; a loading screen that lifts ends the warming at once; a dock
/// that shows no saved ships drops it; and an open takes over whatever was made.</summary>
[Collection("ShipDataStatics")]
public sealed class ShipyardMakingAheadFlowTests
{
    public static TheoryData<string, bool, bool, bool> Makings => new()
    {
        // how the making began, wanted by the loading screen's warm-up, the loading screen lifts mid-warming, adopted
        { "asked by the loading screen's warm-up, which stays", true, false, true },
        { "asked by the loading screen's warm-up, which lifts", true, true, true },
        { "begun early, the loading screen staying", false, false, false },
        { "begun early, the loading screen lifting", false, true, false },
    };

    [Theory]
    [MemberData(nameof(Makings))]
    public void AMadeScreenIsTheYardsOwnOnlyWhenTheLoadingScreenWantedIt(string making, bool wanted, bool lifts, bool adopted)
    {
        using var harness = new HostHarness();
        var yard = new DivuvoShipyard(() => harness.App.DataFolder, new DivuvoRuntimeShipRegistry());
        var flow = new DivuvoShipyardFlow(yard, () => harness.Host.Transform, _ => { }, (_, _) => null);
        try
        {
            bool visible = true;
            int slices = 0;
            bool Slice(bool mayStart)
            {
                slices++;
                flow.MakeAhead(mayStart && !wanted, visible, loadingScreenOpaque: true, early: true, loadingScreenWarming: wanted && visible, shelfShown: true,
                    () => false, () => { });
                return flow.MakingView is not { Made: true } || flow.View is not null;
            }

            Assert.True(SpinWait.SpinUntil(() => !Slice(mayStart: true) || flow.View is not null, HostHarness.StateDeadline), making + ": never made");
            if (flow.View is null)
            {
                // Made: now its warm-up pieces and a few hidden frames behind the loading screen.
                Slice(mayStart: false);
                Assert.True(flow.MakingView!.Warming || flow.View is not null, making + ": the made screen is not warmed");
                if (lifts)
                {
                    visible = false;
                }

                for (int i = 0; i < 2 * DivuvoShipyardFlow.WarmFrames + 16 && flow.View is null; i++)
                {
                    Slice(mayStart: false);
                    if (lifts)
                    {
                        Assert.False(flow.MakingView is { Warming: true }, making + ": still warming over the game");
                    }
                }
            }

            Assert.Equal(adopted, flow.View is not null);
            Assert.Equal(!adopted, flow.MakingView is { Made: true, Warming: false });
            Assert.False(flow.HoldsLoadingScreen, making + ": the finished screen still holds the loading screen");

            // Whatever waits is taken over by the first open, already made.
            flow.OpenYard("test");
            Assert.True(flow.Open);
            Assert.Null(flow.MakingView);
        }
        finally
        {
            flow.Dispose();
        }
    }

    [Fact]
    public void ADockThatShowsNoSavedShipsOrAScreenAlreadyMadeDropsTheMaking()
    {
        using var harness = new HostHarness();
        var yard = new DivuvoShipyard(() => harness.App.DataFolder, new DivuvoRuntimeShipRegistry());
        var flow = new DivuvoShipyardFlow(yard, () => harness.Host.Transform, _ => { }, (_, _) => null);
        try
        {
            flow.MakeAhead(mayStart: true, loadingScreenVisible: true, loadingScreenOpaque: true, early: true, loadingScreenWarming: false, shelfShown: true,
                () => false, () => { });
            Assert.NotNull(flow.MakingView);
            flow.Prewarm(shelf: false, early: false);
            Assert.Null(flow.MakingView);
            Assert.False(flow.HoldsLoadingScreen);

            flow.EnsureView();
            flow.Prewarm(shelf: true, early: false);
            Assert.Null(flow.MakingView);
        }
        finally
        {
            flow.Dispose();
        }
    }
}
