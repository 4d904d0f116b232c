/*
 * Drives RuntimeClock with hand-made time stamps, so no test waits for real time. The table-driven
 * test starts a clock with a debt, replays stamps with their paused and background flags, and
 * compares the ticks owed and dropped. The others cover paying ticks off in bursts and a clock
 * that was not started.
 */
using PelwickNative.Runtime;

namespace PelwickNative.Tests.Runtime;

/// <summary>The runtime's clock owes ticks for active time only, runs at most a burst a pass and writes off a stall
/// beyond a second instead of rushing it.</summary>
public class RuntimeClockTests
{
    /// <summary>
    /// Signed, to match the stamps, which are written as multiples of it; the debt is unsigned and
    /// needs a cast back.
    /// </summary>
    private const long Tick = (long)RuntimeClock.TickNanoseconds;

    // Rows: debt handed over, then (stamp, paused, background) steps, and the ticks owed after them.
    public static TheoryData<string, ulong, (long Stamp, bool Paused, bool Background)[], ulong, ulong> Cases() => new()
    {
        { "a started clock owes the debt it was handed", 2 * (ulong)Tick + 5, [(0, false, false)], 2, 0 },
        { "active time adds ticks", 0, [(0, false, false), (3 * Tick + 1, false, false)], 3, 0 },
        { "time while paused is not owed", 0, [(0, true, false), (10 * Tick, false, false), (11 * Tick, false, false)], 1, 0 },
        { "time in the background is not owed", 0, [(0, false, true), (10 * Tick, false, false), (12 * Tick, false, false)], 2, 0 },
        { "a stall beyond a second is written off", 0, [(0, false, false), (200 * Tick, false, false)], RuntimeClock.MaxCatchUpTicks, 200 - RuntimeClock.MaxCatchUpTicks },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TicksAreOwedForActiveTimeOnly(string name, ulong debt, (long Stamp, bool Paused, bool Background)[] steps, ulong owed, ulong dropped)
    {
        var clock = new RuntimeClock();
        // Starts at the first step's own stamp, so the first Advance adds no time and that step
        // only sets the flags.
        clock.Start(debt, steps[0].Stamp);
        foreach ((long stamp, bool paused, bool background) in steps)
        {
            // Advancing comes before the flags change, so the time up to a stamp is judged by the
            // previous step's flags. In the paused row the 10 ticks before resuming count for
            // nothing and only the one from 10 to 11 is owed.
            clock.Advance(stamp);
            clock.Paused = paused;
            clock.Background = background;
        }

        Assert.True(owed == clock.PendingTicks, name + ": owes " + clock.PendingTicks);
        Assert.Equal(dropped, clock.DroppedTicks);
    }

    [Fact]
    public void APassRunsAtMostABurstAndTheRestStaysOwed()
    {
        var clock = new RuntimeClock();
        clock.Start(0, 0);
        clock.Advance(10 * Tick);

        int first = clock.TicksForThisPass();
        clock.NoteExecuted(first);

        Assert.Equal(RuntimeClock.MaxBurstTicks, first);
        Assert.Equal(10UL - (ulong)first, clock.PendingTicks);
        // With whole ticks still owed there is nothing to wait for. Once they are paid the wait is
        // one full tick, because 10 * Tick leaves no remainder.
        Assert.Equal(0, clock.NanosecondsUntilNextTick());
        clock.NoteExecuted((int)clock.PendingTicks);
        Assert.Equal(Tick, clock.NanosecondsUntilNextTick());
    }

    [Fact]
    public void AClockThatWasNeverStartedOwesNothing()
    {
        var clock = new RuntimeClock();
        clock.Advance(0);
        // The first Advance gives the clock an earlier stamp, so this one spans 100 ticks that
        // would be owed had it been started.
        clock.Advance(100 * Tick);

        Assert.Equal(0UL, clock.PendingTicks);
        Assert.False(clock.Active);
    }
}
