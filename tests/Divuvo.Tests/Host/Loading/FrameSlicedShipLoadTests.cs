using Divuvo.Engine.Input;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Host;
using Divuvo.Tests.Support;

namespace Divuvo.Tests.Host;

[Collection("ShipDataStatics")]
public sealed class FrameSlicedShipLoadTests
{
    [Fact]
    public void FocusLostDuringAChunkHoldsItThenRunsFourSingleTickChunksAfterTheReturn()
    {
        FakeHostSession? session = null;
        using var capture = Log.Capture();
        using var harness = new HostHarness(data => session = new FakeHostSession(data));
        var input = (InjectedInputSource)harness.App.Input.Source;
        while (session is null || session.AsyncPolls < 2)
        {
            harness.App.RunFrame();
        }

        // The third chunk is in flight: it is not polled while the window is away.
        input.SetFocus(false);
        // Half a second away, in which the chunk in flight must not be polled: the stimulus.
        harness.App.RunFrames(30);
        Assert.Equal(2, session.AsyncPolls);
        Assert.True(harness.Host.FrameSlicedShipLoadActive);
        input.SetFocus(true);
        Assert.True(harness.RunUntilRunning() > 0);

        string frame = capture.Lines.Single(l => l.Text.StartsWith("DIVUVO_MVP_ANDROID_SHIP_LOAD_FRAME ", StringComparison.Ordinal)).Text;
        Assert.Contains(" status=success ", frame);
        // 3 chunks of 8, 4 guarded single ticks, then 100 ticks in 13 chunks (the last of 4).
        Assert.Contains(" frame_sliced=1 pre_settle_ticks=128 pre_settle_chunks=20 ", frame);
        Assert.Contains(" resume_guard_chunks=4 last_resume_guard_ticks=1 ", frame);
        Assert.Contains(" pre_settle_async=1 async_chunk_max_ticks=8 ", frame);
        Assert.Equal(DivuvoHost.PreSettleTicks, session.PreparationTicks);
    }

    [Fact]
    public void AChunkThatComesBackShortFailsTheLoadWithoutAnAutomaticRestart()
    {
        using var capture = Log.Capture();
        using var harness = new HostHarness(data => new FakeHostSession(data) { ShortChunkBy = 1 });

        harness.RunUntilErrorState("the short chunk");

        Assert.Equal(AppState.Error, harness.Host.State);
        Assert.False(harness.Host.FrameSlicedShipLoadActive);
        Assert.Equal(0, harness.Host.AutoRestartCount);
        Assert.Contains("Asynchronous ship preparation returned incomplete work", harness.Host.ErrorText);
        string full = capture.Lines.Single(l => l.Text.StartsWith("DIVUVO_MVP_ANDROID_SHIP_LOAD ", StringComparison.Ordinal)).Text;
        Assert.Contains(" status=failure ", full);
        Assert.Contains(" failed_phase=pre_settle error=InvalidOperationException first_coherent=0 ", full);
        Assert.Null(harness.Host.Session);
    }

    [Theory]
    [InlineData(128u, false, 8u)]
    [InlineData(5u, false, 5u)]
    [InlineData(128u, true, 1u)]
    [InlineData(0u, true, 0u)]
    public void ChunksAreEightTicksOrOneUnderTheResumeGuard(uint remaining, bool single, uint chunk) =>
        Assert.Equal(chunk, DivuvoHost.ResolveFrameSlicedPreSettleChunkTicks(remaining, single));

    [Theory]
    [InlineData(new long[0], 0L)]
    [InlineData(new long[] { 7 }, 7L)]
    [InlineData(new long[] { 5, 1, 9, 3 }, 9L)]
    [InlineData(new long[] { 20, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19 }, 19L)] // 95 % of 20: the 19th
    public void TheChunkPercentileIsTheNinetyFifthOfTheSortedDurations(long[] durations, long expected) =>
        Assert.Equal(expected, DivuvoHost.Percentile95(durations, durations.Length));
}
