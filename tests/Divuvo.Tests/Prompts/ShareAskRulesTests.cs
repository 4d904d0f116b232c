/*
 * Exercises the share ask mostly as plain functions: a state and a set of facts go in, the call
 * changes the state by reference, and the outcome says whether the press counted and which window
 * it owes. Time is passed in as seconds, so waits are tested to the second without a clock. One
 * test runs the record over a real preferences folder instead, to cover what is stored between
 * launches, and the last covers how the ask's line is marked up for display.
 */
using Divuvo.Engine.Storage;
using Divuvo.Prompts.RateUs;
using Divuvo.Prompts.ShareAsk;

namespace Divuvo.Tests.Prompts;

/// <summary>The share ask's rules: the plain ask from the second launch at the first counted press once a ship has
/// gone down, kept a gap of four presses from a rate-us ask, at most twice a week apart and never after a share; no
/// ship window or card without a ship on offer; an absence long enough counts as sent; the pace is drawn once and a
/// broken stored pace is drawn again.</summary>
public sealed class ShareAskRulesTests
{
    /// <summary>
    /// The rules are fixed to one pace here because a record draws its own; the five seconds away
    /// and five quiet days expected below are checked against this pace.
    /// </summary>
    private static readonly DivuvoShareAskRules Often = DivuvoShareAskRules.For(DivuvoShareAskPace.Often);
    private static readonly DivuvoShareAskPress Plain = new(false, false, false, false);
    private const long Now = 1_800_000_000;

    /// <summary>
    /// A state on its second launch with one ship sunk and nothing else recorded, which is enough
    /// for the plain ask to be due. Cases change one or a few fields from here, so a None comes
    /// from what they changed.
    /// </summary>
    private static DivuvoShareAskState Second(int sunk = 1) => new(2, sunk, 0, false, 0, 0, 0, 0, false, 0, 0);

    private static DivuvoShareAskFacts Facts(int rateUsDueIn = DivuvoShareAsk.Never, bool plainExists = true, long now = Now) =>
        new(now, rateUsDueIn, ShipOffered: false, plainExists);

    /// <summary>
    /// The press is counted before the gap is measured. With a blocking press at 1, a state at 3
    /// presses becomes 4, a gap of 3, and is refused; one at 4 becomes 5, a gap of 4, and is
    /// allowed. The week is 604800 seconds and its last second counts: 604799 elapsed is too early,
    /// 604800 is enough.
    /// </summary>
    public static TheoryData<string, DivuvoShareAskState, DivuvoShareAskFacts, DivuvoShareAskWindow> Presses => new()
    {
        { "second launch, a ship sunk, rate-us never", Second(), Facts(), DivuvoShareAskWindow.Plain },
        { "first launch", Second() with { Launch = 1 }, Facts(), DivuvoShareAskWindow.None },
        { "no ship sunk yet", Second(sunk: 0), Facts(), DivuvoShareAskWindow.None },
        { "rentals need a video or ads run", Second(), Facts(plainExists: false), DivuvoShareAskWindow.None },
        { "shared before", Second() with { EverShared = true }, Facts(), DivuvoShareAskWindow.None },
        { "rate-us 3 presses away", Second(), Facts(rateUsDueIn: 3), DivuvoShareAskWindow.None },
        { "rate-us 4 presses away", Second(), Facts(rateUsDueIn: 4), DivuvoShareAskWindow.Plain },
        { "rate-us window waiting", Second(), Facts(rateUsDueIn: 0), DivuvoShareAskWindow.None },
        { "rate-us shown 3 presses ago", Second() with { Presses = 3, HasBlockingPress = true, LastBlockingPress = 1 }, Facts(), DivuvoShareAskWindow.None },
        { "rate-us shown 4 presses ago", Second() with { Presses = 4, HasBlockingPress = true, LastBlockingPress = 1 }, Facts(), DivuvoShareAskWindow.Plain },
        { "a week less a second after the first", Second() with { PlainShows = 1, PlainShownAt = Now - 604799 }, Facts(), DivuvoShareAskWindow.None },
        { "a week after the first", Second() with { PlainShows = 1, PlainShownAt = Now - 604800 }, Facts(), DivuvoShareAskWindow.Plain },
        { "two shown already", Second() with { PlainShows = 2 }, Facts(), DivuvoShareAskWindow.None },
        { "quiet days do not hold it", Second() with { QuietUntil = Now + 1000 }, Facts(), DivuvoShareAskWindow.Plain },
        { "ship windows need a ship on offer", Second(sunk: 9) with { Presses = 30, EverShared = true }, Facts(), DivuvoShareAskWindow.None },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void ACountedPressMakesThePlainAskDueOnlyWhenEveryRuleAllows(string why, DivuvoShareAskState state, DivuvoShareAskFacts facts,
        DivuvoShareAskWindow due)
    {
        DivuvoShareAskState s = state;
        DivuvoShareAskPressOutcome outcome = DivuvoShareAsk.ApplyPress(ref s, Plain, facts, Often);
        Assert.True(outcome.Counted, why);
        Assert.Equal(due, outcome.Due);
        Assert.Equal(state.Presses + 1, s.Presses);
        // Ten sunk ships are put into a copy, while the facts offer no ship, so sinkings alone
        // must not bring up a card in any of the rows.
        Assert.False(DivuvoShareAsk.CardDue(s with { SunkShips = 10 }, facts, Often), "a card without a ship on offer: " + why);
    }

    [Theory]
    [InlineData(true, false, false, false)]
    [InlineData(false, true, false, false)]
    [InlineData(false, false, true, false)]
    [InlineData(false, false, false, true)]
    public void TheLessonErrorRetriesAndShipChangesAreNotCountedAndAnAdPressIsNeverDue(bool tutorial, bool retry, bool shipChange, bool ad)
    {
        // This state and these facts would owe the plain ask to an unflagged press, so the flag is
        // what withholds it. The ad row is the one that still counts, hence the comparison with
        // ad.
        DivuvoShareAskState s = Second();
        DivuvoShareAskPressOutcome outcome = DivuvoShareAsk.ApplyPress(ref s, new DivuvoShareAskPress(tutorial, retry, shipChange, ad), Facts(), Often);
        Assert.Equal(ad, outcome.Counted);
        Assert.Equal(DivuvoShareAskWindow.None, outcome.Due);
    }

    /// <summary>
    /// A picked app is enough by itself, whatever the time. Without one the player must have been
    /// away, and the limit is inclusive: 5.0 seconds counts and 4.9 does not.
    /// </summary>
    [Theory]
    [InlineData(true, false, 0.0, true)]
    [InlineData(true, true, 1.0, true)]
    [InlineData(false, false, 0.0, false)]
    [InlineData(false, true, 5.0, true)]
    [InlineData(false, true, 4.9, false)]
    public void AShareCountsAsSentWithAnAppPickedOrFiveSecondsAway(bool picked, bool away, double seconds, bool sent) =>
        Assert.Equal(sent, DivuvoShareAsk.CountsAsSent(picked, away, seconds, Often));

    [Fact]
    public void ANewLaunchCutsBackWaitsAClockSetBackWouldLengthenAndTurnsAnUnansweredWindowIntoADecline()
    {
        // Both stored times lie ahead of Now, as they do after the clock is set back. The show
        // time is cut to Now, so the wait for the next ask can last no longer than its full week.
        DivuvoShareAskState s = Second() with
        {
            PlainShownAt = Now + 9000, QuietUntil = Now + (30 * DivuvoShareAsk.Day), WindowUnanswered = true, DeclineStreak = 2, Presses = 7,
            HasBlockingPress = true,
        };
        DivuvoShareAsk.ApplySessionStart(ref s, Now, Often);
        Assert.Equal((3, 0, false, false), (s.Launch, s.Presses, s.HasBlockingPress, s.WindowUnanswered));
        Assert.Equal(Now, s.PlainShownAt);
        // The third decline in a row starts five quiet days from now, shorter than the thirty that were stored.
        Assert.Equal((0, Now + (5 * DivuvoShareAsk.Day)), (s.DeclineStreak, s.QuietUntil));
    }

    [Fact]
    public void TheRateUsAskIsAwayByTheCountItStillNeeds()
    {
        DivuvoRateUsRules rules = DivuvoRateUsRules.Default;
        // The distance is the threshold less the presses made: 5 - 2 = 3. A waiting window makes
        // it 0 whatever the count, and nine presses, already past the threshold, give 0 rather
        // than a negative number.
        Assert.Equal(3, DivuvoShareAsk.RateUsDueIn(new DivuvoRateUsState(2, 0, 0, false, false, false), rules, windowWaits: false));
        Assert.Equal(0, DivuvoShareAsk.RateUsDueIn(new DivuvoRateUsState(2, 0, 0, false, false, false), rules, windowWaits: true));
        Assert.Equal(DivuvoShareAsk.Never, DivuvoShareAsk.RateUsDueIn(new DivuvoRateUsState(2, 1, 0, true, false, false), rules, windowWaits: false));
        Assert.Equal(0, DivuvoShareAsk.RateUsDueIn(new DivuvoRateUsState(9, 0, 0, false, false, false), rules, windowWaits: false));
    }

    [Fact]
    public void ThePaceIsDrawnOnceAndABrokenStoredPaceOrCounterReadsAsItsDefault()
    {
        string folder = Path.Combine(Path.GetTempPath(), "divuvo-share-ask", Guid.NewGuid().ToString("N"));
        try
        {
            var store = new Preferences(folder);
            var record = new DivuvoShareAskRecord();
            record.Use(store);
            DivuvoShareAskPace pace = record.InstallPace;
            Assert.Equal(DivuvoShareAsk.PaceName(pace), store.GetString(DivuvoShareAskRecord.PaceKey));

            store.SetString(DivuvoShareAskRecord.PaceKey, "sometimes");
            store.SetInt(DivuvoShareAskRecord.SunkShipsKey, -4);
            store.SetString(DivuvoShareAskRecord.PlainShownAtKey, "yesterday");
            record.Use(store);
            // The new draw may land on the same pace as the first, so it is compared with what the
            // store now holds and not with the earlier value.
            DivuvoShareAskPace redrawn = record.InstallPace;
            Assert.Equal(DivuvoShareAsk.PaceName(redrawn), store.GetString(DivuvoShareAskRecord.PaceKey));
            DivuvoShareAskState s = record.Load();
            Assert.Equal((0, 0L), (s.SunkShips, s.PlainShownAt));

            // The second launch after a sinking asks at its first counted press, and a share ends the asks.
            store.SetInt(DivuvoShareAskRecord.SunkShipsKey, 0);
            // The sinking falls between two session starts, so the press below comes on the second
            // launch with one ship down, the least the plain ask needs.
            record.BeginSession(Now);
            record.RecordSunk(Facts());
            record.BeginSession(Now);
            Assert.Equal(DivuvoShareAskWindow.Plain, record.RecordRestartPress(Plain, Facts()).Due);
            record.MarkWindowShown(DivuvoShareAskWindow.Plain, Now);
            record.MarkShared(rewarded: false);
            Assert.Equal((1, Now.ToString(System.Globalization.CultureInfo.InvariantCulture), 1),
                (store.GetInt(DivuvoShareAskRecord.PlainShowsKey), store.GetString(DivuvoShareAskRecord.PlainShownAtKey), store.GetInt(DivuvoShareAskRecord.EverSharedKey)));
            // Eight days clear the week's wait and just one of the two asks has been shown, so the
            // share is what keeps this press from owing another.
            record.BeginSession(Now + (8 * DivuvoShareAsk.Day));
            Assert.Equal(DivuvoShareAskWindow.None, record.RecordRestartPress(Plain, Facts(now: Now + (8 * DivuvoShareAsk.Day))).Due);
        }
        finally
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, true);
            }
        }
    }

    /// <summary>
    /// Emphasis goes to the part after the comma when there is exactly one comma, ASCII or
    /// full-width, with text behind it; the space after the comma stays outside. With no comma,
    /// several, or only blanks after it, the whole line is emphasised, and an empty line gets no
    /// tags.
    /// </summary>
    [Theory]
    [InlineData("If you like it, send it to your friends", "If you like it, <color=#FFFFFF><b>send it to your friends</b></color>")]
    [InlineData("a, b", "a, <color=#FFFFFF><b>b</b></color>")]
    [InlineData("one, two, three", "<color=#FFFFFF><b>one, two, three</b></color>")]
    [InlineData("no comma", "<color=#FFFFFF><b>no comma</b></color>")]
    [InlineData("nothing after,  ", "<color=#FFFFFF><b>nothing after,  </b></color>")]
    [InlineData("如果你喜欢，发给朋友", "如果你喜欢，<color=#FFFFFF><b>发给朋友</b></color>")]
    [InlineData("", "")]
    public void TheAsksLineEmphasisesWhatFollowsItsOneComma(string line, string shown) => Assert.Equal(shown, DivuvoShareAskView.PlainAsk(line));
}
