/*
 * Checks the rate-us rules at two levels: static calls on states built by hand, and the record
 * that keeps the counts in a preferences store between launches. xUnit builds the class anew for
 * each case, so each gets a store in a temporary folder of its own. The record tests act out
 * launches in order: BeginSession opens one, presses are recorded until the window is due,
 * MarkShown notes the show, and the following BeginSession settles what became of it.
 */
using Divuvo.Engine.Storage;
using Divuvo.Prompts.RateUs;

namespace Divuvo.Tests.Prompts;

/// <summary>The rate-us ask: counted restarts make it due, a show restarts the count, unanswered shows become declines
/// at the next launch, and three declines or one high rating close it for good.</summary>
public sealed class RateUsRulesTests : IDisposable
{
    /// <summary>
    /// The flags are tutorial, error retry, ship change and ad shown, in that order; with none set,
    /// nothing about the press itself keeps it from counting.
    /// </summary>
    private static readonly DivuvoRateUsPress Plain = new(false, false, false, false);
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "divuvo-rate-us", Guid.NewGuid().ToString("N"));
    private readonly Preferences _store;
    private readonly DivuvoRateUsRecord _record = new(() => "1.2.3");

    public RateUsRulesTests()
    {
        _store = new Preferences(_folder);
        _record.Use(_store);
    }

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, true);
        }
    }

    /// <summary>
    /// Gives the 1-based number of the press that made the window due and stops there, or -1 when
    /// the limit passes without one. Its presses stay in the record, so a second call goes on from
    /// the count the first one left.
    /// </summary>
    private int PressUntilDue(int limit = 10)
    {
        for (int i = 1; i <= limit; i++)
        {
            if (_record.RecordRestartPress(Plain).WindowDue)
            {
                return i;
            }
        }

        return -1;
    }

    [Fact]
    public void AFreshInstallAsksAtTheFifthPressAndAShownLaunchCountsNoMore()
    {
        _record.BeginSession(firstSession: true);
        Assert.Equal("presses=0 threshold=5 shows=0 declines=0 rated_high=0 asked_this_launch=0 can_ask=1 version=1.2.3", _record.Describe());
        Assert.Equal(5, PressUntilDue());
        _record.MarkShown();
        // MarkShown has put the count back to zero and this press of the same launch is refused,
        // so the stored count is still zero below.
        Assert.False(_record.RecordRestartPress(Plain).Counted);
        Assert.Equal(0, _store.GetInt(DivuvoRateUsRecord.PressesKey));

        // The next launch: the unanswered show is a decline, and the fifth counted press asks again.
        _record.BeginSession(firstSession: false);
        Assert.Equal(1, _store.GetInt(DivuvoRateUsRecord.DeclinesKey));
        Assert.Equal(5, PressUntilDue());
    }

    [Fact]
    public void ThreeUnansweredLaunchesOrOneHighRatingCloseTheAskForGood()
    {
        for (int launch = 0; launch < 3; launch++)
        {
            _record.BeginSession(firstSession: launch == 0);
            Assert.Equal(5, PressUntilDue());
            _record.MarkShown();
        }

        // A show turns into a decline when the next launch begins, so the loop leaves two declines
        // and one open show; this fourth start adds the third decline.
        _record.BeginSession(firstSession: false);
        Assert.True(_record.IsClosedForGood);
        Assert.Equal(-1, PressUntilDue(20));

        var fresh = new DivuvoRateUsRecord();
        fresh.Use(new Preferences(Path.Combine(_folder, "second")));
        fresh.BeginSession(firstSession: true);
        fresh.MarkShown();
        fresh.MarkRatedHigh();
        // The high rating answered the show, so this start adds no decline and the ask is closed
        // by the rating alone.
        fresh.BeginSession(firstSession: false);
        Assert.True(fresh.IsClosedForGood);
        Assert.Equal(0, fresh.Load().Declines);
    }

    [Theory]
    [InlineData(true, false, false, false, false, false)]
    [InlineData(false, true, false, false, false, false)]
    [InlineData(false, false, true, false, false, false)]
    [InlineData(false, false, false, true, true, false)]
    [InlineData(false, false, false, false, true, true)]
    public void OnlyThePlayersOwnPressesCountAndOneWithAnAdWaits(bool tutorial, bool errorRetry, bool shipChange, bool adShown, bool counted, bool due)
    {
        // Four presses stand one short of the default threshold of five. The row with an ad
        // reaches 5 and still owes no window, the plain row reaches 5 and does, and the other
        // three stay at 4.
        var s = new DivuvoRateUsState(4, 0, 0, false, false, false);
        DivuvoRateUsPressOutcome outcome = DivuvoRateUs.ApplyPress(ref s, new DivuvoRateUsPress(tutorial, errorRetry, shipChange, adShown), DivuvoRateUsRules.Default);
        Assert.Equal((counted, due), (outcome.Counted, outcome.WindowDue));
        Assert.Equal(counted ? 5 : 4, s.Presses);
    }

    [Theory]
    [InlineData(5, DivuvoRateUsRateOutcome.StorePage)]
    [InlineData(4, DivuvoRateUsRateOutcome.StorePage)]
    [InlineData(3, DivuvoRateUsRateOutcome.Thanks)]
    [InlineData(1, DivuvoRateUsRateOutcome.Thanks)]
    [InlineData(0, DivuvoRateUsRateOutcome.Thanks)]
    public void FourStarsOrMoreGoToTheStoreAndTheRestToTheThanks(int stars, DivuvoRateUsRateOutcome outcome) =>
        Assert.Equal(outcome, DivuvoRateUs.AfterRate(stars, DivuvoRateUsRules.Default));

    [Fact]
    public void StoringNothingNewWritesNothingAndBrokenValuesReadAsDefaults()
    {
        DivuvoRateUsState s = _record.Load();
        _record.Store(s, s);
        Assert.DoesNotContain(DivuvoRateUsRecord.Keys, _store.HasKey);
        _store.SetInt(DivuvoRateUsRecord.ShowsKey, -7);
        _store.SetString(DivuvoRateUsRecord.DeclinesKey, "many");
        Assert.Equal((0, 0), (_record.Load().Shows, _record.Load().Declines));
    }

    /// <summary>A link that cannot be opened names the failure with its message up to the first colon.</summary>
    [Theory]
    [InlineData("No Activity found: intent", " No Activity found")]
    [InlineData("no program to open it", " no program to open it")]
    [InlineData(": nothing before the colon", "")]
    [InlineData("", "")]
    public void AFailedLinkNamesItsMessageUpToTheFirstColon(string message, string head) =>
        Assert.Equal(head, Divuvo.Prompts.DivuvoPromptLinks.MessageHead(message));
}
