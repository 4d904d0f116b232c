using Divuvo.Plane;

namespace Divuvo.Tests.Plane;

/// <summary>How the sea switch decides that a plane met the sea, from its main piece's wet points and the heights of
/// its body over the water.</summary>
public sealed class PlaneSeaSwitchTests
{
    [Theory]
    // Three wet points are enough on a main piece under two hundred points; two are not.
    [InlineData(180, 3, 2.5f, 20f, 1f, "touch")]
    [InlineData(180, 2, 2.5f, 20f, 1f, null)]
    // A larger main piece needs a fiftieth of its points wet.
    [InlineData(400, 7, 2.5f, 20f, 1f, null)]
    [InlineData(400, 8, 2.5f, 20f, 1f, "touch")]
    // Wet points but the lowest tenth well above the water (spray on a wingtip): no touch.
    [InlineData(180, 5, 6.5f, 20f, 1f, null)]
    // Broken up and lying low: under a quarter left in the main piece, the median within 10 m.
    [InlineData(180, 0, 30f, 10f, 0.24f, "broke_low")]
    [InlineData(180, 0, 30f, 10.5f, 0.24f, null)]
    [InlineData(180, 0, 30f, 4f, 0.25f, null)]
    [InlineData(0, 0, float.MaxValue, 3f, 0f, "broke_low")]
    // The sunk rule's word counts when the body says nothing: a plane gone under whole, its points out of reach.
    [InlineData(180, 0, 30f, 40f, 1f, "sunk_sign", true)]
    [InlineData(180, 3, 2.5f, 20f, 1f, "touch", true)]
    public void TheSeaSwitchTellsATouchFromABreakUpLyingLow(int main, int wet, float p10, float median, float share, string? reason, bool sunk = false) =>
        Assert.Equal(reason, DivuvoPlaneMode.SeaReason(main, wet, p10, median, share, sunk));

    [Theory]
    [InlineData(new float[] { 5, 1, 4, 2, 3 }, 0.1f, 1f)]
    [InlineData(new float[] { 5, 1, 4, 2, 3 }, 0.5f, 3f)]
    [InlineData(new float[] { 7 }, 0.5f, 7f)]
    public void TheQuantilesAreTakenFromTheSortedSamples(float[] samples, float q, float expected) =>
        Assert.Equal(expected, DivuvoPlaneMode.Quantile(samples, samples.Length, q));

    [Fact]
    public void NoSamplesReadAsTheLargestHeight() => Assert.Equal(float.MaxValue, DivuvoPlaneMode.Quantile([], 0, 0.5f));
}
