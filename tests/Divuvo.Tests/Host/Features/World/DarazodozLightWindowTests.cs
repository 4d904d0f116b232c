using System.Numerics;
using Divuvo.Tests.Support;
using Divuvo.World.Beasts;

namespace Divuvo.Tests.Host.Features.World;

/// <summary>The megalodon is drawn in the fish's light, played by the real game loop in the Bermuda trench: a fish
/// lamp held over the water lights the shark where it lights the fish, and without one the shark gets no lamp.</summary>
[Collection("ShipDataStatics")]
public sealed class DarazodozLightWindowTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheSharkIsLitByTheFishLampWhereTheFishAre(bool lamp)
    {
        using var harness = new HostHarness(frameSliced: false);
        harness.Host.Darazodoz.SetTestPlan(opening: 1, teaserAt: 1f, attackAt: 200f, passes: 0);
        harness.RunUntilRunningIn("bermuda");
        DivuvoDarazodoz shark = harness.Host.Darazodoz;
        var place = new Vector2(12f, -8f);
        bool drawn = false;
        for (int i = 0; i < 60 * 20 && !drawn; i++)
        {
            if (lamp)
            {
                harness.Host.OwnFish.Stimuli.SetLamp(place.X, place.Y, 10f, harness.Host.OwnFish.Clock + 60.0);
            }

            harness.App.RunFrame();
            drawn = shark.Looks.View is { Last.Shark: true };
        }

        Assert.True(drawn, "the shark came to be drawn; mode " + shark.Mode);
        Vector4 spot = shark.Looks.View!.Last.Lamp;
        if (lamp)
        {
            // The fish's own lamp spot: its place, its reach widened by the fish's light, some strength.
            Assert.Equal((place.X, place.Y, 14f), (spot.X, spot.Y, spot.Z));
            Assert.InRange(spot.W, 0.35f, 1f);
        }
        else
        {
            Assert.Equal(Vector4.Zero, spot);
        }
    }
}
