using Divuvo.Presentation;

namespace Divuvo.Tests.Presentation;

/// <summary>Pairing of publications on the wall clock and the blend alpha between them.</summary>
public class DivuvoPublishedMotionClockTests
{
    public static TheoryData<string, ulong, double, bool, bool, bool, double, float> Cases => new()
    {
        // name, second tick, second time, same generation, taken, pair, probe time, alpha at probe
        { "one tick later blends over one tick", 11, 1.0, true, true, true, 1.0 + 1.0 / 128, 0.5f },
        { "a repeat of the same tick is ignored", 10, 1.0, true, false, false, 1.2, 1f },
        { "nine ticks is too far to pair", 19, 1.0, true, true, false, 1.01, 1f },
        { "eight ticks still pairs", 18, 1.0, true, true, true, 1.0 + 4.0 / 64, 0.5f },
        { "another generation never pairs", 11, 1.0, false, true, false, 1.001, 1f },
        { "an older tick starts again", 9, 1.0, true, true, false, 1.001, 1f },
        { "a publication seen before the previous one does not pair", 11, 0.5, true, true, false, 0.6, 1f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void SecondPublicationPairsOnlyWhenCloseAndContinuous(string name, ulong tick, double time, bool same, bool taken, bool pair,
        double probe, float alpha)
    {
        var clock = new DivuvoPublishedMotionClock();
        Assert.True(clock.Accept(10, 0.9, sameGeneration: false));
        Assert.False(clock.HasPair);

        Assert.True(taken == clock.Accept(tick, time, same), name);
        Assert.True(pair == clock.HasPair, name);
        Assert.Equal(alpha, clock.Alpha(probe), 4);
    }

    [Fact]
    public void SlowPublicationsStretchTheBlendUpToAnEighthOfASecond()
    {
        var clock = new DivuvoPublishedMotionClock();
        clock.Accept(1, 0.0, false);
        clock.Accept(2, 0.05, true);
        // First pair: one tick of simulated time.
        Assert.Equal(1f, clock.Alpha(0.05 + 1.0 / 64));
        clock.Accept(3, 0.15, true);
        // Second pair: the observed 0.1 s interval is longer than the tick, so it blends over 0.1 s.
        Assert.Equal(0.5f, clock.Alpha(0.20), 4);
        clock.Accept(4, 0.45, true);
        // A 0.3 s gap is capped at 0.125 s.
        Assert.Equal(0.5f, clock.Alpha(0.45 + 0.0625), 4);
        Assert.Equal(1f, clock.Alpha(double.NaN));
        Assert.Throws<ArgumentOutOfRangeException>(() => clock.Accept(5, double.PositiveInfinity, true));
        clock.Reset();
        Assert.False(clock.HasSample || clock.HasPair);
    }
}
