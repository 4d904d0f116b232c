using Divuvo.Presentation;

namespace Divuvo.Tests.Presentation;

/// <summary>
/// The gust the clouds sway with: taken at once on a new session, followed smoothly (never past the native gust), a
/// long frame stepped by only a tenth of a second, held while the game is, and a gust that is not finite read as calm.
/// </summary>
public class CloudGustTests
{
    [Fact]
    public void ANewSessionTakesTheNativeGustAtOnce()
    {
        var gust = new DivuvoCloudGust();
        Assert.Equal(4f, gust.Resolve(4f, 1, 10.0, hold: false));
        Assert.InRange(gust.Resolve(-6f, 1, 10.1, hold: false), -6f + 0.01f, 4f - 0.01f);
        Assert.Equal(-6f, gust.Resolve(-6f, 2, 10.2, hold: false));
        gust.Reset();
        Assert.Equal(9f, gust.Resolve(9f, 2, 10.3, hold: false));
    }

    // A frame of 2 s moves the gust as far as one of 0.1 s would.
    [Theory]
    [InlineData(0.1)]
    [InlineData(2.0)]
    [InlineData(30.0)]
    public void ALongFrameStepsByATenthOfASecondAtMost(double gap)
    {
        var gust = new DivuvoCloudGust();
        gust.Resolve(0f, 1, 0.0, hold: false);
        float stepped = gust.Resolve(10f, 1, gap, hold: false);
        float expectedVelocity = 0f;
        Assert.Equal(DivuvoCloudGust.SmoothDamp(0f, 10f, ref expectedVelocity, DivuvoCloudGust.SmoothSeconds, 0.1f), stepped, 5);
        Assert.InRange(stepped, 0.1f, 2f);
    }

    [Fact]
    public void TheGustFollowsWithoutPassingTheNativeOneAndHoldsWhileTheGameIs()
    {
        var gust = new DivuvoCloudGust();
        gust.Resolve(0f, 1, 0.0, hold: false);
        float previous = 0f;
        for (int frame = 1; frame <= 600; frame++)
        {
            float g = gust.Resolve(5f, 1, frame / 60.0, hold: false);
            Assert.InRange(g, previous, 5f);
            previous = g;
        }
        Assert.Equal(5f, previous, 2);
        Assert.Equal(previous, gust.Resolve(-20f, 1, 11.0, hold: true));
        Assert.Equal(previous, gust.Resolve(float.NaN, 1, 11.1, hold: true));
        Assert.True(gust.Resolve(float.NaN, 1, 11.2, hold: false) < previous, "a gust that is not finite counts as calm");
    }
}
