/*
 * Drives the ball hint through a recording port on hand-set clock values, with no host or window.
 * Each test takes a fresh pair, reports a strike with StrikeEnded at one clock value, then calls
 * Step at later ones. The outcome is read from the port's show and hide counts and from the hint's
 * own DueAt and State.
 */
using Divuvo.Plane.Sky.Events;
using Divuvo.World.Hints;
using static Divuvo.World.Hints.DivuvoWorldHintRecord;

namespace Divuvo.Tests.Plane.Sky;

/// <summary>The ball hint on clock values alone: when a strike makes it due, what holds it back, how it goes and what
/// makes it needless.</summary>
public sealed class PlaneBallHintTests
{
    private sealed class Port : IDivuvoPlaneBallHintPort
    {
        /// <summary>
        /// The defaults describe a quiet screen with nothing showing, so a test changes only what
        /// should hold the hint back.
        /// </summary>
        public bool Quiet = true, HardBusy, OnScreen, ViewMade;
        public DivuvoWorldHint? Showing;
        public int Shows, Hides;

        public DivuvoWorldHintRecord HintRecord { get; } = new(null);
        public bool HintViewExists => ViewMade;
        public bool HintViewOnScreen => OnScreen;
        public bool HintShowing(DivuvoWorldHint hint) => ReferenceEquals(Showing, hint);

        /// <summary>
        /// A hard-busy screen is never quiet, whatever Quiet says. The seconds asked for are
        /// ignored, so the answer depends on the fields alone.
        /// </summary>
        public bool HintQuiet(float seconds, out bool hardBusy)
        {
            hardBusy = HardBusy;
            return Quiet && !HardBusy;
        }

        public void EnsureHintView() => ViewMade = true;

        /// <summary>
        /// Showing also marks the record Shown. No time runs here, so the hint stays up until
        /// HideHint or the test clears Showing.
        /// </summary>
        public void ShowHint(DivuvoWorldHint hint, float seconds)
        {
            Shows++;
            Showing = hint;
            HintRecord.Set(hint, State.Shown);
        }

        public void HideHint()
        {
            Hides++;
            Showing = null;
        }
    }

    private static (Port port, DivuvoPlaneBallHint hint) Fresh()
    {
        var port = new Port();
        var hint = new DivuvoPlaneBallHint(port);
        hint.Prewarm();
        return (port, hint);
    }

    [Fact]
    public void PlayersStrikeMakesItDueAndItShowsOnceWhenTheScreenIsQuiet()
    {
        (Port port, DivuvoPlaneBallHint hint) = Fresh();
        Assert.True(port.ViewMade);
        // A strike that is not the player's leaves DueAt at -1, the value for nothing due.
        hint.StrikeEnded(player: false, 5f);
        Assert.Equal(-1f, hint.DueAt);

        hint.StrikeEnded(player: true, 10f);
        // One second after the strike at 10 is still too early; the step at 11.3, 1.3 seconds
        // after it, shows the hint.
        hint.Step(flying: true, 11f, eventRuns: false);
        Assert.Equal(0, port.Shows);
        hint.Step(flying: true, 11.3f, eventRuns: false);
        Assert.Equal(1, port.Shows);
        Assert.Equal(1, hint.Shown);
        Assert.Equal(State.Shown, hint.State);
        Assert.Equal(1.3f, hint.AfterStrike, 3);

        // Once shown it is no longer waiting: the next strike does not bring it back.
        port.Showing = null;
        hint.StrikeEnded(player: true, 20f);
        hint.Step(flying: true, 25f, eventRuns: false);
        Assert.Equal(1, port.Shows);
    }

    [Theory]
    [InlineData("loud screen", true, false)]
    [InlineData("plaque still on screen", true, false)]
    [InlineData("an event runs", true, true)]
    [InlineData("plane no longer flying", false, false)]
    public void WaitsWhileSomethingHoldsItBackAndIsDroppedAfterHalfAMinute(string why, bool flying, bool eventRuns)
    {
        (Port port, DivuvoPlaneBallHint hint) = Fresh();
        hint.StrikeEnded(player: true, 3f);
        // The first two rows act through the port; the other two only through the arguments of
        // Step.
        port.Quiet = why != "loud screen";
        port.OnScreen = why == "plaque still on screen";
        // The steps run from 1 to 36.5 seconds after the strike at 3, past the half minute. The
        // hint is then no longer due but still Waiting, as it was never shown.
        for (float clock = 4f; clock < 40f; clock += 0.5f)
        {
            hint.Step(flying, clock, eventRuns);
        }

        Assert.True(port.Shows == 0, why);
        Assert.Equal(-1f, hint.DueAt);
        Assert.Equal(State.Waiting, hint.State);
    }

    [Fact]
    public void HoldingForABallMakesItNeedless()
    {
        (Port port, DivuvoPlaneBallHint hint) = Fresh();
        hint.StrikeEnded(player: true, 3f);
        // The deed comes before any step, and the step at 10 is 7 seconds after the strike, long
        // enough for a hint still wanted to show.
        hint.DeedDone();
        hint.Step(flying: true, 10f, eventRuns: false);
        Assert.Equal(0, port.Shows);
        Assert.Equal(State.NotNeeded, hint.State);
    }

    [Fact]
    public void ShownHintGoesAtOnceWhenTheScreenGetsBusy()
    {
        (Port port, DivuvoPlaneBallHint hint) = Fresh();
        hint.StrikeEnded(player: true, 3f);
        hint.Step(flying: true, 5f, eventRuns: false);
        // A second quiet step shows that a hint already up is left alone, so the hide below comes
        // from the busy screen.
        hint.Step(flying: true, 5.1f, eventRuns: false);
        Assert.Equal(0, port.Hides);
        port.HardBusy = true;
        hint.Step(flying: true, 5.2f, eventRuns: false);
        Assert.Equal(1, port.Hides);
    }
}
