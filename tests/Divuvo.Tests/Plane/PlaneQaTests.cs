using Divuvo.Framing;
using Divuvo.Plane;

namespace Divuvo.Tests.Plane;

/// <summary>The plane QA desk's figures: the share of the view under the sea and what the press answers cost.</summary>
public sealed class PlaneQaTests
{
    // A view of height 2s centred at y: the share below y = 0 is (s − y) / 2s, clamped; no view gives 0.
    [Theory]
    [InlineData(0f, 40f, 0.5f)]
    [InlineData(10f, 40f, 0.25f)]
    [InlineData(-10f, 40f, 0.75f)]
    [InlineData(30f, 40f, 0f)]
    [InlineData(-30f, 40f, 1f)]
    [InlineData(5f, 0f, 0f)]
    [InlineData(float.NaN, 40f, 0f)]
    public void TheSeaBandIsTheShareOfTheViewBelowTheSeaLine(float centreY, float height, float band) =>
        Assert.Equal(band, DivuvoPlaneQa.SeaBand(new DivuvoCameraFraming(0f, centreY, height * 16f / 9f, height)), 4);

    /// <summary>The cost keeps the sum and the worst frame, the most puffs and dots, and starts again after ten seconds
    /// of frames; a round's reset clears it.</summary>
    [Fact]
    public void ThePressCostSumsFramesKeepsTheWorstAndStartsAgainEveryTenSeconds()
    {
        var cost = new PlanePressCost();
        cost.Count(120.0, 0.5f, 30, 200);
        cost.Count(80.0, 0.5f, 10, 500);
        cost.Count(40.0, 0.5f, 60, 100);
        Assert.Equal((240.0, 120.0, 3, 60, 500), (cost.SumMicroseconds, cost.MaxMicroseconds, cost.Frames, cost.PuffsMax, cost.DotsMax));
        Assert.Equal("press_us=240 press_us_max=120 press_frames=3 press_puffs_max=60 press_dots_max=500", cost.Describe());
        for (int i = 0; i < 16; i++)
        {
            cost.Count(10.0, 0.5f, 1, 1);
            Assert.True(cost.Frames > 0);
        }

        // The twentieth half-second frame closes ten seconds: every figure starts again.
        cost.Count(10.0, 0.5f, 1, 1);
        Assert.Equal((0.0, 0.0, 0, 0, 0, 0f), (cost.SumMicroseconds, cost.MaxMicroseconds, cost.Frames, cost.PuffsMax, cost.DotsMax, cost.Clock));
        cost.Count(15.0, float.NaN, 2, 3);
        Assert.Equal((1, 0f), (cost.Frames, cost.Clock));
        cost.Reset();
        Assert.Equal(0, cost.Frames);
        cost.Begin();
        cost.Pause();
        cost.Resume();
        cost.End(0.016f, 0, 0);
        Assert.Equal(1, cost.Frames);
        Assert.True(cost.SumMicroseconds >= 0.0);
    }
}
