using Divuvo.Engine.Storage;
using Divuvo.Docks;
using Divuvo.World;

namespace Divuvo.Tests.Docks;

/// <summary>World rentals on a fake clock over a real preferences file: which worlds are for rent, how long a
/// rental lasts and what is kept, a clock set back, and a run that keeps nothing.</summary>
public sealed class WorldRentTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "divuvo-world-rent", Guid.NewGuid().ToString("N"));
    private long _now = 1_800_000_000;

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, true);
        }
    }

    private Preferences Store() => new(_folder);

    [Fact]
    public void The_sea_is_never_rented_and_a_missing_world_is_not_open()
    {
        var rent = new DivuvoWorldRent(null, () => _now);
        Assert.False(rent.IsForRent(DivuvoWorlds.Sea));
        Assert.True(rent.IsOpen(DivuvoWorlds.Sea));
        Assert.False(rent.IsOpen(null));
        Assert.True(rent.IsForRent(DivuvoWorlds.Moon));
        Assert.False(rent.IsOpen(DivuvoWorlds.Moon));

        rent.StartRent("moon");
        Assert.True(rent.IsOpen(DivuvoWorlds.Moon));
        Assert.True(rent.SetWorldRentByRule(false));
        Assert.False(rent.SetWorldRentByRule(false));
        Assert.True(rent.IsOpen(DivuvoWorlds.Bathtub)); // with the switch off every world is open
        Assert.Equal(DivuvoWorldRent.StandardSeconds, rent.SecondsLeft("moon")); // and the saved end still answers
        Assert.Throws<ArgumentNullException>(() => rent.StartRent(""));
    }

    [Theory]
    [InlineData(5, 10, true)]
    [InlineData(1_000_000, 259200, true)]
    [InlineData(86400, 86400, false)]
    [InlineData(36000, 36000, true)]
    public void The_rule_length_is_clamped(int asked, int kept, bool changed)
    {
        var rent = new DivuvoWorldRent(null, () => _now);
        Assert.Equal(changed, rent.SetRentSecondsByRule(asked));
        Assert.Equal(kept, rent.RentSeconds);
    }

    [Fact]
    public void A_rental_is_kept_by_its_length_and_cut_when_the_clock_goes_back()
    {
        var rent = new DivuvoWorldRent(Store(), () => _now);
        rent.StartRent("reef");
        Assert.False(Store().HasKey("Divuvo.WorldRent.Length.reef")); // a standard rental leaves no length key
        Assert.Equal("1800086400", Store().GetString("Divuvo.WorldRent.Until.reef"));

        rent.SetRentSecondsByRule(36000);
        _now += 90000; // the first rental is over
        Assert.Equal(0, rent.SecondsLeft("reef"));
        rent.StartRent("reef");
        Assert.Equal(36000, Store().GetInt("Divuvo.WorldRent.Length.reef"));
        Assert.Equal(2, Store().GetInt("Divuvo.WorldRent.Rents.reef"));

        _now -= 3600; // the clock is set back an hour during the rental
        Assert.Equal(36000, rent.SecondsLeft("reef"));
        Assert.Equal((_now + 36000).ToString(System.Globalization.CultureInfo.InvariantCulture), Store().GetString("Divuvo.WorldRent.Until.reef"));

        // A new game over the same file reads what was kept.
        var again = new DivuvoWorldRent(Store(), () => _now);
        Assert.Equal(2, again.Rents("reef"));
        Assert.Equal(36000, again.SecondsLeft("reef"));
    }

    [Theory]
    [InlineData(500, 86400, 86400)] // a rental with a little left gets a full one
    [InlineData(90000, 86400, 90000)] // one with more left than a full rental keeps what it has
    [InlineData(0, 10, 10)]
    public void A_renewal_lasts_the_longer_of_what_is_left_and_a_full_rental(long left, int rule, long expected)
    {
        var store = Store();
        store.SetString("Divuvo.WorldRent.Until.moon", (_now + left).ToString(System.Globalization.CultureInfo.InvariantCulture));
        store.SetInt("Divuvo.WorldRent.Length.moon", 259200);
        var rent = new DivuvoWorldRent(store, () => _now);
        rent.SetRentSecondsByRule(rule);
        Assert.Equal(_now + expected, rent.StartRent("moon"));
        Assert.Equal(1, rent.Rents("moon"));
    }

    [Theory]
    [InlineData("soon", 0, "0")] // a broken end is written again as no rental
    [InlineData("", 0, "")]
    [InlineData("-5", 0, "-5")]
    public void Unreadable_stored_ends_mean_no_rental(string stored, long left, string kept)
    {
        var store = Store();
        store.SetString("Divuvo.WorldRent.Until.volcano", stored);
        store.SetInt("Divuvo.WorldRent.Rents.volcano", -3);
        store.Save();
        var rent = new DivuvoWorldRent(store, () => _now);
        Assert.Equal(left, rent.SecondsLeft("volcano"));
        Assert.Equal(0, rent.Rents("volcano"));
        Assert.Equal(kept, Store().GetString("Divuvo.WorldRent.Until.volcano"));
    }

    [Fact]
    public void A_run_that_keeps_nothing_writes_nothing()
    {
        var rent = new DivuvoWorldRent(null, () => _now);
        rent.StartRent("bathtub");
        Assert.Equal(1, rent.Rents("bathtub"));
        Assert.False(File.Exists(Path.Combine(_folder, Preferences.FileName)));
    }

    /// <summary>The pickers show the sea and the worlds offered in the places; the bath, not offered there, comes into
    /// the world picker only while it is the world played.</summary>
    [Theory]
    [InlineData("sea", true)]
    [InlineData("antarctica", true)]
    [InlineData("bermuda", true)]
    [InlineData("bathtub", false)]
    public void The_world_picker_lists_the_offered_worlds_and_the_current_one(string id, bool listed)
    {
        DivuvoWorldDefinition world = DivuvoWorlds.Find(id)!;
        Assert.Equal(listed ? DivuvoWorldAccessState.Open : DivuvoWorldAccessState.Hidden, DivuvoWorldAccess.For(world));
        var rent = new DivuvoWorldRent(null, () => _now);
        var entries = new DivuvoWorldSelectEntries();
        Assert.Equal(listed, entries.Rebuild(rent, () => true, "sea").Any(e => e.Id == id));
        Assert.Contains(entries.Rebuild(rent, () => true, id), e => e.Id == id);
        Assert.True(DivuvoWorldAccess.PlacesShown);
        Assert.Equal(DivuvoWorldAccessState.Hidden, DivuvoWorldAccess.For(null));
    }
}
