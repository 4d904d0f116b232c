using Divuvo.Native;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Native.Runtime;

/// <summary>The owned runtime on a clock the game hands it, as a game on a clock of its own (a test's) runs it: no
/// tick falls due between two hands however long the machine takes, each hand comes back with the ticks its time owes
/// run and published, and what the game queued between two hands is applied at the next, before its ticks.</summary>
public sealed class HandedRuntimeClockTests
{
    private const ulong Second = 1_000_000_000;

    /// <summary>Frame lengths in nanoseconds, and the ticks (64 a second) the runtime has run after each hand.</summary>
    public static TheoryData<ulong[], ulong[]> Hands() => new()
    {
        // Sixtieths of a second (16,666,666 ns each): a tick at each hand; fifteen hands fall ten nanoseconds short of
        // the sixteenth tick, which the sixteenth hand runs with its own.
        { Enumerable.Repeat(Second / 60, 16).ToArray(), [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 17] },
        // A hand shorter than a tick owes none; the next one's time completes it.
        { [Second / 128, Second / 128, Second / 128], [0, 1, 1] },
        // A long stall is worked off in bursts within one hand, up to the second the clock lets the runtime owe.
        { [Second / 2, 3 * Second], [32, 96] },
    };

    [Theory]
    [MemberData(nameof(Hands))]
    public void EachHandComesBackWithTheTicksItsTimeOwesRunAndPublished(ulong[] frames, ulong[] ticks)
    {
        using var rig = new RuntimeRig(clock: RuntimeClockMode.Handed);
        ulong start = rig.Session.GetRuntimeClockStatus().ExecutedTick;
        ulong now = 0;
        var seen = new List<ulong>();
        foreach (ulong frame in frames)
        {
            now += frame;
            Assert.True(rig.Session.HandRuntimeClock(now, RuntimeRig.SettleMilliseconds), "the runtime worked off the hand at " + now + " ns");
            seen.Add(rig.Session.GetRuntimeClockStatus().ExecutedTick - start);
            rig.Frame();
        }

        Assert.Equal(ticks, seen);
        // What the last hand ran is what the frame after it adopted.
        RuntimeClockStatus clock = rig.Session.GetRuntimeClockStatus();
        Assert.Equal(clock.PublishedTick, rig.Session.SnapshotInfo.Stamp.CompletedTick);
    }

    [Fact]
    public void BetweenTwoHandsTheRuntimeRunsNoTickAndAppliesNothingQueued()
    {
        using var rig = new RuntimeRig(clock: RuntimeClockMode.Handed);
        Assert.True(rig.Session.HandRuntimeClock(Second / 60, RuntimeRig.SettleMilliseconds));
        rig.Frame();
        ulong tick = rig.Session.GetRuntimeClockStatus().ExecutedTick;
        RuntimeTransportStatus before = rig.Session.GetRuntimeTransportStatus();
        Assert.Equal(Result.Ok, rig.Session.SubmitRuntimePause(false, out ulong sequence));

        // A quarter of a second of the machine's time, sixteen ticks of it on the machine's clock: the runtime waits.
        Thread.Sleep(250);
        rig.Frame();
        Assert.Equal(tick, rig.Session.GetRuntimeClockStatus().ExecutedTick);
        Assert.Equal(before.CompletedCommands, rig.Session.GetRuntimeTransportStatus().CompletedCommands);
        Assert.DoesNotContain(rig.Receipts, r => r.CommandSequence == sequence);

        // The next hand applies the command and runs its tick.
        Assert.True(rig.Session.HandRuntimeClock(2 * Second / 60 + (Second / 64), RuntimeRig.SettleMilliseconds));
        rig.Frame();
        Assert.Contains(rig.Receipts, r => r.CommandSequence == sequence);
        Assert.True(rig.Session.GetRuntimeClockStatus().ExecutedTick > tick);
    }

    [Fact]
    public void ARuntimeOnTheMachinesClockRefusesAHandOfTime()
    {
        using var rig = new RuntimeRig();

        var refused = Assert.Throws<InvalidOperationException>(() => rig.Session.HandRuntimeClock(Second, 0));
        Assert.Contains("hand the clock", refused.Message, StringComparison.Ordinal);
    }
}
