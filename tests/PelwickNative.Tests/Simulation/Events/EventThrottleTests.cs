/*
 * Checks that tools and blasts respect the limited room in the outcome stream, by driving a
 * ToolRig and reading the event streams it exposes. One test fills the stream until a saw stroke
 * has to wait and then acknowledges it; the other sets off ten bombs in one tick.
 */
using PelwickNative.Simulation.Events;
using PelwickNative.Simulation.Tools;
using static Divuvo.Native.NativeApi;

namespace PelwickNative.Tests.Tools;

public sealed class EventThrottleTests
{
    [Fact]
    public void A_full_outcome_stream_holds_tools_back_instead_of_dropping()
    {
        using var rig = new ToolRig();
        ToolEventStreams events = rig.Events;
        // Leaves two places free, so the stream is not quite full and the saw is held back for
        // want of enough room.
        while (events.Outcomes.Free > 2)
        {
            events.Emit(events.Unattributed(1, OutcomeEventKind.Thunder, 0x100));
        }

        (float x, float y) = rig.Centre;
        ulong g = rig.NewGesture();
        rig.Submit(ToolId.Saw, ToolPhase.Begin, g, x, y - 3, x, y - 3);
        rig.Submit(ToolId.Saw, ToolPhase.Update, g, x, y + 3, x, y - 3);
        rig.Ticks(5);
        Assert.Equal(0UL, events.Results.LatestId);
        // Begin and Update both wait, in spite of five ticks; once the stream is acknowledged a
        // single tick works off the two samples and yields one result.
        Assert.Equal(2, rig.Engine.WaitingSamples);

        Assert.True(events.Outcomes.TryAcknowledge(1, events.Outcomes.LatestId, out _));
        rig.Ticks(1);
        Assert.Equal(1UL, events.Results.LatestId);
        Assert.Equal(0, rig.Engine.WaitingSamples);
    }

    [Fact]
    public void Ten_bombs_at_once_stay_within_the_outcome_capacity()
    {
        using var rig = new ToolRig(() => Simulation.TestWorld.Barge(200, 30));
        (float x, float y) = rig.Centre;
        for (int i = 0; i < 10; i++)
        {
            rig.Engine.QueueBlast(new BlastRequest(GadgetType.ContactBomb, x - 45 + i * 10, y, 3f, (uint)i));
        }

        rig.Ticks(1);
        // Ids count up from 1, so the latest id is also the number of outcomes: three for each of
        // the ten bombs.
        Assert.Equal(30UL, rig.Events.Outcomes.LatestId);
        Assert.InRange(rig.Events.PeakOutcomesRetained, 1, ToolEventStreams.OutcomeCapacity);
    }
}
