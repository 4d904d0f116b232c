using Divuvo.Host;
using Divuvo.Tests.Support;

namespace Divuvo.Tests.Host.View;

/// <summary>Which render level the world wants from the share of the view under water, the launch numbers of the
/// kraken's battle, and the size and sharpness of a reduced target.</summary>
public sealed class WorldRenderLevelTests
{
    [Theory]
    // At the surface the view goes under at 0.8, not before.
    [InlineData(false, 0.70f, false, -1f, false)]
    [InlineData(false, 0.79f, false, -1f, false)]
    [InlineData(false, 0.80f, false, -1f, true)]
    [InlineData(false, 0.85f, false, -1f, true)]
    // Under water it stays down to 0.65, so a view bobbing between the two thresholds keeps its level.
    [InlineData(true, 0.70f, false, -1f, true)]
    [InlineData(true, 0.65f, false, -1f, true)]
    [InlineData(true, 0.64f, false, -1f, false)]
    // In the kraken's battle at a share of 0.5: enter at 0.5, stay down to 0.4.
    [InlineData(false, 0.49f, true, 0.5f, false)]
    [InlineData(false, 0.50f, true, 0.5f, true)]
    [InlineData(true, 0.41f, true, 0.5f, true)]
    [InlineData(true, 0.39f, true, 0.5f, false)]
    public void TheLevelFlipsOnlyPastTheThresholdOfItsSide(bool underwater, float share, bool kraken, float krakenShare, bool expected) =>
        Assert.Equal(expected, DivuvoHost.WorldWantsUnderwater(underwater, share, kraken, krakenShare));

    [Fact]
    public void AShareRisingAndFallingFlipsOnceEachWay()
    {
        bool underwater = false;
        int flips = 0;
        float[] shares = [0.7f, 0.75f, 0.8f, 0.85f, 0.75f, 0.7f, 0.66f, 0.64f, 0.7f, 0.75f];
        bool[] seen = new bool[shares.Length];
        for (int i = 0; i < shares.Length; i++)
        {
            bool next = DivuvoHost.WorldWantsUnderwater(underwater, shares[i], false, -1f);
            flips += next != underwater ? 1 : 0;
            underwater = next;
            seen[i] = underwater;
        }

        Assert.Equal(2, flips);
        Assert.Equal([false, false, true, true, true, true, true, false, false, false], seen);
    }

    [Theory]
    [InlineData(null, 0.1f, 0.8f, -1f)]
    [InlineData("", 0.1f, 0.8f, -1f)]
    [InlineData("half", 0.1f, 0.8f, -1f)]
    [InlineData("NaN", 0.1f, 0.8f, -1f)]
    [InlineData("0.5", 0.1f, 0.8f, 0.5f)]
    [InlineData("0.05", 0.1f, 0.8f, 0.1f)]
    [InlineData("2", 0.1f, 0.8f, 0.8f)]
    [InlineData("0.2", 0.35f, 1f, 0.35f)]
    [InlineData("1e9", 0.35f, 1f, 1f)]
    public void TheBattleLaunchNumbersAreClampedOrAbsent(string? text, float min, float max, float expected) =>
        Assert.Equal(expected, DivuvoHost.ParseClampedOption(text, min, max));

    [Theory]
    // screen side, scale, texture side: rounded half to even, never below 2.
    [InlineData(1080, 0.5f, 540)]
    [InlineData(5, 0.5f, 2)]
    [InlineData(7, 0.5f, 4)]
    [InlineData(2, 0.5f, 2)]
    [InlineData(1, 0.35f, 2)]
    [InlineData(1920, 0.35f, 672)]
    public void AReducedTargetsSidesRoundHalfToEvenAndNeverFallBelowTwo(int side, float scale, int expected)
    {
        Assert.Equal((expected, expected), DivuvoHost.WorldRenderTargetSize(scale, side, side));
        Assert.Equal((expected, 2), DivuvoHost.WorldRenderTargetSize(scale, side, 1));
    }

    [Theory]
    // tier, render scale, sharpness: none at native scale and none on battery saver.
    [InlineData(Divuvo.Quality.DivuvoGraphicsTier.Low, 0.5f, 0.7f)]
    [InlineData(Divuvo.Quality.DivuvoGraphicsTier.Balanced, 0.5f, 0.7f)]
    [InlineData(Divuvo.Quality.DivuvoGraphicsTier.High, 0.998f, 0.7f)]
    [InlineData(Divuvo.Quality.DivuvoGraphicsTier.BatterySaver, 0.5f, 0f)]
    [InlineData(Divuvo.Quality.DivuvoGraphicsTier.High, 0.999f, 0f)]
    [InlineData(Divuvo.Quality.DivuvoGraphicsTier.Low, 1f, 0f)]
    public void ThePresenterSharpensOnlyAReducedWorldAndNeverOnBatterySaver(Divuvo.Quality.DivuvoGraphicsTier tier, float scale, float expected) =>
        Assert.Equal(expected, DivuvoHost.ResolveWorldPresentSharpness(tier, scale));
}
