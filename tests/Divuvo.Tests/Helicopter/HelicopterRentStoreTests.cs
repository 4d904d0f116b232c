/*
 * Checks how helicopter rentals are kept in the preferences and how the rent length is read from
 * remote configuration. Tests either write raw keys and read them through a rent object, or act
 * through one and then open a second store on the same folder to see what really reached the disk.
 * Time comes from a field that tests move by hand, so hours pass at once. The store folder is
 * unique to each test case and is removed afterwards.
 */
using System.Globalization;
using Divuvo.Engine.Logging;
using Divuvo.Engine.Storage;
using Divuvo.Helicopter;
using Divuvo.Meta.RemoteConfig;

namespace Divuvo.Tests.Helicopter;

/// <summary>The helicopter rentals in the stored preferences: keys per kind, the cut of an end too far ahead, a
/// missing length, renewals, free restarts, used actions, the chosen kind and values that cannot be read.</summary>
public sealed class HelicopterRentStoreTests : IDisposable
{
    private const long Now = 1_800_000_000;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "heli-rent-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// xUnit builds a new instance for each test case, so moving this clock in one case cannot leak
    /// into another.
    /// </summary>
    private long _now = Now;

    public void Dispose()
    {
        // Cases that only build a key or parse a configuration never open a store, and deleting a
        // folder that does not exist would throw.
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    private Preferences Store() => new(_folder);

    /// <summary>
    /// The clock is passed as a lambda over the field, so a rent object already built sees the new
    /// time as soon as a test moves it.
    /// </summary>
    private DivuvoHelicopterRent Rent(Preferences store) => new(store, () => _now, DivuvoHelicopterRentConfig.Code.RentSecondsOf);

    [Theory]
    [InlineData("dostavka", "Divuvo.Helicopter.RentUntil")]
    [InlineData(null, "Divuvo.Helicopter.RentUntil")]
    [InlineData("pila", "Divuvo.Helicopter.RentUntil.pila")]
    [InlineData("ufo", "Divuvo.Helicopter.RentUntil.ufo")]
    public void Keys_DeliveryHasNoSuffix(string? kind, string key) => Assert.Equal(key, DivuvoHelicopterRent.KeyOf(DivuvoHelicopterRent.UntilKey, kind));

    /// <summary>
    /// A stored end 30 days ahead with a length of 28800 leaves 28800 seconds, while a length of 0
    /// counts as missing and lets the 5 seconds stand. An end that is now or past gives 0, not a
    /// negative number.
    /// </summary>
    [Theory]
    // stored end ahead, stored length, seconds left
    [InlineData(5L, 0, 5L)]
    [InlineData(3600L, 28800, 3600L)]
    [InlineData(30L * 86400, 28800, 28800L)]
    [InlineData(0L, 28800, 0L)]
    [InlineData(-10L, 28800, 0L)]
    public void SecondsLeft_CutsAnEndFurtherAheadThanOneRent(long ahead, int length, long left)
    {
        Preferences store = Store();
        store.SetString("Divuvo.Helicopter.RentUntil.kran", (Now + ahead).ToString(CultureInfo.InvariantCulture));
        store.SetInt("Divuvo.Helicopter.RentLength.kran", length);
        Assert.Equal(left, Rent(store).SecondsLeftOf("kran"));
        // The cut is also written back: a fresh store must hold the shortened end, or the far one
        // would be read again after a restart.
        if (ahead > length && length > 0)
        {
            Assert.Equal((Now + length).ToString(CultureInfo.InvariantCulture), Store().GetString("Divuvo.Helicopter.RentUntil.kran"));
        }
    }

    [Fact]
    public void AMissingLength_MeansTheConfiguredLengthNotTenSeconds()
    {
        Preferences store = Store();
        store.SetString("Divuvo.Helicopter.RentUntil", (Now + 20).ToString(CultureInfo.InvariantCulture));
        Assert.Equal(20, Rent(store).SecondsLeftOf("dostavka"));
        // 40000 seconds is more than the 28800 of an ordinary rent, yet it is not cut, because
        // this kind's configured length is longer.
        store.SetString("Divuvo.Helicopter.RentUntil.ufo", (Now + 40000).ToString(CultureInfo.InvariantCulture));
        Assert.Equal(40000, Rent(store).SecondsLeftOf("ufo"));
    }

    [Fact]
    public void Start_RestartsFromNowNeverShortensCountsAndSurvivesARestart()
    {
        DivuvoHelicopterRent rent = Rent(Store());
        Assert.False(rent.RentedOf("pila"));
        Assert.Equal(Now + 28800, rent.StartOf("pila", 28800));
        _now += 5 * 3600;
        Assert.Equal(3 * 3600, rent.SecondsLeftOf("pila"));
        // A renewal counts from now and does not add up: with 3 hours left, another 8 hours gives
        // 8, not 11.
        rent.StartOf("pila", 28800);
        Assert.Equal(28800, rent.SecondsLeftOf("pila"));
        _now += 3600;
        // Ten minutes from now would end before the 7 hours still running, so the later end stays.
        rent.StartOf("pila", 600);
        Assert.Equal(7 * 3600, rent.SecondsLeftOf("pila"));
        // A length of 5 seconds is raised to the minimum of 10.
        Assert.Equal(_now + 10, rent.StartOf("bur", 5));

        DivuvoHelicopterRent again = Rent(Store());
        Assert.Equal(7 * 3600, again.SecondsLeftOf("pila"));
        // The short renewal that left the end unchanged still counts as a rent.
        Assert.Equal(3, again.RentsOf("pila"));
        Assert.False(again.RentedOf("kran"));
    }

    [Fact]
    public void FreeRestarts_CountOnlyWhileTheRentRuns()
    {
        DivuvoHelicopterRent rent = Rent(Store());
        rent.GiveFreeAgainOf("shar", 2);
        // Free restarts given before a rent are stored but read as 0 until one runs, and the
        // refused take spends none of them.
        Assert.Equal(0, rent.FreeAgainLeftOf("shar"));
        Assert.False(rent.TakeFreeAgainOf("shar"));
        rent.StartOf("shar", 3600);
        Assert.Equal(2, rent.FreeAgainLeftOf("shar"));
        Assert.True(rent.TakeFreeAgainOf("shar"));
        Assert.True(rent.TakeFreeAgainOf("shar"));
        Assert.False(rent.TakeFreeAgainOf("shar"));
        rent.GiveFreeAgainOf("shar", -4);
        Assert.Equal(0, rent.FreeAgainLeftOf("shar"));
    }

    [Fact]
    public void ActionsUsed_AreKeptAsOneListSkippingEmptyItems()
    {
        Preferences store = Store();
        store.SetString(DivuvoHelicopterRent.ActionUsedKey, ",kran,,ufo_laser,");
        DivuvoHelicopterRent rent = Rent(store);
        Assert.True(rent.ActionUsedOf("kran"));
        Assert.False(rent.ActionUsedOf(""));
        rent.MarkActionUsedOf("pila");
        rent.MarkActionUsedOf("");
        // Marking rewrites the whole list, which drops the empty items it was stored with and adds
        // none for an empty name.
        Assert.Equal("kran,ufo_laser,pila", Store().GetString(DivuvoHelicopterRent.ActionUsedKey));
    }

    [Fact]
    public void UnreadableValues_FallBackToTheDeliveryKindWithNoRentLoggedOnce()
    {
        Preferences store = Store();
        store.SetString(DivuvoHelicopterRent.KindKey, "zeppelin");
        store.SetString("Divuvo.Helicopter.RentUntil", "soon");
        // The rent below reads through a new store, so the bad values must be on disk first.
        store.Save();
        using var capture = Log.Capture();
        DivuvoHelicopterRent rent = Rent(Store());
        Assert.Same(DivuvoHelicopterKind.Delivery, rent.StoredKind());
        Assert.Equal(0, rent.SecondsLeftOf("dostavka"));
        // Each value is read twice to prove that the fallback repeats while its log line does not.
        Assert.Equal(0, rent.SecondsLeftOf("dostavka"));
        Assert.Same(DivuvoHelicopterKind.Delivery, rent.StoredKind());
        Assert.Single(capture.Lines, l => l.Text.Contains("kind_unreadable", StringComparison.Ordinal));
        Assert.Single(capture.Lines, l => l.Text.Contains("rent_unreadable", StringComparison.Ordinal));
        Assert.False(Store().HasKey("Divuvo.Helicopter.RentUntil"));
    }

    [Fact]
    public void TheChosenKind_SurvivesARestart()
    {
        Rent(Store()).StoreKind(DivuvoHelicopterKind.Tug);
        Assert.Same(DivuvoHelicopterKind.Tug, Rent(Store()).StoredKind());
    }

    /// <summary>
    /// An absent or unreadable value gives 8 hours, but only the unreadable one is reported. Values
    /// outside 1 to 72 are held at the nearer bound and reported; rounding 7.5 to 8 is not.
    /// </summary>
    [Theory]
    [InlineData(null, 8, null)]
    [InlineData("0", 1, "heli_rent_hours:held_at_1")]
    [InlineData("abc", 8, "heli_rent_hours:unreadable")]
    [InlineData("7.5", 8, null)]
    [InlineData(" 12 ", 12, null)]
    [InlineData("500", 72, "heli_rent_hours:held_at_72")]
    public void ReadCount_RoundsHalvesAwayAndHoldsAtTheBounds(string? raw, int hours, string? problem)
    {
        var problems = new List<string>();
        DivuvoHelicopterRentConfig config = DivuvoHelicopterRentConfig.Parse(key => key == "heli_rent_hours" ? raw : null, "test", problems);
        Assert.Equal(hours, config.RentHours);
        Assert.Equal(problem is null ? [] : [problem], problems);
        Assert.Equal(hours * 3600, config.RentSecondsOf("kran"));
        // The configured hours do not reach this kind, which keeps 24 hours whatever the raw
        // value.
        Assert.Equal(24 * 3600, config.RentSecondsOf("ufo"));
    }
}
