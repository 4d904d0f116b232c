/*
 * Gives DivuvoRainSeaStrip.Sample a made-up sea function and checks the returned rectangle
 * together with the Heights and Lowest that the same call leaves on the strip.
 */
using Divuvo.Presentation;

namespace Divuvo.Tests.Presentation;

/// <summary>The rain's sea strip: 256 heights sampled from a tenth of the view left of it over 1.2 views, the lowest
/// sea level less a metre placed in normalised view height.</summary>
public sealed class RainSeaStripTests
{
    [Fact]
    public void RainFillsTheStripWithTheSeaAcrossTheView()
    {
        var strip = new DivuvoRainSeaStrip();
        DivuvoShipWakeSea slope = (float x, out float y) => { y = 0.5f * x; return true; };
        var rect = strip.Sample(0f, -5f, 10f, 10f, slope);

        Assert.Equal(-1f, rect.X, 5);
        Assert.Equal(1f / 12f, rect.Y, 5);
        // Heights are taken at the middle of each of the 256 cells. For a view from 0 to 10 the
        // strip starts at -1 and is 12 wide, so the first sample lies at about -0.977 and the last
        // at 10.977.
        float first = -1f + 12f * 0.5f / 256f, last = -1f + 12f * 255.5f / 256f;
        Assert.Equal(0.5f * first, (float)strip.Heights[0], 2);
        Assert.Equal(0.5f * last, (float)strip.Heights[255], 2);
        Assert.Equal(0.5f * first, strip.Lowest, 4);
        // The lowest sea is about -0.488; less a metre and measured from the view bottom at -5
        // that is 3.512 of 10, or about -0.298 in clip space.
        Assert.Equal((0.5f * first - 1f + 5f) / 10f * 2f - 1f, rect.Z, 4);
        Assert.Equal(0f, rect.W);
    }

    /// <summary>
    /// Unclamped, a sea at -100 would give -21.2 and one at 100 would give 18.8.
    /// </summary>
    [Theory]
    [InlineData(-100f, -1f)]
    [InlineData(100f, 1f)]
    public void TheBottomStaysInsideTheView(float sea, float bottom)
    {
        var strip = new DivuvoRainSeaStrip();
        DivuvoShipWakeSea flat = (float x, out float y) => { y = sea; return true; };
        Assert.Equal(bottom, strip.Sample(0f, 0f, 10f, 10f, flat).Z);
    }

    [Fact]
    public void WithoutASeaTheStripLiesAtZero()
    {
        var strip = new DivuvoRainSeaStrip();
        // The function writes 7 but returns false, so the written height must be ignored.
        DivuvoShipWakeSea none = (float x, out float y) => { y = 7f; return false; };
        strip.Sample(0f, -5f, 10f, 10f, none);
        Assert.All(strip.Heights.ToArray(), h => Assert.Equal(0f, (float)h));
        Assert.Equal(0f, strip.Lowest);
    }
}
