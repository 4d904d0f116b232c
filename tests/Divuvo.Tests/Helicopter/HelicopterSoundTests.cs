using Divuvo.Helicopter;

namespace Divuvo.Tests.Helicopter;

/// <summary>The synthesised rotor loop and knock: their lengths, the seam, and the same samples in every run.</summary>
public sealed class HelicopterSoundTests
{
    [Theory]
    [InlineData(44100, 87318)]
    [InlineData(48000, 95040)]
    public void RotorLoop_HasTwoSecondsLessTheSeam(int rate, int samples) =>
        Assert.Equal(samples, DivuvoHelicopterSounds.RotorSamples(rate).Length);

    [Fact]
    public void RotorLoop_IsTheSameEveryTimeStaysInRangeAndRunsItsEndIntoItsStart()
    {
        float[] a = DivuvoHelicopterSounds.RotorSamples(44100);
        float[] b = DivuvoHelicopterSounds.RotorSamples(44100);
        Assert.Equal(a, b);
        Assert.All(a, s => Assert.InRange(s, -1f, 1f));
        Assert.True(a.Any(s => MathF.Abs(s) > 0.2f), "audible");
        // Across the loop point the wave changes no more than it does between two neighbours inside the clip.
        float jump = MathF.Abs(a[0] - a[^1]);
        float typical = 0f;
        for (int i = 1; i < a.Length; i++)
        {
            typical = MathF.Max(typical, MathF.Abs(a[i] - a[i - 1]));
        }

        Assert.True(jump <= typical, "no click at the seam: " + jump + " > " + typical);
    }

    [Fact]
    public void BayKnock_Has7056SamplesStartsSilentAndRepeatsByName()
    {
        float[] knock = DivuvoHelicopterSounds.KnockSamples(44100, "HelicopterBay", 190f, 90f, 0.16f, 0.25f, 0.8f);
        Assert.Equal(7056, knock.Length);
        Assert.Equal(0f, knock[0]);
        Assert.Equal(knock, DivuvoHelicopterSounds.KnockSamples(44100, "HelicopterBay", 190f, 90f, 0.16f, 0.25f, 0.8f));
        Assert.NotEqual(knock, DivuvoHelicopterSounds.KnockSamples(44100, "ClawKnock", 190f, 90f, 0.16f, 0.25f, 0.8f));
        Assert.Single(DivuvoHelicopterSounds.KnockSamples(44100, "Tiny", 190f, 90f, 0.00001f, 0.25f, 0.8f));
    }

    [Fact]
    public void StableHash_DoesNotDependOnTheProcess() =>
        Assert.Equal(unchecked((int)0x811C9DC5u), DivuvoHelicopterSounds.StableHash(""));
}
