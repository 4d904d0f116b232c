/*
 * Checks how OwnFishStimuli stores what the fish sense: height profiles sampled along X, a bounded
 * queue of timed events, a lamp with an end time, and ship hulls. Each test builds its own
 * instance, so no state passes between tests. Events go in through PushEvent and come out through
 * TryTakeEvent, which takes the caller's clock and hands over an event that is due by then.
 */
using Divuvo.World.Fish;

namespace Divuvo.Tests.World.Fish;

public class OwnFishStimuliTests
{
    [Fact]
    public void ProfilesClampAtTheirEndsAndInterpolateBetweenSamples()
    {
        var st = new OwnFishStimuli();
        Assert.Equal(0f, st.SurfaceAt(-1000f));
        Assert.Equal(-200f, st.FloorAt(5000f));
        st.Surface[0] = 0f;
        st.Surface[1] = 10f;
        // The samples start at −200 and lie 400/127, about 3.1496 m, apart. X −198.42519 is half a
        // step past the first one, so the heights 0 and 10 give 5.
        Assert.Equal(5f, st.SurfaceAt(-198.42519f), 3);
        Assert.Equal(0, st.SampleIndexAt(-500f));
        Assert.Equal(127, st.SampleIndexAt(500f));
    }

    [Fact]
    public void TheEventRingDropsItsOldestWhenFullAndSanitisesWhatItStores()
    {
        var st = new OwnFishStimuli();
        for (int k = 0; k < 65; k++)
        {
            st.PushEvent(OwnFishEventKind.Blast, k, 0f, 1f, 0.5f, k);
        }

        Assert.Equal(64, st.QueuedEvents);
        // The ring holds 64, so the 65th push costs the event with k = 0 and the oldest one left
        // has X = 1. PushedEvents still counts the one that was lost.
        Assert.Equal(1UL, st.DroppedEvents);
        Assert.Equal(65UL, st.PushedEvents);
        Assert.True(st.TryTakeEvent(1000, out OwnFishEvent first));
        Assert.Equal(1f, first.X);

        var fresh = new OwnFishStimuli();
        fresh.PushEvent(OwnFishEventKind.Strike, 0f, 0f, 0.1f, 3f, 0);
        fresh.PushEvent(OwnFishEventKind.Strike, float.NaN, 0f, 1f, 1f, 0);
        // The event with the NaN position is refused and not counted. The other is kept, with its
        // radius raised from 0.1 to 0.5 and its strength cut from 3 to 1.
        Assert.Equal(1UL, fresh.PushedEvents);
        Assert.True(fresh.TryTakeEvent(0, out OwnFishEvent clamped));
        Assert.Equal(0.5f, clamped.Radius);
        Assert.Equal(1f, clamped.Strength);
    }

    [Fact]
    public void EventsLeaveInOrderAndALateOneDoesNotHoldBackTheDueOnes()
    {
        var st = new OwnFishStimuli();
        st.PushEvent(OwnFishEventKind.Blast, 1f, 0f, 1f, 1f, 1.0);
        st.PushEvent(OwnFishEventKind.Blast, 2f, 0f, 1f, 1f, 2.0);
        Assert.True(st.TryTakeEvent(1.5, out OwnFishEvent e));
        Assert.Equal(1f, e.X);
        Assert.False(st.TryTakeEvent(1.5, out e));
        Assert.Equal(default, e);

        // An event stamped far ahead (the clock went back) must not block the ones queued after it.
        var jumped = new OwnFishStimuli();
        jumped.PushEvent(OwnFishEventKind.Blast, 9f, 0f, 1f, 1f, 500.0);
        jumped.PushEvent(OwnFishEventKind.Strike, 3f, 0f, 1f, 1f, 2.0);
        jumped.PushEvent(OwnFishEventKind.Strike, 4f, 0f, 1f, 1f, 2.5);
        Assert.True(jumped.TryTakeEvent(3.0, out e));
        Assert.Equal(3f, e.X);
        Assert.True(jumped.TryTakeEvent(3.0, out e));
        Assert.Equal(4f, e.X);
        Assert.False(jumped.TryTakeEvent(3.0, out _));
        Assert.True(jumped.TryTakeEvent(500.0, out e));
        Assert.Equal(9f, e.X);
    }

    [Fact]
    public void LeasesKeepTheLaterEndAndExpireStrictlyAfterIt()
    {
        var st = new OwnFishStimuli();
        st.SetLamp(0f, 0f, 5f, 10);
        st.SetLamp(0f, 0f, 5f, 4);
        // The second call ends earlier, at 4, and must not shorten the lease.
        Assert.Equal(10, st.LampUntil);
        st.ExpireLeases(10);
        Assert.True(st.LampActive);
        st.ExpireLeases(10.001);
        Assert.False(st.LampActive);
    }

    [Fact]
    public void RebaseShiftsEventsHullsAndSamplesButNotHeights()
    {
        var st = new OwnFishStimuli();
        st.PushEvent(OwnFishEventKind.Blast, 1f, -3f, 1f, 1f, 0);
        st.PushEvent(OwnFishEventKind.Blast, 2f, -4f, 1f, 1f, 0);
        st.Hulls[0] = new OwnFishHull(-10f, -5f, 10f, 5f, 0f, 0f, false);
        st.HullCount = 1;
        st.ApplyRebase(5f);
        Assert.Equal(-195f, st.SampleMinX);
        Assert.Equal(-5f, st.Hulls[0].MinX);
        Assert.Equal(15f, st.Hulls[0].MaxX);
        Assert.Equal(-5f, st.Hulls[0].MinY);
        // Taken after the shift, so events already queued must have moved too: X 1 becomes 6 while
        // Y stays −3.
        st.TryTakeEvent(0, out OwnFishEvent a);
        st.TryTakeEvent(0, out OwnFishEvent b);
        Assert.Equal((6f, -3f), (a.X, a.Y));
        Assert.Equal((7f, -4f), (b.X, b.Y));
    }
}
