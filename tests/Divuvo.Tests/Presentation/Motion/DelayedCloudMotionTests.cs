using Divuvo.Presentation;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Presentation;

/// <summary>
/// The clouds on the delayed timeline: the pair around the late simulation time, each cloud blended with the cloud of
/// its id (the short way across the sky's seam), an ambiguous cloud left unblended, and the buffer's restart rules.
/// </summary>
public class DelayedCloudMotionTests
{
    private const double Tick = 1.0 / 64.0;

    // Ticks 20 and 22; cloud 7 moves from x 0 to 0.2, cloud 9 (listed first at 22) from 0.5 to 0.3, cloud 4 is new.
    [Theory]
    [InlineData(19.0, 0f, 0.5f, 20.0 / 64)] // before the oldest: held on tick 20 (cloud 4 not yet there)
    [InlineData(21.0, 0.1f, 0.4f, 21.0 / 64)]
    [InlineData(21.5, 0.15f, 0.35f, 21.5 / 64)]
    [InlineData(30.0, 0.2f, 0.3f, 22.0 / 64)]
    public void EachCloudBlendsWithTheCloudOfItsId(double atTicks, float cloud7, float cloud9, double clock)
    {
        var motion = new DivuvoDelayedCloudMotion();
        motion.Capture(20, [Cloud(7, 0f), Cloud(9, 0.5f)], 2, clockSeconds: 20.0 / 64, sameGeneration: false);
        motion.Capture(22, [Cloud(9, 0.3f), Cloud(4, -0.9f), Cloud(7, 0.2f)], 3, clockSeconds: 22.0 / 64, sameGeneration: true);

        Assert.True(motion.TryEvaluate(atTicks * Tick));
        CloudRenderSpec[] clouds = motion.EvaluatedClouds.ToArray();
        Assert.Equal(cloud7, clouds.Single(c => c.CloudId == 7).CloudX, 5);
        Assert.Equal(cloud9, clouds.Single(c => c.CloudId == 9).CloudX, 5);
        Assert.Equal(clock, motion.EvaluatedClockSeconds, 9);
        if (clouds.Length == 3)
        {
            Assert.Equal(-0.9f, clouds.Single(c => c.CloudId == 4).CloudX); // new: drawn where it is
        }
    }

    // A cloud crossing the sky's seam (it wraps at ±1.5) goes the short way across it, and one that is not unique in
    // its tick is drawn where it is.
    [Theory]
    [InlineData(1.4f, -1.4f, 1.5f)]
    [InlineData(-1.4f, 1.4f, -1.5f)]
    [InlineData(0.5f, -0.5f, 0f)]
    public void ACloudCrossingTheSeamGoesTheShortWayAcrossIt(float from, float to, float halfway)
    {
        var motion = new DivuvoDelayedCloudMotion();
        motion.Capture(1, [Cloud(3, from)], 1, 0, sameGeneration: true);
        motion.Capture(2, [Cloud(3, to)], 1, 0, sameGeneration: true);
        Assert.True(motion.TryEvaluate(1.5 * Tick));
        Assert.Equal(halfway, motion.Resolve(0).CloudX, 5);
        Assert.Throws<ArgumentOutOfRangeException>(() => motion.Resolve(1));

        motion.Capture(3, [Cloud(3, 0.4f), Cloud(3, 0.6f)], 2, 0, sameGeneration: true);
        Assert.True(motion.TryEvaluate(2.5 * Tick));
        Assert.Equal((0.4f, 0.6f), (motion.Resolve(0).CloudX, motion.Resolve(1).CloudX));
    }

    // A second capture after tick 10: whether it is taken and whether it restarted the buffer.
    [Theory]
    [InlineData(11ul, true, true, false)]
    [InlineData(10ul, true, false, false)]
    [InlineData(19ul, true, true, true)]
    [InlineData(9ul, true, true, true)]
    [InlineData(11ul, false, true, true)]
    public void ACaptureContinuesOrRestartsTheBuffer(ulong tick, bool sameGeneration, bool taken, bool reset)
    {
        var motion = new DivuvoDelayedCloudMotion();
        motion.Capture(10, [Cloud(1, 0f)], 1, 0, sameGeneration: true);
        Assert.Equal(taken, motion.Capture(tick, [Cloud(1, 0.1f)], 1, 0, sameGeneration));
        Assert.Equal(reset, motion.LastCaptureReset);
        Assert.Equal(taken && !reset ? 10 * Tick : tick * Tick, motion.OldestTime, 9);
        motion.Reset(releaseBuffers: true);
        Assert.False(motion.HasSample);
        Assert.False(motion.TryEvaluate(0));
    }

    private static CloudRenderSpec Cloud(uint id, float x) => new() { CloudId = id, CloudX = x, CloudY = 0.5f, Scale = 1f, Growth = 1f };
}
