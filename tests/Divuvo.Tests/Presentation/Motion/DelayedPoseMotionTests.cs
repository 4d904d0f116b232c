using Divuvo.Presentation;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Presentation;

/// <summary>
/// The pose timeline keeps the hull's positions by tick and hands back the pair around a late simulation time: its
/// restart rules, the bracket it picks, the blended centre, the ring's oldest-first eviction and bad poses.
/// </summary>
public class DelayedPoseMotionTests
{
    private const double Tick = 1.0 / 64.0;

    // Each row: a second capture after tick 10 of 3 points; whether it is taken and whether the buffer restarted.
    [Theory]
    [InlineData(11ul, true, 3, true, false)] // the next tick continues
    [InlineData(18ul, true, 3, true, false)] // 8 ticks on still continues
    [InlineData(10ul, true, 3, false, false)] // the same tick again is a repeat
    [InlineData(19ul, true, 3, true, true)] // a leap of 9 ticks restarts
    [InlineData(9ul, true, 3, true, true)] // going back restarts
    [InlineData(11ul, false, 3, true, true)] // another generation restarts
    [InlineData(11ul, true, 4, true, true)] // another point count restarts
    [InlineData(10ul, false, 3, true, true)] // the same tick of a new generation is a new start
    public void ACaptureContinuesOrRestartsTheBuffer(ulong tick, bool sameGeneration, int points, bool taken, bool reset)
    {
        var pose = new DivuvoDelayedPoseMotion();
        Assert.True(pose.Capture(10, Hull(points: 3, x: 0f), sameGeneration: false));
        Assert.Equal(taken, pose.Capture(tick, Hull(points, x: 5f), sameGeneration));
        Assert.Equal(reset, pose.LastCaptureReset);
        Assert.Equal(taken && !reset ? 2 : 1, pose.Count);
        Assert.Equal(taken ? tick : 10ul, pose.LatestTick);
    }

    // Samples at ticks 10, 11, 12 and 14 with centres 1, 2, 3 and 5 (+ half the hull's width).
    [Theory]
    [InlineData(5.0, 10ul, 10ul, 1f, 1.0)] // before the oldest: held on it
    [InlineData(10.0, 10ul, 10ul, 1f, 1.0)]
    [InlineData(10.25, 10ul, 11ul, 0.25f, 1.25)]
    [InlineData(11.0, 11ul, 12ul, 0f, 2.0)] // on a sample: it starts the next pair
    [InlineData(13.0, 12ul, 14ul, 0.5f, 4.0)] // across a missing tick
    [InlineData(14.0, 14ul, 14ul, 1f, 5.0)] // on the newest
    [InlineData(20.0, 14ul, 14ul, 1f, 5.0)] // after the newest: held on it
    public void TheEvaluationIsThePairAroundTheClock(double clockTicks, ulong previousTick, ulong currentTick, float alpha, double center)
    {
        var pose = new DivuvoDelayedPoseMotion();
        foreach ((ulong tick, float x) in new[] { (10ul, 1f), (11ul, 2f), (12ul, 3f), (14ul, 5f) })
        {
            pose.Capture(tick, Hull(points: 2, x), sameGeneration: true);
        }
        Assert.True(pose.TryEvaluate(clockTicks * Tick, out DivuvoDelayedPoseMotion.Evaluation e));
        Assert.Equal((previousTick, currentTick), (e.PreviousTick, e.CurrentTick));
        Assert.Equal(alpha, e.Alpha, 5);
        Assert.Equal(center + 0.5, e.LinearCenterX, 5);
        Assert.Equal(previousTick == 14 ? 5f : previousTick - 9f, e.Previous[0].X, 5);
        Assert.Equal(2, e.Current.Length);
        Assert.Equal(e.PreviousGeneration, e.CurrentGeneration);
    }

    [Fact]
    public void TheRingDropsItsOldestSampleAndKeepsReusingItsArrays()
    {
        var pose = new DivuvoDelayedPoseMotion();
        for (ulong tick = 1; tick <= 30; tick++)
        {
            pose.Capture(tick, Hull(points: 4, x: tick), sameGeneration: true);
        }
        Assert.Equal(DivuvoDelayedPoseMotion.Capacity, pose.Count);
        Assert.True(pose.TryEvaluate(0, out DivuvoDelayedPoseMotion.Evaluation oldest));
        Assert.Equal(30ul - DivuvoDelayedPoseMotion.Capacity + 1, oldest.CurrentTick);
        Assert.Equal(oldest.CurrentTick, oldest.Current[0].X);
        Assert.Equal(30.0 + 0.5, pose.LatestCenterX);

        pose.RebaseHorizontally(-10);
        Assert.Equal(20.5, pose.LatestCenterX);
        Assert.True(pose.TryEvaluate(30 * Tick, out DivuvoDelayedPoseMotion.Evaluation newest));
        Assert.Equal(20f, newest.Current[0].X);
    }

    [Fact]
    public void APoseWithoutAFiniteCentreClearsTheBufferAndAnEmptyOneAnswersNothing()
    {
        var pose = new DivuvoDelayedPoseMotion();
        Assert.False(pose.TryEvaluate(1.0, out _));
        pose.Capture(1, Hull(points: 3, x: 0f), sameGeneration: true);
        ShipRenderVertex[] broken = Hull(points: 3, x: 0f);
        broken[1].Y = float.NaN;
        Assert.False(pose.Capture(2, broken, sameGeneration: true));
        Assert.True(pose.LastCaptureReset);
        Assert.False(pose.HasSample);
        Assert.True(double.IsNaN(pose.LatestCenterX));

        pose.Capture(3, Hull(points: 3, x: 0f), sameGeneration: true);
        Assert.False(pose.TryEvaluate(double.NaN, out _));
        ulong generation = Evaluate(pose).CurrentGeneration;
        pose.Reset(releaseBuffers: true);
        Assert.False(pose.HasSample);
        pose.Capture(4, Hull(points: 3, x: 0f), sameGeneration: true);
        Assert.NotEqual(generation, Evaluate(pose).CurrentGeneration);
    }

    private static DivuvoDelayedPoseMotion.Evaluation Evaluate(DivuvoDelayedPoseMotion pose)
    {
        Assert.True(pose.TryEvaluate(1e9, out DivuvoDelayedPoseMotion.Evaluation e));
        return e;
    }

    // A hull of points at x, x + 1/(n-1) … x + 1, so its centre is x + 0.5.
    internal static ShipRenderVertex[] Hull(int points, float x)
    {
        var v = new ShipRenderVertex[points];
        for (int i = 0; i < points; i++)
        {
            v[i] = new ShipRenderVertex { X = x + (points == 1 ? 0f : i / (float)(points - 1)), Y = i, PointIndex = (uint)i };
        }
        return v;
    }
}
