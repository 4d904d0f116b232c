using Divuvo.Presentation;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Presentation;

/// <summary>
/// The marks on the delayed timeline: each mark blends from its own partner of the earlier tick even when the list
/// order changed, a new mark is drawn where it is, only the primary ship's marks take the root shift, and a pair
/// that is missing or too wide draws nothing.
/// </summary>
public class DelayedHighlightMotionTests
{
    [Fact]
    public void EachMarkBlendsFromItsPartnerAndOnlyThePrimaryShipsMarksAreShifted()
    {
        var motion = new DivuvoDelayedHighlightMotion();
        HighlightRenderSpec[] earlier = [Mark(ordinal: 1, ship: 0, x: 0f), Mark(ordinal: 2, ship: 0, x: 10f), Mark(ordinal: 1, ship: 1, x: 20f)];
        HighlightRenderSpec[] later = [Mark(ordinal: 2, ship: 0, x: 14f), Mark(ordinal: 3, ship: 0, x: 30f), Mark(ordinal: 1, ship: 0, x: 4f),
            Mark(ordinal: 1, ship: 1, x: 24f)];
        motion.Capture(5, earlier, earlier.Length, hash: 1, continuous: false);
        motion.Capture(6, later, later.Length, hash: 2, continuous: true);

        Assert.True(motion.TryEvaluate(5, 6, 0.25f, primaryOffsetX: 100f));
        Assert.Equal(4, motion.EvaluatedCount);
        float[] x = motion.EvaluatedValues.ToArray().Select(h => h.CenterX).ToArray();
        Assert.Equal([111f, 130f, 101f, 21f], x);
        Assert.Equal([1, -1, 0, 2], Enumerable.Range(0, 4).Select(motion.EvaluatedPartner).ToArray());
    }

    // Samples at ticks 5, 6 and 14 (continuous); a pair is drawn only when both ends are kept and at most 8 apart.
    [Theory]
    [InlineData(5ul, 6ul, true)]
    [InlineData(6ul, 14ul, true)]
    [InlineData(5ul, 14ul, false)] // 9 ticks apart
    [InlineData(6ul, 7ul, false)] // tick 7 was never published
    [InlineData(6ul, 5ul, false)] // backwards
    [InlineData(14ul, 14ul, true)]
    public void APairNeedsBothTicksCloseTogether(ulong previousTick, ulong currentTick, bool drawn)
    {
        var motion = new DivuvoDelayedHighlightMotion();
        HighlightRenderSpec[] marks = [Mark(1, 0, 0f)];
        foreach (ulong tick in new ulong[] { 5, 6, 14 })
        {
            motion.Capture(tick, marks, 1, hash: tick, continuous: true);
        }
        Assert.Equal(drawn, motion.TryEvaluate(previousTick, currentTick, 0.5f, 0f));
        Assert.Equal(drawn ? 1 : 0, motion.EvaluatedCount);
    }

    [Fact]
    public void ABrokenRunForgetsTheEarlierTicksAndARefreshReplacesTheNewest()
    {
        var motion = new DivuvoDelayedHighlightMotion();
        motion.Capture(5, [Mark(1, 0, 0f)], 1, hash: 1, continuous: true);
        motion.Capture(6, [Mark(1, 0, 2f)], 1, hash: 2, continuous: false);
        Assert.False(motion.TryGetSnapshot(5, out _, out _));

        motion.RefreshLatest(6, [Mark(1, 0, 8f), Mark(2, 0, 9f)], 2, hash: 3);
        Assert.True(motion.TryGetSnapshot(6, out ReadOnlySpan<HighlightRenderSpec> specs, out int count));
        Assert.Equal((2, 8f), (count, specs[0].CenterX));
        motion.RebaseHorizontally(-8f);
        Assert.True(motion.TryEvaluate(6, 6, 1f, float.NaN)); // a bad shift moves nothing
        Assert.Equal(0f, motion.EvaluatedValues[0].CenterX);

        motion.Reset(releaseBuffers: true);
        Assert.False(motion.HasSample);
        Assert.False(motion.TryEvaluate(6, 6, 1f, 0f));
    }

    private static HighlightRenderSpec Mark(uint ordinal, uint ship, float x) => new()
    {
        SourceMode = HighlightSourceMode.PoweredPart, SourceOrdinal = ordinal, ShipId = ship, PlaneId = 0f, CenterX = x, CenterY = 1f,
        QuadRadius = 0.5f, ColorR = 1f, ColorG = 1f, ColorB = 1f,
    };
}
