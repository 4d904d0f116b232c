/*
 * Each test builds plain facts and state by hand, asks a rule for its decision and compares the
 * answer, so no window, host or running game is needed. The day offer and the ship of the day are
 * single calls on their inputs. The rent path and the guide work in a cycle over a mutable state:
 * Decide gives a verdict, NoteShown records the window, and CountRestart or NoteAnswer moves the
 * counts the next Decide reads. Time comes in as numbers in the facts, which lets a test stand
 * exactly on a limit.
 */
using Divuvo.Engine.Storage;
using Divuvo.Meta.RemoteConfig;

namespace Divuvo.Tests.Meta;

/// <summary>The pure rent decisions: the day offer's skip order, the ship of the day, local days, the rent path's
/// windows and the guide's arms, rests and quiet time.</summary>
public sealed class RentRuleTests
{
    /// <summary>
    /// Facts that no rule objects to: the row that only sets SinceNoSeconds to 300 gets None. A
    /// case then spoils one value, or two to show which reason wins. Rows that leave SinceNoSeconds
    /// at NaN never expect DeclineCooldown.
    /// </summary>
    private static DivuvoRentOfferFacts ReadyFacts() => new()
    {
        RentNeedsVideo = true, WindowFree = true, SessionSeconds = 600, SinceNoSeconds = double.NaN, AdDueRestarts = 5,
        ShipAvailable = true, VideoReady = true,
    };

    /// <summary>
    /// The change returns the facts it edited, so the edit reaches Decide even if the facts are
    /// passed by value. Rows sit close to the limits: 299 s after a decline still cools down and
    /// 300 s does not, and two offers already shown block the third. NaN compares false with every
    /// number, so a bare "age below limit" test would let an unknown session age through; the row
    /// expects a skip.
    /// </summary>
    public static TheoryData<string, Func<DivuvoRentOfferFacts, DivuvoRentOfferFacts>, DivuvoRentOfferSkip> OfferCases => new()
    {
        { "young session", f => { f.SessionSeconds = 119; return f; }, DivuvoRentOfferSkip.SessionTime },
        { "NaN session age", f => { f.SessionSeconds = double.NaN; return f; }, DivuvoRentOfferSkip.SessionTime },
        { "third offer", f => { f.ShownThisSession = 2; return f; }, DivuvoRentOfferSkip.SessionCap },
        { "declined 299 s ago", f => { f.SinceNoSeconds = 299; return f; }, DivuvoRentOfferSkip.DeclineCooldown },
        { "declined 300 s ago", f => { f.SinceNoSeconds = 300; return f; }, DivuvoRentOfferSkip.None },
        { "busy beats offline", f => { f.WindowFree = false; f.Offline = true; return f; }, DivuvoRentOfferSkip.Busy },
        { "offline", f => { f.Offline = true; return f; }, DivuvoRentOfferSkip.Offline },
        { "no video", f => { f.VideoReady = false; return f; }, DivuvoRentOfferSkip.NoVideo },
        { "cadence", f => { f.AdDueRestarts = 1; return f; }, DivuvoRentOfferSkip.Cadence },
    };

    [Theory]
    [MemberData(nameof(OfferCases))]
    public void Day_offer_skips_for_the_first_reason(string name, Func<DivuvoRentOfferFacts, DivuvoRentOfferFacts> change,
        DivuvoRentOfferSkip expected)
    {
        // Assert.True is used for its message: a failure names the row, which an enum mismatch
        // alone would not.
        Assert.True(expected == DivuvoRentOfferConfig.Code.Decide(change(ReadyFacts())), name);
    }

    [Fact]
    public void Ship_of_the_day_walks_from_the_day_and_prefers_unrented_ships()
    {
        // Ship 1 has its first flag off and is no candidate, which leaves indexes 0, 2 and 3. The
        // answer is an index into the whole array, not into the candidates.
        var ships = new DivuvoRentOfferConfig.ShipFact[] { new(true, false, 1), new(false, false, 0), new(true, false, 1), new(true, false, 1) };
        Assert.Equal(3, DivuvoRentOfferConfig.PickShipOfTheDay(ships, -1)); // three candidates: day -1 starts at the third
        Assert.Equal(0, DivuvoRentOfferConfig.PickShipOfTheDay(ships, 0));
        // With no candidate the answer is -1, so a caller must check it before using it as an
        // index.
        Assert.Equal(-1, DivuvoRentOfferConfig.PickShipOfTheDay([new(false, false, 0)], 4));
        // Ship 2 is now the only candidate whose count is 0. It wins on day 0 although the same
        // day picked ship 0 while the counts were equal.
        ships[2] = new(true, false, 0);
        Assert.Equal(2, DivuvoRentOfferConfig.PickShipOfTheDay(ships, 0));
    }

    /// <summary>
    /// The rows stand at the edge of a day of 86400 seconds. 86399 + 1 opens day 1, and -1 belongs
    /// to day -1, where plain integer division would give 0. Halves go to the even number: 0.5
    /// becomes 0, so 86399 stays in day 0, while 1.5 becomes 2 and 86398 + 2 reaches day 1.
    /// </summary>
    [Theory]
    [InlineData(86399, 1, 1)]
    [InlineData(-1, 0, -1)]
    [InlineData(86399, 0.5, 0)]
    [InlineData(86398, 1.5, 1)]
    public void Local_days_floor_and_round_the_offset_to_even(long utc, double offset, long day) =>
        Assert.Equal(day, DivuvoRentOfferConfig.LocalDayNumber(utc, offset));

    /// <summary>
    /// AdDue and KeepAdSlot are not set here, so a test that needs an interstitial slot has to
    /// switch AdDue on itself. Now = 1000 is the moment that rental ends are compared with: an end
    /// of 900 is past, one of 2000 still runs.
    /// </summary>
    private static DivuvoRentPathFacts PathFacts(params DivuvoRentPathShip[] ships) => new()
    {
        OwnRestart = true, RentNeedsVideo = true, WindowFree = true, VideoReady = true, Now = 1000, Day = 10, Ships = ships,
        CurrentShip = "battleship",
    };

    /// <summary>
    /// Walks one state through both newcomer windows and lifts the obstacles one at a time, so each
    /// None has a single cause.
    /// </summary>
    [Fact]
    public void Newcomer_first_needs_no_ad_slot_the_second_takes_one()
    {
        DivuvoRentPathConfig path = DivuvoRentPathConfig.Code;
        var state = new DivuvoRentPathState();
        DivuvoRentPathFacts facts = PathFacts(new DivuvoRentPathShip("r-m-s-titanic-0123456789", true, false, false, 0, 0));
        DivuvoRentPathVerdict first = path.Decide(state, facts);
        // AdDue is still off here, which proves that the first window does not depend on a slot.
        Assert.Equal((DivuvoRentWindowKind.Newcomer, 0, false, true), (first.Kind, first.Ship, first.NeedsAdSlot, first.Row));

        // NoteShown takes the same facts and the verdict's kind and ship. Without this step the
        // state would not know of the window, and neither the gap nor the second offer's slot rule
        // would apply.
        DivuvoRentPathConfig.NoteShown(state, facts, first.Kind, first.Ship);
        Assert.Equal(1, state.newcomerOffers);
        DivuvoRentPathVerdict noAd = path.Decide(state, facts);
        Assert.Equal(DivuvoRentWindowKind.None, noAd.Kind); // the gap has not passed on the same day
        // Set by hand in place of five counted restarts. It opens the gap, so the missing slot is
        // the only thing left that can hold the second window back.
        state.sinceWindow = 5;
        Assert.Equal(DivuvoRentWindowKind.None, path.Decide(state, facts).Kind); // no interstitial due: its slot is missing
        facts.AdDue = true;
        DivuvoRentPathVerdict second = path.Decide(state, facts);
        Assert.Equal((DivuvoRentWindowKind.Newcomer, true), (second.Kind, second.NeedsAdSlot));
    }

    [Fact]
    public void A_renewal_is_offered_once_per_rental_end()
    {
        DivuvoRentPathConfig path = DivuvoRentPathConfig.Code;
        // Two newcomer offers put the path past its newcomer stage, otherwise that window could
        // come first.
        var state = new DivuvoRentPathState { newcomerOffers = 2 };
        // One rental that ended at 900, which is 100 before Now, so a renewal is due.
        DivuvoRentPathFacts facts = PathFacts(new DivuvoRentPathShip("battleship", true, false, false, 1, 900));
        facts.AdDue = true;
        DivuvoRentPathVerdict verdict = path.Decide(state, facts);
        Assert.Equal((DivuvoRentWindowKind.Renewal, 0), (verdict.Kind, verdict.Ship));
        DivuvoRentPathConfig.NoteShown(state, facts, verdict.Kind, verdict.Ship);
        // The state remembers the end time of the rental, not just that a renewal was shown. A
        // later rental of the same ship has another end and can be offered again.
        Assert.Equal(900, state.renewalFor);
        // The gap is opened again so that it cannot be what blocks the renewal; only the
        // remembered 900 can.
        state.sinceWindow = 10;
        Assert.NotEqual(DivuvoRentWindowKind.Renewal, path.Decide(state, facts).Kind);
    }

    /// <summary>Past the newcomer: the titanic rented once (its renewal already offered), two ships of the order for
    /// rent, an interstitial due at an own restart on day 10, five restarts counted today, the last window yesterday.</summary>
    public sealed class PathAfterNewcomer
    {
        /// <summary>
        /// Config is a settable field because one row swaps in a config with renewals switched off.
        /// </summary>
        public DivuvoRentPathConfig Config = DivuvoRentPathConfig.Code;
        /// <summary>
        /// The values meet the limits exactly. renewalFor = 500 equals the titanic's rental end, so
        /// that renewal counts as done; five restarts are just enough for the day; and windowDay 9
        /// differs from day 10, so the gap is open even with sinceWindow at 0.
        /// </summary>
        public DivuvoRentPathState State = new() { newcomerOffers = 2, renewalFor = 500, day = 10, dayRestarts = 5, windowDay = 9, sinceWindow = 0 };
        public DivuvoRentPathShip[] Ships =
        [
            new("r-m-s-titanic", true, false, false, 1, 500),
            new("battleship", true, false, false, 0, 0),
            new("cruise-liner", true, false, false, 0, 0),
        ];

        /// <summary>
        /// Filled in the constructor because a C# field initializer cannot read another instance
        /// field, here Ships.
        /// </summary>
        public DivuvoRentPathFacts Facts;

        public PathAfterNewcomer()
        {
            Facts = PathFacts(Ships);
            Facts.AdDue = true;
        }
    }

    /// <summary>
    /// After the change come the expected kind, the ship's index in Ships (-1 for no window) and
    /// whether the day offer may run. That last value is true only in the row where the whole order
    /// was offered and no renewal is open. In the row where a renewal waits for the gap the order
    /// is used up too, yet the day offer stays blocked. With two ended rentals, 800 is later than
    /// 500, so ship 2 is renewed.
    /// </summary>
    public static TheoryData<string, Action<PathAfterNewcomer>, DivuvoRentWindowKind, int, bool> LaterWindows => new()
    {
        { "five restarts today bring the first ship of the order", _ => { }, DivuvoRentWindowKind.Next, 1, false },
        { "four restarts today are not enough", p => p.State.dayRestarts = 4, DivuvoRentWindowKind.None, -1, false },
        { "restarts counted on another day do not count", p => p.State.day = 9, DivuvoRentWindowKind.None, -1, false },
        { "three restarts on the rented ship are enough", p => { p.State.dayRestarts = 0; p.State.shipRestartsShip = "r-m-s-titanic"; p.State.shipRestarts = 3; },
            DivuvoRentWindowKind.Next, 1, false },
        { "a window earlier today and one restart since hold the gap", p => { p.State.windowDay = 10; p.State.sinceWindow = 1; },
            DivuvoRentWindowKind.None, -1, false },
        { "two restarts since a window today pass the gap", p => { p.State.windowDay = 10; p.State.sinceWindow = 2; },
            DivuvoRentWindowKind.Next, 1, false },
        { "a ship offered before is passed over", p => p.State.offered = "battleship", DivuvoRentWindowKind.Next, 2, false },
        { "a ship held now is passed over", p => p.Ships[1] = p.Ships[1] with { HasNow = true }, DivuvoRentWindowKind.Next, 2, false },
        { "an owned ship is not in the path", p => p.Ships[1] = p.Ships[1] with { Owned = true }, DivuvoRentWindowKind.Next, 2, false },
        { "with the whole order offered the day offer may run", p => p.State.offered = "battleship,cruise-liner",
            DivuvoRentWindowKind.None, -1, true },
        { "a rental that ran out is renewed before the order", p => p.State.renewalFor = 0, DivuvoRentWindowKind.Renewal, 0, false },
        { "a renewal waits for the gap too", p => { p.State.renewalFor = 0; p.State.windowDay = 10; p.State.offered = "battleship,cruise-liner"; },
            DivuvoRentWindowKind.None, -1, false },
        { "a rental still running is not renewed", p => { p.State.renewalFor = 0; p.Ships[0] = p.Ships[0] with { HasNow = true, RentEnd = 2000 }; },
            DivuvoRentWindowKind.Next, 1, false },
        { "with renewals off the order goes on", p => { p.State.renewalFor = 0; p.Config = DivuvoRentPathConfig.Parse(k => k == "newcomer_renewal" ? "0" : null, "remote", null); },
            DivuvoRentWindowKind.Next, 1, false },
        { "the latest of two ended rentals is the one renewed", p => { p.State.renewalFor = 0; p.Ships[2] = p.Ships[2] with { Rents = 1, RentEnd = 800 }; },
            DivuvoRentWindowKind.Renewal, 2, false },
        { "without an interstitial due there is no slot to take", p => p.Facts.AdDue = false, DivuvoRentWindowKind.None, -1, false },
        { "a slot kept for the interstitial that is due", p => p.Facts.KeepAdSlot = true, DivuvoRentWindowKind.None, -1, false },
        { "the player's own restarts only", p => p.Facts.OwnRestart = false, DivuvoRentWindowKind.None, -1, false },
    };

    [Theory]
    [MemberData(nameof(LaterWindows))]
    public void Past_the_newcomer_the_next_ship_and_the_renewal_come_by_their_counts(string name, Action<PathAfterNewcomer> change,
        DivuvoRentWindowKind kind, int ship, bool dayMayRun)
    {
        // The changes write into the state, the facts and the ships, so every row gets a new
        // instance and cannot affect the next one.
        var path = new PathAfterNewcomer();
        change(path);
        // Rows edit path.Ships after the facts were built, so the array is handed over again
        // before the decision.
        path.Facts.Ships = path.Ships;
        DivuvoRentPathVerdict verdict = path.Config.Decide(path.State, path.Facts);
        // Kind, ship and day permission are compared together, so one failure message shows the
        // whole verdict beside the row's name.
        Assert.True((kind, ship, dayMayRun) == (verdict.Kind, verdict.Ship, verdict.DayMayRun),
            $"{name}: {verdict.Kind} ship {verdict.Ship} day {verdict.DayMayRun}");
        // Row is expected exactly when a window was chosen.
        Assert.Equal(kind != DivuvoRentWindowKind.None, verdict.Row);
    }

    [Fact]
    public void A_shown_next_ship_is_offered_once_and_the_counts_start_again()
    {
        var path = new PathAfterNewcomer();
        DivuvoRentPathVerdict first = path.Config.Decide(path.State, path.Facts);
        DivuvoRentPathConfig.NoteShown(path.State, path.Facts, first.Kind, first.Ship);
        // The window moves windowDay from 9 to 10 and takes dayRestarts from 5 back to 0. From
        // here on the same-day gap applies, and the day's count has to be earned again.
        Assert.Equal(("battleship", 0, 0, 10L), (path.State.offered, path.State.sinceWindow, path.State.dayRestarts, path.State.windowDay));

        // Five more restarts of the day on the rented titanic: the gap has passed, the day and ship counts are reached,
        // and the order goes on with the next ship.
        path.Ships[0] = path.Ships[0] with { HasNow = true, RentEnd = 5000 };
        path.Facts.Ships = path.Ships;
        // CountRestart books the ship's restarts under CurrentShip, so the ship must be switched
        // before the loop or the count would go to the battleship.
        path.Facts.CurrentShip = "r-m-s-titanic";
        for (int i = 0; i < 5; i++)
        {
            DivuvoRentPathConfig.CountRestart(path.State, path.Facts);
        }

        // One call raises three counts together: since the last window, for the day and for the
        // current ship.
        Assert.Equal((5, 5, "r-m-s-titanic", 5), (path.State.sinceWindow, path.State.dayRestarts, path.State.shipRestartsShip, path.State.shipRestarts));
        DivuvoRentPathVerdict second = path.Config.Decide(path.State, path.Facts);
        // The battleship at index 1 is in the offered list by now, so the cruise-liner at index 2
        // follows.
        Assert.Equal((DivuvoRentWindowKind.Next, 2), (second.Kind, second.Ship));
    }

    [Fact]
    public void Path_off_or_not_own_restart_hands_over_to_the_day_offer()
    {
        DivuvoRentPathFacts facts = PathFacts(new DivuvoRentPathShip("r-m-s-titanic", true, false, false, 0, 0));
        // The lookup answers only newcomer_path and gives null for other keys, so this config
        // differs from the code's rules in that one switch.
        DivuvoRentPathConfig off = DivuvoRentPathConfig.Parse(k => k == "newcomer_path" ? "0" : null, "remote", null);
        // A null state is accepted, both with the path off and, below, with it on.
        Assert.True(off.Decide(null, facts).DayMayRun);
        facts.OwnRestart = false;
        DivuvoRentPathVerdict verdict = DivuvoRentPathConfig.Code.Decide(null, facts);
        // With the path on, a restart that is not the player's own brings neither a path window
        // nor permission for the day offer.
        Assert.Equal((DivuvoRentWindowKind.None, false), (verdict.Kind, verdict.DayMayRun));
    }

    [Fact]
    public void Stored_states_load_clamped_and_survive_damage()
    {
        // A new GUID per run keeps left-over or parallel runs from sharing stored values.
        string folder = Path.Combine(Path.GetTempPath(), "divuvo-rent-state", Guid.NewGuid().ToString("N"));
        var store = new Preferences(folder);
        store.SetString(DivuvoRentPathConfig.StateKey, "{\"sinceWindow\":-5,\"offered\":\"a,b\"}");
        DivuvoRentPathState path = DivuvoRentPathConfig.LoadState(store);
        // -5 is raised to 0, and "a,b" counts as two separate ids, matched one by one.
        Assert.Equal((0, 2, true), (path.sinceWindow, path.OfferedCount, path.WasOffered("b")));
        store.SetString(DivuvoRentPathConfig.StateKey, "not json");
        // Text that cannot be parsed gives a fresh state instead of an exception. Its sinceWindow
        // of 100000 reads as a window long ago, so the gap does not hold back the first offer.
        Assert.Equal(100000, DivuvoRentPathConfig.LoadState(store).sinceWindow);
        store.SetString(DivuvoDudazudConfig.StateKey, "{\"bucket\":100,\"worldShows\":-3}");
        DivuvoDudazudState guide = DivuvoDudazudConfig.LoadState(store);
        // Bucket 100 is out of range and becomes -1, a value ArmOf puts in the On arm; a negative
        // show count becomes 0.
        Assert.Equal((-1, 0), (guide.bucket, guide.worldShows));
        DivuvoDudazudConfig.SaveState(guide, store);
        Assert.Equal(-1, DivuvoDudazudConfig.LoadState(new Preferences(folder)).bucket);
        Directory.Delete(folder, true);
    }

    [Fact]
    public void Guide_arms_rests_and_goes_quiet_after_three_refusals()
    {
        DivuvoDudazudConfig guide = DivuvoDudazudConfig.Code;
        // Bucket 9 is held out and bucket 10 is not, so the holdout's upper edge lies between
        // them.
        Assert.Equal((DivuvoDudazudArm.On, DivuvoDudazudArm.Holdout, DivuvoDudazudArm.On), (guide.ArmOf(-1), guide.ArmOf(9), guide.ArmOf(10)));
        var state = new DivuvoDudazudState();
        // World and helicopter are both open for rent, so the first decision shows the order of
        // preference: the world wins.
        var facts = new DivuvoDudazudFacts
        {
            OwnRestart = true, RentNeedsVideo = true, WindowFree = true, VideoReady = true, SessionSeconds = 600,
            SinceWindowSeconds = double.NaN, RestartsLifetime = 10, Now = 5000, TitanicTaken = true, WorldForRent = true,
            InSea = true, HeliForRent = true, SinksLifetime = 5,
        };
        Assert.Equal(DivuvoDudazudOffer.World, guide.Decide(state, facts, out DivuvoDudazudSkip skip));
        Assert.Equal(DivuvoDudazudSkip.None, skip);
        facts.InterDue = true;
        Assert.Equal(DivuvoDudazudOffer.None, guide.Decide(state, facts, out _));
        // Must be switched off again, because a due interstitial silences the guide and the later
        // decisions would all be None.
        facts.InterDue = false;

        DivuvoDudazudConfig.NoteShown(state, DivuvoDudazudOffer.World, 10);
        guide.NoteAnswer(state, DivuvoDudazudOffer.World, false, 5000);
        Assert.Equal((1, 0L), (state.worldShows, state.worldRestUntil)); // a first refusal sets no rest
        // RestartsLifetime is still 10, the number the world was shown at, so the helicopter gets
        // its turn.
        Assert.Equal(DivuvoDudazudOffer.Heli, guide.Decide(state, facts, out _)); // the world waits three restarts
        DivuvoDudazudConfig.NoteShown(state, DivuvoDudazudOffer.World, 13);
        guide.NoteAnswer(state, DivuvoDudazudOffer.World, false, 5000);
        // The second refusal of the world closes its round: the show count returns to 0 and the
        // rest ends at 5000 + 259200 = 264200.
        Assert.Equal((0, 5000 + 3 * 86400L), (state.worldShows, state.worldRestUntil));
        guide.NoteAnswer(state, DivuvoDudazudOffer.Heli, false, 5000);
        // Refusals add up across offers. Two for the world and one for the helicopter make three
        // in a row, which starts three quiet days and sets the row count back to 0.
        Assert.Equal((0, 5000 + 3 * 86400L), (state.noesInRow, state.quietUntil));
    }
}
