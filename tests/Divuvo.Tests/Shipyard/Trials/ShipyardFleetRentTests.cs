using Divuvo.Catalogue;
using Divuvo.Docks;
using Divuvo.Engine.Logging;
using Divuvo.Shipyard.Trials;

namespace Divuvo.Tests.Shipyard.Trials;

/// <summary>The yard's rent of a fleet ship under the dock's rules: a locked ship is rented only by a watched video
/// (keyed "fleet:" + id), kept in the dock's rent store, counted in the analytics rows and logged; an open ship answers
/// yes and a ship the dock does not hold answers no, neither with a video.</summary>
public sealed class ShipyardFleetRentTests
{
    private const string Frigate = "pirate-frigate-8841b92eac";
    private const string Galleon = "galleon-675ff062ff";

    private sealed class Rig
    {
        public readonly DivuvoShipRentals Rentals;
        public readonly List<string> Videos = [];
        public readonly List<string> Rows = [];
        public readonly DivuvoShipyardFleetRent Rent;
        public bool Watch = true;
        public int Refreshes;
        public long Now = 1_000_000;

        public Rig()
        {
            Rentals = new DivuvoShipRentals(null, () => Now);
            DivuvoShipCatalogEntry[] fleet =
            [
                new() { Id = Galleon, Unlock = "free" },
                new() { Id = Frigate, Unlock = "rewarded", RewardedAds = 1 },
            ];
            Rent = new DivuvoShipyardFleetRent(() => Rentals.BuildEntries(fleet, needsAd: true), () => Rentals, () => true,
                (key, done) =>
                {
                    Videos.Add(key);
                    done(Watch);
                },
                (name, keys, values) => Rows.Add(name + " " + string.Join(",", keys.Zip(values, (k, v) => k + "=" + v))),
                () => Refreshes++);
        }

        public List<bool> Ask(string id)
        {
            var answers = new List<bool>();
            Rent.Rent(id, answers.Add);
            return answers;
        }
    }

    [Fact]
    public void AWatchedVideoRentsTheLockedShipAndEveryoneHearsOfIt()
    {
        var rig = new Rig();
        Assert.False(rig.Rent.IsOpen(Frigate));
        using LogCapture log = Log.Capture();
        Assert.Equal([true], rig.Ask(Frigate));

        Assert.Equal(["fleet:" + Frigate], rig.Videos);
        Assert.True(rig.Rent.IsOpen(Frigate));
        long left = rig.Rentals.SecondsLeft(Frigate);
        Assert.Equal(rig.Rentals.RentSeconds, left);
        Assert.Equal(
        [
            "ship_unlock ship_id=" + Frigate + ",kind=rent,count=1,duration_s=" + left,
            "rent_start content_type=ship,content_id=" + Frigate + ",duration_s=" + left + ",count=1,from=dock,after_ad=1",
        ], rig.Rows);
        Assert.Equal(1, rig.Refreshes);
        Assert.True(log.Contains(LogLevel.Info, "SHIPYARD_RENT ship=" + Frigate + " video=1 until=" + (rig.Now + left)));

        // Rented now: asked again, it is open without another video.
        Assert.Equal([true], rig.Ask(Frigate));
        Assert.Single(rig.Videos);
    }

    [Theory]
    [InlineData(Frigate, false, false, 1)]
    [InlineData(Galleon, true, true, 0)]
    [InlineData("no-such-ship", true, false, 0)]
    public void NoRentWithoutAWatchedVideoOfALockedShip(string id, bool watch, bool answer, int videos)
    {
        var rig = new Rig { Watch = watch };
        Assert.Equal([answer], rig.Ask(id));
        Assert.Equal(videos, rig.Videos.Count);
        Assert.Empty(rig.Rows);
        Assert.Equal(0, rig.Refreshes);
        Assert.Equal(0, rig.Rentals.SecondsLeft(id));
        Assert.Equal(id == Galleon, rig.Rent.IsOpen(id));
    }
}
