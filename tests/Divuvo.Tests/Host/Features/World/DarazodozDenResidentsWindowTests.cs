using Divuvo.Engine.Graphics;
using Divuvo.Tests.Support;
using Divuvo.World.Beasts;
using Divuvo.World.Fish;

namespace Divuvo.Tests.Host.Features.World;

/// <summary>The shoal that lives before the megalodon's den in the Bermuda trench, played by the real game loop: it keeps
/// to the den's porch, slips into the den's mouth when the shark swims out, and comes out again once it has gone.</summary>
[Collection("ShipDataStatics")]
public sealed class DarazodozDenResidentsWindowTests
{
    [Fact]
    public void TheResidentsKeepToThePorchHideWhenTheSharkSwimsOutAndComeBackTenSecondsLater()
    {
        using var harness = new HostHarness(frameSliced: false);
        harness.Host.Darazodoz.SetTestPlan(opening: 1, teaserAt: 4f, attackAt: 200f, passes: 0);
        harness.RunUntilRunningIn("bermuda");
        DivuvoDarazodoz shark = harness.Host.Darazodoz;
        OwnFishHostFrame fish = harness.Host.Features.OwnFish.Fish;
        OwnFishStimuli st = fish.Stimuli;
        double left = double.NaN, back = double.NaN;
        void Run(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                // The headless camera keeps its small default view; the game's Bermuda view is about 240 m wide, and
                // the fish keep a home shoal only while the den is within reach of the view.
                Camera.Main!.OrthographicSize = 66f;
                MegMode before = shark.Mode;
                bool hiding = st.HomeHide;
                harness.App.RunFrame();
                if (before == MegMode.Home && shark.Mode != MegMode.Home)
                {
                    left = shark.Clock;
                }

                if (hiding && !st.HomeHide)
                {
                    back = shark.Clock;
                }
            }
        }

        Run(60);
        // The porch before the mouth is the shoal's home; it hides 4 m inside the mouth on the side the den opens to.
        Assert.True(st.HomeActive);
        Assert.Equal((214f, -236f, 14f, 202f, -236f), (st.HomeX, st.HomeY, st.HomeRadius, st.HideX, st.HideY));
        Assert.False(st.HomeHide);
        Assert.True(fish.World!.HomeResidentsOut > 0, "no shoal keeps to the den's porch");
        Assert.Equal(0, fish.World.HomeResidentsIn);
        int residents = fish.World.HomeResidentsOut;

        Run(60 * 6);
        Assert.Equal(MegMode.Teaser, shark.Mode);
        Assert.True(st.HomeHide);
        Assert.Equal((0, residents, 1UL), (fish.World.HomeResidentsOut, fish.World.HomeResidentsIn, fish.World.HomeHides));

        Run(60 * 10);
        Assert.InRange(back - left, 9.5, 10.5);
        Assert.Equal((residents, 0, 1UL), (fish.World.HomeResidentsOut, fish.World.HomeResidentsIn, fish.World.HomeReturns));
    }

    [Theory]
    [InlineData(7UL, 100.0, true)]
    [InlineData(7UL, 109.9, true)]
    [InlineData(7UL, 110.0, false)]
    [InlineData(8UL, 100.0, false)]
    [InlineData(null, 100.0, false)]
    public void TheDenHidesItsResidentsForTenSecondsInTheSessionTheSharkLeftIn(ulong? session, double now, bool hiding)
    {
        var beasts = new DivuvoSeaBeasts();
        Assert.False(beasts.DenResidentsHiding(7UL, 0.0));
        beasts.DenLeft(7UL, 100.0);
        Assert.Equal(hiding, beasts.DenResidentsHiding(session, now));
    }
}
