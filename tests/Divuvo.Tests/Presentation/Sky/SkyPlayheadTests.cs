using Divuvo.Presentation;

namespace Divuvo.Tests.Presentation;

/// <summary>
/// The delayed sky's playhead: where it starts, how it stays behind the newest cloud sample and inside the buffer,
/// when it jumps rather than follows, how it averages the frame time, and that its rate stays bounded and changes
/// gently however the hull moves.
/// </summary>
public class SkyPlayheadTests
{
    // The first call takes max(oldest, min(hull, latest - 0.125)) and the hull's rate clamped to 0.25 … 1.25.
    [Theory]
    [InlineData(5.0, 1.0, 0.0, 10.0, 5.0, 1.0)]
    [InlineData(9.95, 2.0, 0.0, 10.0, 9.875, 1.25)]
    [InlineData(20.0, 0.1, 10.0, 10.05, 10.0, 0.25)] // the lead limit lies below the oldest sample
    [InlineData(-3.0, 1.0, 0.0, 10.0, 0.0, 1.0)]
    public void TheFirstCallTakesTheTargetAndTheClampedHullRate(double hull, double rate, double oldest, double latest, double time, double takenRate)
    {
        var playhead = new DivuvoSkyPlayhead();
        Assert.Equal(time, playhead.Advance(0.016, hull, rate, oldest, latest), 12);
        Assert.True(playhead.HasTime);
        Assert.Equal(takenRate, playhead.Rate, 12);
        Assert.Equal(hull - time, playhead.TrackingErrorSeconds, 12);
        Assert.Equal(0ul, playhead.SnapCount);
    }

    [Theory]
    [InlineData(2.0, true)]
    [InlineData(1.4, false)]
    [InlineData(-1.6, true)]
    public void AHullFarAheadOrBehindIsJumpedToAndANearOneFollowed(double jump, bool snaps)
    {
        var playhead = new DivuvoSkyPlayhead();
        playhead.Advance(0, 5.0, 1.0, 0.0, 20.0);
        double result = playhead.Advance(1.0 / 60, 5.0 + jump, 1.0, 0.0, 20.0);
        Assert.Equal(snaps ? 1ul : 0ul, playhead.SnapCount);
        if (snaps)
        {
            Assert.Equal(5.0 + jump, result, 12);
        }
        else
        {
            // Followed: one frame at most at the largest rate, 1.25 × 1/60 s.
            Assert.InRange(result - 5.0, 0.0, 1.25 / 60 + 1e-12);
        }
        playhead.Reset();
        Assert.False(playhead.HasTime);
        Assert.Equal(snaps ? 1ul : 0ul, playhead.SnapCount);
    }

    // Frame times are clamped to 1/240 … 0.05 s before the mean; the first thirty give their plain mean.
    [Theory]
    [InlineData(0.5, 0.05)]
    [InlineData(0.001, 1.0 / 240)]
    [InlineData(0.02, 0.02)]
    public void AFrameTimeIsClampedBeforeItEntersTheMean(double frame, double counted)
    {
        var playhead = new DivuvoSkyPlayhead();
        playhead.RecordFrame(frame);
        Assert.Equal(counted, playhead.FrameMean, 15);
        playhead.RecordFrame(0.01);
        Assert.Equal((counted + 0.01) / 2, playhead.FrameMean, 15);
    }

    [Fact]
    public void AfterThirtyFramesEachFrameMovesTheMeanByAThirtiethOfItsDifference()
    {
        var playhead = new DivuvoSkyPlayhead();
        for (int i = 0; i < 30; i++)
        {
            playhead.RecordFrame(0.01);
        }
        playhead.RecordFrame(0.04);
        Assert.Equal(0.01 + 0.03 / 30, playhead.FrameMean, 15);
    }

    [Theory]
    [InlineData(double.NaN, 1.0, 1.0, 0.0, 10.0, "frameSeconds")]
    [InlineData(0.0, double.PositiveInfinity, 1.0, 0.0, 10.0, "hullTime")]
    [InlineData(0.0, 1.0, double.NaN, 0.0, 10.0, "feedForwardRate")]
    [InlineData(0.0, 1.0, 1.0, double.NegativeInfinity, 10.0, "oldestTime")]
    [InlineData(0.0, 1.0, 1.0, 0.0, double.NaN, "latestTime")]
    [InlineData(0.0, 1.0, 1.0, 5.0, 4.0, "latestTime")]
    public void ATimeThatIsNotFiniteOrABufferTheWrongWayRoundIsRefusedByName(double frame, double hull, double rate, double oldest, double latest,
        string argument)
    {
        var failure = Assert.Throws<ArgumentOutOfRangeException>(() => new DivuvoSkyPlayhead().Advance(frame, hull, rate, oldest, latest));
        Assert.Equal(argument, failure.ParamName);
    }

    // A hull that speeds up, stalls, runs into the newest sample and falls back: the rate never leaves 0.25 … 1.25,
    // changes by at most the mean frame time a frame (three times that when braking near the head), and the result
    // never leaves the buffer.
    [Fact]
    public void TheRateStaysBoundedAndChangesGentlyWhateverTheHullDoes()
    {
        var playhead = new DivuvoSkyPlayhead();
        var random = new Random(7);
        double hull = 1.0, latest = 1.2, oldest = 0.0, previousRate = double.NaN;
        for (int frame = 0; frame < 2000; frame++)
        {
            double dt = 0.008 + random.NextDouble() * 0.03;
            double hullRate = frame % 400 < 200 ? 1.0 + 0.6 * Math.Sin(frame * 0.05) : 0.3;
            hull += dt * hullRate;
            latest = Math.Max(latest, hull + 0.05 + 0.1 * random.NextDouble());
            oldest = Math.Max(oldest, latest - 1.0);
            double result = playhead.Advance(frame == 0 ? 0 : dt, hull, hullRate, oldest, latest);
            Assert.InRange(result, oldest, latest);
            Assert.InRange(playhead.Rate, DivuvoSkyPlayhead.MinimumRate, DivuvoSkyPlayhead.MaximumRate);
            if (!double.IsNaN(previousRate))
            {
                double step = Math.Abs(playhead.Rate - previousRate);
                Assert.True(step <= playhead.FrameMean * DivuvoSkyPlayhead.HeadBrakeRateChangePerSecond + 1e-12, $"frame {frame}: the rate stepped {step}");
            }
            previousRate = playhead.Rate;
        }
        Assert.Equal(0ul, playhead.SnapCount);
    }

    // Held right at the lead limit, the playhead settles there and the hull's rate carries it along.
    [Fact]
    public void AHullAtTheLeadLimitIsFollowedAtItsOwnRate()
    {
        var playhead = new DivuvoSkyPlayhead();
        double latest = 2.0, time = 0;
        for (int frame = 0; frame < 600; frame++)
        {
            latest += 1.0 / 60;
            time = playhead.Advance(frame == 0 ? 0 : 1.0 / 60, latest, 1.0, 0.0, latest);
        }
        Assert.Equal(latest - DivuvoSkyPlayhead.MinimumLeadSeconds, time, 3);
        Assert.Equal(1.0, playhead.Rate, 2);
    }
}
