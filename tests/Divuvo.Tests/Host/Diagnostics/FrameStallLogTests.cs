/*
 * Checks the limit on stall logging: Stall returns true for a stall to be logged whole, and the
 * others are gathered until TakeSummary returns them as one line. Time is passed in by the caller,
 * so a minute passes without waiting.
 */
using Divuvo.Diagnostics;

namespace Divuvo.Tests.Host;

public sealed class FrameStallLogTests
{
    // A slow machine: a 60 ms frame every 50 ms of real time (every frame stalls) for a minute.
    [Fact]
    public void AMinuteOfStallsIsTheFirstStallWholeAndASummaryEveryTenSeconds()
    {
        var log = new DivuvoFrameStallLog();
        var whole = new List<int>();
        var summaries = new List<string>();
        for (int frame = 1; frame <= 1200; frame++)
        {
            double now = frame * 0.05;
            if (log.Stall(now, frame, frame == 300 ? 180 : 60))
            {
                whole.Add(frame);
            }
            if (log.TakeSummary(now) is { } summary)
            {
                summaries.Add(summary);
            }
        }

        Assert.Equal([1], whole);
        // Frame 1 is logged whole and frame 2 opens the first window at 0.10 s, which ends at
        // 10.10 s with frame 202: 201 stalls of 60 ms make 12060. The fifth window ends at frame
        // 1006, leaving 194 stalls pending.
        Assert.Equal(5, summaries.Count);
        Assert.Equal("DIVUVO_FRAME_STALL summary seconds=10.0 count=201 worst_ms=60.00 worst_event=2 total_ms=12060.00", summaries[0]);
        Assert.Equal("DIVUVO_FRAME_STALL summary seconds=10.0 count=201 worst_ms=180.00 worst_event=300 total_ms=12180.00", summaries[1]);
        Assert.True(log.Pending > 0);
    }

    [Fact]
    public void TheLastStallsOfABurstAreSummedUpAfterTheyStop()
    {
        var log = new DivuvoFrameStallLog();
        Assert.True(log.Stall(1.0, 60, 70));
        Assert.False(log.Stall(2.0, 120, 55));
        Assert.False(log.Stall(2.5, 150, 90));

        // The window opens with the first gathered stall, at 2.0, so 11.9 is too early and 12.0 is
        // due. The total is 55 + 90 = 145, without the 70 ms already logged whole.
        Assert.Null(log.TakeSummary(11.9));
        Assert.Equal("DIVUVO_FRAME_STALL summary seconds=10.0 count=2 worst_ms=90.00 worst_event=150 total_ms=145.00", log.TakeSummary(12.0));
        Assert.Null(log.TakeSummary(30.0));
        Assert.Equal(0, log.Pending);
    }
}
