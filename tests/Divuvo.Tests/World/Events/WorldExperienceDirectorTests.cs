/*
 * Steps a DivuvoWorldExperienceDirector through its schedule with explicit ticks and spring
 * counts, so no clock or world is needed. Start fixes the first event from the seed and variant;
 * Poll then answers which action is due, and Accept tells the director that the action was carried
 * out. A full round runs approach, event, recover, and only the accepted recover sets the next
 * event's tick. Damage, seen by Poll as lost springs or reported through ObserveDamage, pushes the
 * next event to 3840 ticks after it.
 */
using Divuvo.World.Events;
using Action = Divuvo.World.Events.DivuvoWorldExperienceDirector.Action;

namespace Divuvo.Tests.World.Events;

/// <summary>The living ocean's schedule: its timing law from the seed, the rotation of events, the rest after each,
/// and damage holding everything back.</summary>
public sealed class WorldExperienceDirectorTests
{
    /// <summary>
    /// A start tick other than zero shows that the schedule counts from the start and not from tick
    /// zero.
    /// </summary>
    private const ulong T0 = 10_000;

    [Theory]
    // seed, first event after start, side, next event after the first recover (ticks)
    [InlineData(0u, 3200ul, -1, 8960ul)]
    [InlineData(2654435769u, 3200ul, -1, 8960ul)]
    [InlineData(1u, 4224ul, 1, 6528ul)]
    public void TheSeedFixesTheFirstEventTheSideAndTheNextEvent(uint seed, ulong firstAfter, int side, ulong nextAfter)
    {
        // With seed 1 the event is due at 14224, its approach at 13264, the recover at 16144 and
        // the next event at 16144 + 6528 = 22672.
        var director = new DivuvoWorldExperienceDirector();
        director.Start(seed, 0, T0, 3000);
        Assert.Equal(T0 + firstAfter, director.NextEventTick);
        Assert.Equal(side, director.Side);

        // The approach comes 960 ticks before the event, not a tick earlier.
        Assert.Equal(Action.None, director.Poll(T0 + firstAfter - 961, 3000, false));
        Assert.Equal(Action.Approach, director.Poll(T0 + firstAfter - 960, 3000, false));
        // IsApproaching is checked after Accept, the call that reports the approach as carried
        // out.
        director.Accept(Action.Approach, T0 + firstAfter - 960);
        Assert.True(director.IsApproaching);
        Assert.Equal(Action.None, director.Poll(T0 + firstAfter - 1, 3000, false));
        Assert.Equal(Action.Wave, director.Poll(T0 + firstAfter, 3000, false));

        ulong eventTick = T0 + firstAfter;
        director.Accept(Action.Wave, eventTick);
        Assert.True(director.IsRecovering);
        Assert.Equal(-side, director.Side);
        Assert.Equal(1, director.EventCount);
        Assert.Equal(Action.Storm, director.UpcomingEvent);
        Assert.Equal(Action.None, director.Poll(eventTick + 1919, 3000, false));
        Assert.Equal(Action.Recover, director.Poll(eventTick + 1920, 3000, false));
        director.Accept(Action.Recover, eventTick + 1920);
        Assert.False(director.IsRecovering);
        Assert.Equal(eventTick + 1920 + nextAfter, director.NextEventTick);
    }

    [Theory]
    [InlineData(0, Action.Wave)]
    [InlineData(1, Action.Storm)]
    [InlineData(2, Action.Tsunami)]
    [InlineData(7, Action.Tsunami)]
    [InlineData(-1, Action.Wave)]
    public void TheVariantPicksTheFirstEventAndIsClamped(int variant, Action first)
    {
        var director = new DivuvoWorldExperienceDirector();
        director.Start(5, variant, 0, 3000);
        Assert.Equal(first, director.UpcomingEvent);
        Assert.InRange(director.Variant, 0, 2);
    }

    [Theory]
    [InlineData(Action.Wave, Action.Storm)]
    [InlineData(Action.Storm, Action.Tsunami)]
    [InlineData(Action.Tsunami, Action.Wave)]
    public void TheRotationFollowsTheAcceptedActionWhateverWasUpcoming(Action accepted, Action next)
    {
        // Variant 0 makes a wave the upcoming event, so the storm and tsunami rows accept
        // something other than what was due.
        var director = new DivuvoWorldExperienceDirector();
        director.Start(9, 0, 0, 3000);
        director.Accept(accepted, 100);
        Assert.Equal(next, director.UpcomingEvent);
    }

    [Theory]
    // springs, first loss, second loss, ticks after the start of the poll that saw damage (0: none)
    [InlineData(3000u, 9u, 9u, 1010ul)]
    [InlineData(3000u, 9u, 0u, 0ul)]
    [InlineData(6000u, 19u, 0u, 0ul)]
    [InlineData(6000u, 20u, 0u, 1000ul)]
    public void SmallLossesAddUpAgainstTheReferenceUntilTheyReachTheThreshold(uint springs, uint first, uint second, ulong heldAt)
    {
        // With 3000 springs a loss of 9 is too small, but 9 more make 18 against the same
        // reference, so the second poll delays the event to T0 + 1010 + 3840. With 6000 springs 19
        // is too small and 20 is enough; the unchanged count in the second poll does not move the
        // delay from tick 1000 to 1010.
        var director = new DivuvoWorldExperienceDirector();
        director.Start(1, 0, T0, springs);
        ulong before = director.NextEventTick;
        director.Poll(T0 + 1000, springs - first, eventBusy: true);
        Assert.Equal(Action.None, director.Poll(T0 + 1010, springs - first - second, eventBusy: true));
        Assert.Equal(heldAt != 0 ? T0 + heldAt + 3840 : before, director.NextEventTick);
    }

    [Fact]
    public void DamageDuringAnApproachDelaysTheEventWithoutCancellingIt()
    {
        var director = new DivuvoWorldExperienceDirector();
        director.Start(1, 0, T0, 3000);
        ulong cue = director.NextEventTick - 960;
        Assert.Equal(Action.Approach, director.Poll(cue, 3000, false));
        director.Accept(Action.Approach, cue);
        director.ObserveDamage(cue + 100);
        Assert.Equal(cue + 100 + 3840, director.NextEventTick);
        Assert.True(director.IsApproaching);
        // This is the event's old tick, 860 ticks after the damage; the wave now waits for the
        // full 3840.
        Assert.Equal(Action.None, director.Poll(cue + 960, 3000, false));
        Assert.Equal(Action.Wave, director.Poll(cue + 100 + 3840, 3000, false));
    }

    [Fact]
    public void AStoppedDirectorAnswersNothingAndIgnoresReportsButKeepsItsTicks()
    {
        var director = new DivuvoWorldExperienceDirector();
        director.Start(1, 0, T0, 3000);
        ulong next = director.NextEventTick;
        director.Stop();
        // The tick is far past the event and all springs are gone, so a running director would
        // have both an event and damage to deal with.
        Assert.Equal(Action.None, director.Poll(next + 100_000, 0, false));
        director.Accept(Action.Approach, next);
        director.ObserveDamage(next);
        Assert.Equal(next, director.NextEventTick);
        Assert.False(director.IsApproaching);
    }
}
