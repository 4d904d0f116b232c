/*
 * Drives a DivuvoStormCountdown through hand-made updates and reads its state after each. Every
 * test first sends an update with the storm flag off, then raises the flag together with a begin
 * count one higher, which is what starts a storm. Progress is a fraction of the storm's length,
 * and the break falls at 0.18 of it, so ticks only order the updates and mark the break.
 */
using Divuvo.World.Events;

namespace Divuvo.Tests.World.Events;

/// <summary>The storm notice: only a long enough storm of the director counts down, never rising, to its break.</summary>
public sealed class StormCountdownTests
{
    private const ulong Session = 3;

    [Fact]
    public void ADirectorStormOfAHundredSecondsCountsDownFromEighteenToOneAndBreaks()
    {
        var countdown = new DivuvoStormCountdown();
        countdown.Update(Session, 0, false, 0, 0f, 100, false);
        countdown.Update(Session, 1, true, 1, 0f, 100, true);
        Assert.True(countdown.Active);
        Assert.Equal(18, countdown.ShownSeconds);
        Assert.Equal(1, countdown.Announced);
        // At 0.175 of 100 seconds, 17.5 have passed and 0.5 remain before the break at 18; the
        // rest is rounded up to 1.
        countdown.Update(Session, 2, true, 1, 0.175f, 100, true);
        Assert.Equal(1, countdown.ShownSeconds);
        Assert.True(countdown.Near);
        countdown.Update(Session, 3, true, 1, 0.18f, 100, true);
        Assert.False(countdown.Active);
        Assert.Equal(1, countdown.Broke);
        Assert.Equal(3ul, countdown.BreakTick);
        Assert.Equal(DivuvoStormCountdown.Unset, countdown.ShownSeconds);
    }

    [Theory]
    // storm length, from the director, counts down, pressed after the break
    [InlineData(20u, true, false, 0)]
    [InlineData(100u, false, false, 1)]
    [InlineData(28u, true, true, 0)]
    public void OnlyADirectorStormLongEnoughGetsACountdown(uint seconds, bool director, bool counts, int pressed)
    {
        // The break would come after 3.6 seconds in a storm of 20, too soon for a countdown, and
        // after 5.04 in one of 28, which gets one.
        var countdown = new DivuvoStormCountdown();
        countdown.Update(Session, 0, false, 0, 0f, seconds, false);
        countdown.Update(Session, 1, true, 1, 0f, seconds, director);
        Assert.Equal(counts, countdown.Active);
        countdown.Update(Session, 2, true, 1, 0.2f, seconds, director);
        Assert.Equal(pressed, countdown.Pressed);
    }

    [Fact]
    public void TheShownSecondsNeverRiseAndAStormThatEndsClearsTheCountdown()
    {
        var countdown = new DivuvoStormCountdown();
        countdown.Update(Session, 0, false, 4, 0f, 100, false);
        countdown.Update(Session, 1, true, 5, 0.105f, 100, true);
        Assert.Equal(8, countdown.ShownSeconds);
        // Progress falling back to 0.05 would leave 13 seconds, but the 8 already shown is kept.
        countdown.Update(Session, 2, true, 5, 0.05f, 100, true);
        Assert.Equal(8, countdown.ShownSeconds);
        countdown.Update(Session, 3, false, 5, 0f, 100, true);
        Assert.False(countdown.Active);
        // The same storm flag rising again without a new begin count starts nothing.
        countdown.Update(Session, 4, true, 5, 0.01f, 100, true);
        Assert.False(countdown.Active);
    }
}
