using Divuvo.Tests.Support;
using Divuvo.World.Beasts;

namespace Divuvo.Tests.Host.Features.World;

/// <summary>The wreck trophy, played by the real game loop in the Bermuda trench: a ship that sinks after the
/// megalodon's opening loses a piece of its wreck, which the shark carries home to its den and which is stored under
/// the ship's id; the same ship sunk again on a later visit gives no second trophy.</summary>
[Collection("ShipDataStatics")]
public sealed class DarazodozTrophyWindowTests
{
    /// <summary>Sinks the ship once the opening has begun (the sea stands over the whole hull) and plays on until the
    /// trophy is in the den; the modes the shark went through.</summary>
    private static List<MegMode> SinkAndPlayUntilTheTrophyIsHome(HostHarness harness)
    {
        DivuvoDarazodoz shark = harness.Host.Darazodoz;
        var modes = new List<MegMode>();
        for (int i = 0; i < 60 * 90 && !shark.TrophyTaken; i++)
        {
            if (shark.Mode == MegMode.Teaser)
            {
                harness.Host.SunkRuleSurface = _ => 80f;
            }

            harness.App.RunFrame();
            if (modes.Count == 0 || modes[^1] != shark.Mode)
            {
                modes.Add(shark.Mode);
            }
        }

        harness.Host.SunkRuleSurface = null;
        return modes;
    }

    [Fact]
    public void ASunkShipsTrophyIsCarriedHomeAndStoredOncePerShip()
    {
        using var harness = new HostHarness(frameSliced: false);
        harness.Host.Darazodoz.SetTestPlan(opening: 1, teaserAt: 1f, attackAt: 200f, passes: 0);
        harness.RunUntilRunningIn("bermuda");
        DivuvoDarazodoz shark = harness.Host.Darazodoz;
        shark.Record.Forget();
        string ship = harness.Host.SelectedShipId!;
        int picture = DivuvoDarazodozRecord.TrophyPictureOf(ship);

        List<MegMode> modes = SinkAndPlayUntilTheTrophyIsHome(harness);
        Assert.Equal([MegMode.Home, MegMode.Teaser, MegMode.Wreck, MegMode.Carry, MegMode.Home], modes);
        Assert.True(shark.TrophyTaken);
        Assert.Equal("trophy", shark.LastEnding);
        Assert.True(shark.Record.HasTrophy(ship));
        Assert.Contains("t=" + ship + ":" + picture, shark.Record.Describe());
        Assert.Equal(1, shark.Record.TrophyCount);

        // The next visit of the same ship: sunk again, the shark takes its piece again, but the den keeps one per ship.
        harness.Host.SunkRuleSurface = null;
        harness.Host.RequestRestart("test");
        harness.App.RunFrame();
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        Assert.False(shark.TrophyTaken);
        modes = SinkAndPlayUntilTheTrophyIsHome(harness);
        Assert.Contains(MegMode.Carry, modes);
        Assert.True(shark.TrophyTaken);
        Assert.Equal(1, shark.Record.TrophyCount);
    }
}
