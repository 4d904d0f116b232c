/*
 * Checks the inputs of the flight by number, without flying a helicopter. The stick shaping, the
 * key pairs, the tick conversion and the sample index are static calls, so a table or a list
 * covers them. The sea level and the clock remember earlier calls, so each of their tests feeds
 * one instance in sequence and its later expectations rest on the earlier calls.
 */
using System.Numerics;
using Divuvo.Helicopter;
using Divuvo.Features;

namespace Divuvo.Tests.Helicopter;

/// <summary>What the flight is fed: the sea level's median and lag, the stick's dead zone and keys, and the clock on
/// the tick grid with its smoothing.</summary>
public sealed class HelicopterFlightInputsTests
{
    [Fact]
    public void SeaLevel_IsTheMedianAtOnceThenFollowsSlowly()
    {
        var sea = new DivuvoHelicopterSeaLevel();
        // 29 slices, every second one sampled: seven troughs, one calm 2, six crests and a spike; the slices between
        // are never read.
        float[] heights = Enumerable.Range(0, 29).Select(i => i % 2 == 1 ? 1000f : (i / 2) switch { < 7 => -7f, 7 => 2f, 14 => 500f, _ => 11f }).ToArray();
        // One slice is not enough for a level, so Known stays false.
        sea.Update(1, i => heights[i], 0.1f);
        Assert.False(sea.Known);
        sea.Update(heights.Length, i => heights[i], 0.1f);
        Assert.True(sea.Known);
        // Sorted, the fifteen samples have 2 in eighth place, so the 500 spike cannot pull the
        // level up.
        Assert.Equal(2f, sea.Level);
        sea.Update(heights.Length, _ => 12f, 20f);
        // Twenty seconds close 1 - 1/e of the gap: 2 + 10 * 0.632 = 8.32.
        Assert.Equal(2f + (10f * (1f - MathF.Exp(-1f))), sea.Level, 4);
        // With no time passed the level must hold, even though the median is now 50.
        sea.Update(heights.Length, _ => 50f, 0f);
        Assert.Equal(2f + (10f * (1f - MathF.Exp(-1f))), sea.Level, 4);
        Assert.Equal([0, 2, 4, 6, 8, 10, 12, 14, 16, 18, 20, 22, 24, 26, 28], Enumerable.Range(0, 15).Select(i => DivuvoHelicopterSeaLevel.SampleIndex(i, 29)));
    }

    [Theory]
    [InlineData(0.05f, 0f, 0f, 0f)]
    [InlineData(0.1f, 0f, 0f, 0f)]
    [InlineData(0.55f, 0f, 0.5f, 0f)]
    [InlineData(1f, 0f, 1f, 0f)]
    [InlineData(3f, 0f, 1f, 0f)]
    [InlineData(0f, -0.55f, 0f, -0.5f)]
    public void StickShape_HasADeadZoneAndReachesOneAtTheRim(float x, float y, float ex, float ey)
    {
        // What lies beyond 0.1 is stretched over the remaining 0.9: (0.55 - 0.1) / 0.9 = 0.5, with
        // the sign kept.
        Vector2 value = DivuvoHelicopterStickShape.Shape(new Vector2(x, y));
        Assert.Equal(ex, value.X, 4);
        Assert.Equal(ey, value.Y, 4);
    }

    [Theory]
    [InlineData(true, false, false, false, -1f, 0f)]
    [InlineData(false, true, true, false, 1f, 1f)]
    [InlineData(true, true, true, true, 0f, 0f)]
    [InlineData(false, false, false, true, 0f, -1f)]
    public void KeysStick_PairsCancel(bool left, bool right, bool up, bool down, float x, float y) =>
        Assert.Equal(new Vector2(x, y), DivuvoHelicopterStickShape.Keys(left, right, up, down));

    /// <summary>
    /// At 64 ticks a second the unspent step counts for no less than zero and no more than one
    /// tick, so 1.0 adds only 1/64.
    /// </summary>
    [Theory]
    [InlineData(64UL, 0.0, 1.0)]
    [InlineData(64UL, 0.5 / 64, 1.0 + (0.5 / 64))]
    [InlineData(64UL, 1.0, 1.0 + (1.0 / 64))]
    [InlineData(64UL, -1.0, 1.0)]
    public void Clock_CountsTicksPlusTheUnspentStep(ulong ticks, double accumulator, double seconds) =>
        Assert.Equal(seconds, DivuvoHelicopterClock.FromTicks(ticks, accumulator), 9);

    [Fact]
    public void Clock_NeverGoesBackAndStepsAtMostATenth()
    {
        var clock = new DivuvoHelicopterClock();
        clock.Reset(10.0);
        Assert.Equal(0.05f, clock.Advance(10.05), 5);
        // An earlier time gives a zero step and leaves Seconds at 10.05.
        Assert.Equal(0f, clock.Advance(9.0));
        Assert.Equal(10.05, clock.Seconds, 9);
        Assert.Equal(0.1f, clock.Advance(30.0), 5);
    }

    [Fact]
    public void SmoothClock_RunsOnFrameTimeWithinTheTickWindowAndSnapsWhenFarOff()
    {
        var clock = new DivuvoHelicopterClock();
        Assert.Equal(5.0, clock.Smooth(5.0, 0.016));
        double last = 5.0;
        // The published time stands still for 0.48 s of frames, so the smoothed time must stop by
        // 5.03125.
        for (int i = 0; i < 30; i++)
        {
            double next = clock.Smooth(5.0, 0.016);
            Assert.True(next >= last);
            Assert.True(next <= 5.0 + (2.0 / 64) + 1e-12, "at most two ticks ahead of the published time");
            last = next;
        }

        // The window is now 5.00625 to 5.13125.
        double caught = clock.Smooth(5.1, 0.016);
        Assert.InRange(caught, 5.1 - (6.0 / 64), 5.1 + (2.0 / 64));
        Assert.True(caught >= last);
        Assert.Equal(9.0, clock.Smooth(9.0, 0.016));
        // A far jump is taken over as it is, even backwards.
        Assert.Equal(1.0, clock.Smooth(1.0, 0.016));
    }
}
